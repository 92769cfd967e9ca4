using Runnel.Game;

namespace Runnel.Tests.Game.UI;

[Collection("DataControl")]
public sealed class CharacterSelectTests : IDisposable
{
    MenuScene? _m;

    public void Dispose() => _m?.Dispose();

    /// <summary>A launch with the given banked corn and unlocked characters (a string of 0s and 1s, position 0 first).</summary>
    MenuScene Launch(int coins = 0, string? unlocked = null, int current = 0, int records = 20)
    {
        _m = new MenuScene(beforeBoot: m =>
        {
            MenuScene.WriteMain(m.dir, new MainData(current, 0, coins, 0, 0));
            var list = new List<CharacterData>();
            for (int i = 0; i < records; i++)
            {
                bool ad = i >= 13;
                list.Add(new CharacterData(0, unlocked != null ? unlocked[i] == '1' : i == 0, ad, ad ? 0 : i * 100));
            }
            MenuScene.WriteCharacters(m.dir, list);
        }).Boot();
        return _m;
    }

    [Fact]
    public void Buttons_show_portraits_prices_and_hide_slots_without_a_character()
    {
        var m = Launch(unlocked: "1100", current: 1, records: 4);
        var ui = m.ui;
        for (int i = 0; i < 4; i++)
        {
            Assert.True(ui.btnCharacterSelect[i].gameObject.activeSelf, $"button {i}");
            Assert.Same(ui.characterSprites[i], ui.btnCharacterSelect[i].GetComponent<Runnel.Engine.Image>()!.sprite);
        }
        for (int i = 4; i < MenuScene.ButtonCount; i++)
            Assert.False(ui.btnCharacterSelect[i].gameObject.activeSelf, $"button {i} has no character");
        Assert.Equal(["", "", "200", "300"], ui.charCost.Take(4).Select(t => t.text));
        // The frame sits on the selected character's button.
        Assert.Same(ui.btnCharacterSelect[1].transform, ui.charSelectHighlight.transform.parent);
    }

    [Fact]
    public void Advertisement_characters_read_watch_ad_and_a_redraw_leaves_every_button_tappable()
    {
        var ui = Launch(unlocked: "11000000000000100000").ui;
        foreach (var b in ui.btnCharacterSelect)
        {
            b.interactable = false;
            b.enabled = false;
        }
        ui.RefreshCharacterSelectButtons();
        Assert.Equal(UIGame.WatchAdText, ui.charCost[13].text);
        Assert.Equal(UIGame.WatchAdText, ui.charCost[19].text);
        Assert.Equal("1200", ui.charCost[12].text);
        // Unlocked characters are made interactable, locked ones enabled; neither is ever switched off here.
        Assert.All(new[] { 0, 1, 14 }, i => Assert.True(ui.btnCharacterSelect[i].interactable, $"button {i}"));
        Assert.All(Enumerable.Range(2, 18).Where(i => i != 14), i => Assert.True(ui.btnCharacterSelect[i].enabled, $"button {i}"));
        Assert.Equal("", ui.charCost[14].text);
    }

    [Fact]
    public void Buying_with_enough_corn_asks_first_then_unlocks_selects_and_writes()
    {
        var m = Launch(coins: 500);
        var ui = m.ui;
        var before = m.Files();
        m.TakeSounds();

        m.Click(() => ui.ButtonSelectChar(5));
        Assert.True(ui.messageObj.activeSelf);
        Assert.True(ui.messageConfirmObj.activeSelf);
        Assert.Equal("Unlock for: 500", ui.messageTxt.text);
        Assert.Equal(["UIClick"], m.TakeSounds());
        // Only the confirmation buys.
        m.AssertUnchanged(before);

        m.Click(ui.PurchaseToUnlockConfirm);
        Assert.False(ui.messageObj.activeSelf);
        Assert.Equal(["UIClick", "UIClick"], m.TakeSounds());
        Assert.Equal(0, ui.startCoinCount);
        Assert.Equal("0", ui.txtWinTotalCoin.text);
        var saved = m.ReadMain();
        Assert.Equal((0, 5), (saved.coins, saved.currentCharacter));
        Assert.True(m.ReadCharacters()[5].unlocked);
        Assert.Equal("", ui.charCost[5].text);
        Assert.Same(ui.btnCharacterSelect[5].transform, ui.charSelectHighlight.transform.parent);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(499, 500)]
    public void Too_little_corn_says_so_without_a_confirm_or_a_click_and_writes_nothing(int coins, int price)
    {
        var m = Launch(coins: coins);
        var before = m.Files();
        m.TakeSounds();

        m.Click(() => m.ui.ButtonSelectChar(price / 100));

        Assert.True(m.ui.messageObj.activeSelf);
        Assert.False(m.ui.messageConfirmObj.activeSelf);
        Assert.Equal("Not Enough Corn to Purchase Character", m.ui.messageTxt.text);
        Assert.Empty(m.TakeSounds());
        m.AssertUnchanged(before);
    }

    [Fact]
    public void Tapping_an_unlocked_character_selects_it_and_a_locked_one_does_not()
    {
        var m = Launch(unlocked: "10000010000000000000");
        m.TakeSounds();

        m.Click(() => m.ui.ButtonSelectChar(6));
        Assert.Equal(6, m.ReadMain().currentCharacter);
        Assert.Same(m.ui.btnCharacterSelect[6].transform, m.ui.charSelectHighlight.transform.parent);
        Assert.Equal(["UIClick"], m.TakeSounds());

        m.Click(() => m.ui.ButtonSelectChar(7));
        Assert.Equal(6, m.ReadMain().currentCharacter);
        Assert.Same(m.ui.btnCharacterSelect[6].transform, m.ui.charSelectHighlight.transform.parent);
        Assert.Equal("Not Enough Corn to Purchase Character", m.ui.messageTxt.text);
    }

    [Fact]
    public void Opening_the_screen_clears_the_new_character_mark_for_good_and_closing_returns_to_the_menu()
    {
        var m = Launch();
        m.scene.preferences.SetInt("CanBuy", 1);
        m.ui.charNotice.SetActive(true);
        m.TakeSounds();

        m.Click(m.ui.OpenCharacterSelect);
        Assert.True(m.ui.panelCharSelect.activeSelf);
        Assert.False(m.ui.panelMainMenu.activeSelf);
        Assert.False(m.ui.charNotice.activeSelf);
        Assert.Equal(0, m.scene.preferences.GetInt("CanBuy", -1));
        Assert.Equal(["UIClick"], m.TakeSounds());

        m.Click(m.ui.CloseCharacterSelect);
        Assert.False(m.ui.panelCharSelect.activeSelf);
        Assert.True(m.ui.panelMainMenu.activeSelf);
        Assert.Equal(["UIClick"], m.TakeSounds());
    }

    [Fact]
    public void Closing_the_message_hides_it_with_a_click()
    {
        var m = Launch();
        m.Click(() => m.ui.ButtonSelectChar(3));
        m.TakeSounds();
        m.Click(m.ui.CloseMessage);
        Assert.False(m.ui.messageObj.activeSelf);
        Assert.Equal(["UIClick"], m.TakeSounds());
    }
}
