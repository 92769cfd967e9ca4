/*
 * Drives the character select through button presses and checks the screen, the sounds, the
 * runner's sprite and the files on disk together. Each test calls Launch once, which writes a
 * save, boots a rig on it and leaves the folder in _save for reading back. A tap on an owned
 * character selects it at once; a tap on a locked one priced in corn opens a message, which offers
 * a confirm button only if there is enough corn. TakeSounds empties the list it returns, so each
 * sound check covers the time since the previous call.
 */
using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.UI;

public sealed class CharacterSelectTests : IDisposable
{
    /// <summary>
    /// Null until Launch has run, which is why Dispose allows for it and tests use _save only after
    /// launching.
    /// </summary>
    SaveFiles? _save;

    public void Dispose() => _save?.Dispose();

    /// <summary>A launch with the given banked corn and unlocked characters (a string of 0s and 1s, position 0 first).</summary>
    GameRig Launch(int coins = 0, string? unlocked = null, int current = 0, int records = 20, Action<GameRig>? beforeBoot = null)
    {
        _save = new SaveFiles(new MainData(current, 0, coins, 0, 0), SaveFiles.Characters(unlocked, records));
        var rig = new GameRig(dataPath: _save.dir, boot: false);
        // Runs between building the rig and booting it, so a test can store preferences that the
        // start-up will then read.
        beforeBoot?.Invoke(rig);
        rig.Boot();
        return rig;
    }

    /// <summary>
    /// The path that rig.Press takes for a character's button: Slot(5) is
    /// "CharacterSelect/Box/Slot5/Character5".
    /// </summary>
    static string Slot(int i) => $"CharacterSelect/Box/Slot{i}/Character{i}";

    /// <summary>Opens the character select from the main menu and forgets the click.</summary>
    static void OpenScreen(GameRig rig)
    {
        rig.Press("MainMenu/Characters");
        Assert.True(rig.ui.panelCharSelect.activeSelf);
        rig.TakeSounds();
    }

    /// <summary>The runner wears the body of the given character.</summary>
    static void AssertWears(GameRig rig, int character)
    {
        var sprites = rig.parts.playerSprites;
        // Compares the sprite object itself on the first renderer, so an equal-looking copy would
        // not pass.
        Assert.Same(sprites.bodies[character], sprites.playerSRs[0].sprite);
    }

    [Fact]
    public void Buttons_show_portraits_prices_and_hide_slots_without_a_character()
    {
        // Four saved characters against twenty buttons: 0 to 3 show, 4 to 19 are hidden. The first
        // two are owned and so have an empty price.
        var rig = Launch(unlocked: "1100", current: 1, records: 4);
        var ui = rig.ui;
        Assert.Equal(20, ui.btnCharacterSelect.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(ui.btnCharacterSelect[i].gameObject.activeSelf, $"button {i}");
            Assert.Same(ui.characterSprites[i], ui.btnCharacterSelect[i].GetComponent<Image>()!.sprite);
        }
        for (int i = 4; i < ui.btnCharacterSelect.Length; i++)
            Assert.False(ui.btnCharacterSelect[i].gameObject.activeSelf, $"button {i} has no character");
        Assert.Equal(["", "", "200", "300"], ui.charCost.Take(4).Select(t => t.text));
        // The frame sits on the selected character's button, and the runner wears that character.
        Assert.Same(ui.btnCharacterSelect[1].transform, ui.charSelectHighlight.transform.parent);
        AssertWears(rig, 1);
    }

