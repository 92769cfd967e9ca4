/*
 * Tests starting over against a save that differs from a fresh one: character 3 worn and unlocked,
 * level 6, 700 coins. Each test gets its own temporary folder and a game started on it, then goes
 * from the main menu through the options to the question. One test declines twice, by the focused
 * cancel and by the back key; the other confirms. Outcomes are read back from the save files as
 * well as from the running game.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using K = Runnel.Engine.Key;

namespace Runnel.Tests.Game.UI;

/// <summary>Starting over from the options asks first, is answered no by the first key, and dresses the runner after.</summary>
public sealed class ResetQuestionTests : IDisposable
{
    /// <summary>
    /// The ones at positions 0 and 3 unlock those two characters; Characters reads one digit for
    /// each of its 20 default records, so a shorter string would throw.
    /// </summary>
    readonly SaveFiles _save = new(new MainData(3, 6, 700, 20, 0), SaveFiles.Characters("10010000000000000000"));
    readonly GameRig _rig;

    /// <summary>
    /// Field initialisers run before this body, so the save files are already on disk when the game
    /// starts.
    /// </summary>
    public ResetQuestionTests() => _rig = new GameRig(dataPath: _save.dir, tutorialDone: true);

    public void Dispose()
    {
        // The game goes before the folder it was started on is deleted.
        _rig.Dispose();
        _save.Dispose();
    }

    void Key(K key)
    {
        _rig.host.Press(_rig.host.frame, key);
        _rig.host.RunFrames(2);
    }

    /// <summary>
    /// Gives parent and button name, or null with no focus. Options and question both call their
    /// parent Box, so the button's name tells them apart.
    /// </summary>
    string? Focused() => _rig.scene.ui.focused is { } f ? f.transform.parent!.name + "/" + f.name : null;

    void AssertNothingReset()
    {
        Assert.False(_rig.ui.panelResetConfirm.activeSelf);
        Assert.True(_rig.ui.optionsMenu.activeSelf);
        var main = _save.ReadMain();
        Assert.Equal((3, 6, 700), (main.currentCharacter, main.currentLevel, main.coins));
        Assert.True(_save.ReadCharacters()[3].unlocked);
    }

    [Fact]
    public void Reset_tutorial_asks_first_and_the_first_key_keeps_everything()
    {
        _rig.Press("MainMenu/Options");
        // By keys: down the options' column to the reset, then press it.
        for (int i = 0; i < 5 && Focused() != "Box/ResetTutorial"; i++) Key(K.Down);
        // The loop gives up after five presses, so a button the keys cannot reach fails here.
        Assert.Equal("Box/ResetTutorial", Focused());
        Key(K.Enter);
        var ui = _rig.ui;
        Assert.True(ui.panelResetConfirm.activeSelf);
        var text = ui.panelResetConfirm.transform.Find("Box/Text")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Start over? Your level, corn and characters will be reset.", text.text);
        var confirm = ui.panelResetConfirm.transform.Find("Box/ConfirmReset")!.gameObject.GetComponent<Image>()!;
        Assert.Equal(SpriteNames.UiButtonRed, confirm.sprite!.name);
        // Asking alone has changed nothing: the level in memory is still 6.
        Assert.Equal(6, _rig.mainData.currentLevel);

        // The focus starts on the cancel; pressing it keeps everything.
        Assert.Equal("Box/CancelReset", Focused());
        Key(K.Enter);
        AssertNothingReset();
        // The focus went back to the button that asked.
        Assert.Equal("Box/ResetTutorial", Focused());

        // Back answers no as well.
        _rig.Press("Options/Box/ResetTutorial");
        Assert.True(ui.panelResetConfirm.activeSelf);
        Key(K.Back);
        AssertNothingReset();
    }

    [Fact]
    public void Confirming_starts_over_and_the_runner_wears_the_first_character()
    {
        var sprites = _rig.parts.playerSprites;
        // Character 3 is worn beforehand, so finding body 0 later proves a change.
        Assert.Same(sprites.bodies[3], sprites.playerSRs[0].sprite);
        _rig.Press("MainMenu/Options");
        _rig.Press("Options/Box/ResetTutorial");
        _rig.Press("ResetConfirm/Box/ConfirmReset");
        Assert.True(_rig.host.RunUntil(_rig.OnMainMenu, 600), "the menu after starting over");

        var main = _save.ReadMain();
        Assert.Equal((0, 0, 0), (main.currentCharacter, main.currentLevel, main.coins));
        Assert.False(_save.ReadCharacters()[3].unlocked);
        Assert.Same(sprites.bodies[0], sprites.playerSRs[0].sprite);
        Assert.Same(sprites.bodies[0], sprites.deadSRs[0].sprite);
        Assert.Same(_rig.ui.btnCharacterSelect[0].transform, _rig.ui.charSelectHighlight.transform.parent);

        // Starting a run must not bring the old character's look back.
        _rig.StartRun();
        Assert.Same(sprites.bodies[0], sprites.playerSRs[0].sprite);
    }
}