    [Fact]
    public void Advertisement_characters_read_watch_ad_and_a_redraw_leaves_every_button_tappable()
    {
        var ui = Launch(unlocked: "11000000000000100000").ui;
        foreach (var b in ui.btnCharacterSelect)
        {
            // Both switches are turned off by hand first, so the checks below can pass only if the
            // refresh turns them on again.
            b.interactable = false;
            b.enabled = false;
        }
        ui.RefreshCharacterSelectButtons();
        Assert.Equal(UIGame.WatchAdText, ui.charCost[13].text);
        Assert.Equal(UIGame.WatchAdText, ui.charCost[19].text);
        Assert.Equal("1200", ui.charCost[12].text);
        // Unlocked characters are made interactable, locked ones enabled; neither is ever switched off here.
        Assert.All(new[] { 0, 1, 14 }, i => Assert.True(ui.btnCharacterSelect[i].interactable, $"button {i}"));
        // Range(2, 18) runs from 2 to 19; without the owned 14 that leaves the seventeen locked
        // characters.
        Assert.All(Enumerable.Range(2, 18).Where(i => i != 14), i => Assert.True(ui.btnCharacterSelect[i].enabled, $"button {i}"));
        Assert.Equal("", ui.charCost[14].text);
    }

    [Fact]
    public void Locked_characters_wear_a_lock_on_the_locked_slot_and_advertisement_prices_their_own_colour()
    {
        var rig = Launch(unlocked: "10100000000000100000");
        OpenScreen(rig);
        var ui = rig.ui;
        for (int i = 0; i < ui.btnCharacterSelect.Length; i++)
        {
            // Must name the same positions as the 1s in the launch string: 0, 2 and 14.
            bool locked = i is not (0 or 2 or 14);
            var portrait = ui.btnCharacterSelect[i].transform;
            Assert.Equal(locked, portrait.Find("Lock")!.gameObject.activeSelf);
            // The portrait carries the lock, but the slot picture belongs to its parent, so a
            // redraw has to change both objects.
            Assert.Same(locked ? ui.slotLockedSprite : ui.slotSprite, portrait.parent!.gameObject.GetComponent<Image>()!.sprite);
        }
        Assert.Equal(ui.adCostColor, ui.charCost[13].color);
        Assert.Equal(ui.costColor, ui.charCost[12].color);
        // Without this, the two colour checks above would also pass if both prices shared one
        // colour.
        Assert.NotEqual(ui.costColor, ui.adCostColor);
    }

    [Fact]
    public void Buying_with_enough_corn_asks_first_then_unlocks_selects_and_writes()
    {
        // Exactly the price of character 5, so the purchase is tested at its limit and leaves 500
        // - 500 = 0.
        var rig = Launch(coins: 500);
        var ui = rig.ui;
        OpenScreen(rig);
        // Taken after the screen is open, so anything written by opening it is not blamed on the
        // tap.
        var before = _save!.Bytes();

        rig.Press(Slot(5));
        Assert.True(ui.messageObj.activeSelf);
        Assert.True(ui.messageConfirmObj.activeSelf);
        Assert.Equal("Unlock for: 500", ui.messageTxt.text);
        Assert.Equal(["UIClick"], rig.TakeSounds());
        // Only the confirmation buys.
        _save.AssertUnchanged(before);
        AssertWears(rig, 0);

        rig.Press("Message/Box/Confirm");
        Assert.False(ui.messageObj.activeSelf);
        Assert.Equal(["UIClick", "UIClick"], rig.TakeSounds());
        // The remaining corn is held in several places: the UI's own count, the win panel's text,
        // the menu's text and the save. All have to follow a purchase.
        Assert.Equal(0, ui.startCoinCount);
        Assert.Equal("0", ui.txtWinTotalCoin.text);
        Assert.Equal("x 0", ui.txtMainTotalCoin.text);
        var saved = _save.ReadMain();
        Assert.Equal((0, 5), (saved.coins, saved.currentCharacter));
        Assert.True(_save.ReadCharacters()[5].unlocked);
        Assert.Equal("", ui.charCost[5].text);
        Assert.Same(ui.btnCharacterSelect[5].transform, ui.charSelectHighlight.transform.parent);
        AssertWears(rig, 5);
    }

    /// <summary>
    /// The first row has nothing towards the price of 100; the second is a single corn short, where
    /// a comparison off by one would let the purchase through.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(499, 500)]
    public void Too_little_corn_says_so_without_a_confirm_or_a_click_and_writes_nothing(int coins, int price)
    {
        var rig = Launch(coins: coins);
        OpenScreen(rig);
        var before = _save!.Bytes();

        // The character's position follows from its price in these rows: 100 / 100 = 1 and 500 /
        // 100 = 5.
        rig.Press(Slot(price / 100));

        Assert.True(rig.ui.messageObj.activeSelf);
        Assert.False(rig.ui.messageConfirmObj.activeSelf);
        Assert.Equal("Not enough corn for this character", rig.ui.messageTxt.text);
        Assert.Empty(rig.TakeSounds());
        _save.AssertUnchanged(before);
    }

    [Fact]
    public void Tapping_an_unlocked_character_selects_it_and_a_locked_one_does_not()
    {
        // Characters 0 and 6 are owned and there is no corn, so the tap on 7 can only be refused.
        var rig = Launch(unlocked: "10000010000000000000");
        OpenScreen(rig);

        rig.Press(Slot(6));
        Assert.Equal(6, _save!.ReadMain().currentCharacter);
        Assert.Same(rig.ui.btnCharacterSelect[6].transform, rig.ui.charSelectHighlight.transform.parent);
        Assert.Equal(["UIClick"], rig.TakeSounds());
        AssertWears(rig, 6);

        rig.Press(Slot(7));
        // Read from disk again after the refusal: the saved choice, the frame and the runner's
        // body must all still be those of 6.
        Assert.Equal(6, _save.ReadMain().currentCharacter);
        Assert.Same(rig.ui.btnCharacterSelect[6].transform, rig.ui.charSelectHighlight.transform.parent);
        Assert.Equal("Not enough corn for this character", rig.ui.messageTxt.text);
        AssertWears(rig, 6);
    }

    [Fact]
    public void Opening_the_screen_clears_the_new_character_mark_for_good_and_closing_returns_to_the_menu()
    {
        // The mark is stored before booting because it has to be showing already on the first
        // menu.
        var rig = Launch(beforeBoot: r => r.scene.preferences.SetInt(PreferenceKeys.CanBuy, 1));
        Assert.True(rig.ui.charNotice.activeSelf);
        rig.TakeSounds();

        rig.Press("MainMenu/Characters");
        Assert.True(rig.ui.panelCharSelect.activeSelf);
        Assert.False(rig.ui.panelMainMenu.activeSelf);
        Assert.False(rig.ui.charNotice.activeSelf);
        // The fallback of -1 tells a stored 0 from a key that is missing, so the mark must have
        // been cleared by writing 0.
        Assert.Equal(0, rig.scene.preferences.GetInt(PreferenceKeys.CanBuy, -1));
        Assert.Equal(["UIClick"], rig.TakeSounds());

        rig.Press("CharacterSelect/Box/Close");
        Assert.False(rig.ui.panelCharSelect.activeSelf);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
        Assert.False(rig.ui.charNotice.activeSelf);
        Assert.Equal(["UIClick"], rig.TakeSounds());

        // For good: the next launch shows no mark either.
        using var next = new GameRig(dataPath: _save!.dir);
        Assert.False(next.ui.charNotice.activeSelf);
    }

    [Fact]
    public void Closing_the_message_hides_it_with_a_click()
    {
        var rig = Launch();
        OpenScreen(rig);
        // With no corn this opens the refusal message, which has to be closable without any
        // confirmation.
        rig.Press(Slot(3));
        Assert.True(rig.ui.messageObj.activeSelf);
        rig.TakeSounds();
        rig.Press("Message/Box/Close");
        Assert.False(rig.ui.messageObj.activeSelf);
        // Closing takes away only the message; the character select under it stays open.
        Assert.True(rig.ui.panelCharSelect.activeSelf);
        Assert.Equal(["UIClick"], rig.TakeSounds());
    }
}
