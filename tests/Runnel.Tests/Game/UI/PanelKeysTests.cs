using Runnel.Engine;
using Runnel.Game;
using K = Runnel.Engine.Key;

namespace Runnel.Tests.Game.UI;

/// <summary>
/// Every panel by keys alone: the focus reaches each of its buttons, the back key goes back from each, the main
/// menu asks before quitting, the notice about a damaged save comes once, and whole walks from the main menu
/// through a purchase to a run with the keyboard alone and with a gamepad alone.
/// </summary>
public sealed class PanelKeysTests : IDisposable
{
    SaveFiles? _save;
    GameRig? _rig;

    public void Dispose()
    {
        _rig?.Dispose();
        _save?.Dispose();
    }

    GameRig Boot(int coins = 0, bool tutorialDone = true, Action<string>? beforeBoot = null)
    {
        _save = new SaveFiles(new MainData(0, 0, coins, 0, 0), SaveFiles.Characters());
        beforeBoot?.Invoke(_save.dir);
        _rig = new GameRig(dataPath: _save.dir, tutorialDone: tutorialDone, boot: false, withQuit: true);
        _rig.Boot();
        return _rig;
    }

    static void Key(GameRig rig, K key)
    {
        rig.host.Press(rig.host.frame, key);
        rig.host.RunFrames(2);
    }

    static string? Focused(GameRig rig)
    {
        var f = rig.scene.ui.focused;
        return f == null ? null : f.transform.parent!.name + "/" + f.name;
    }

    static List<Button> ButtonsOn(GameObject panel)
    {
        var all = new List<Button>();
        panel.GetComponentsInChildren(all);
        return all.Where(b => b.IsInteractable()).ToList();
    }

    /// <summary>Moves the focus about with a long, fixed walk of arrow keys, gathering every button it lands on.</summary>
    static HashSet<Button> Sweep(GameRig rig)
    {
        var seen = new HashSet<Button>();
        K[] arrows = [K.Left, K.Right, K.Up, K.Down];
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            Key(rig, arrows[random.Next(arrows.Length)]);
            if (rig.scene.ui.focused is { } f) seen.Add(f);
        }
        return seen;
    }

    public static TheoryData<string> Panels => new() { "MainMenu", "CharacterSelect", "Options", "Message", "QuitConfirm", "Pause", "PauseOptions", "WinPanel" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_arrow_keys_reach_every_button_of_each_panel_and_only_those(string which)
    {
        var rig = Boot(coins: 1000);
        var ui = rig.ui;
        GameObject panel;
        switch (which)
        {
            case "MainMenu": panel = ui.panelMainMenu; break;
            case "CharacterSelect":
                rig.Press("MainMenu/Characters");
                panel = ui.panelCharSelect;
                break;
            case "Options":
                rig.Press("MainMenu/Options");
                panel = ui.optionsMenu;
                break;
            case "Message":
                rig.Press("MainMenu/Characters");
                rig.Press("CharacterSelect/Box/Slot3/Character3");
                panel = ui.messageObj;
                break;
            case "QuitConfirm":
                rig.Press("MainMenu/Quit");
                panel = ui.panelQuitConfirm;
                break;
            case "Pause" or "PauseOptions":
                rig.StartRun();
                Assert.Null(rig.scene.ui.focused); // the heads-up display takes no focus: the keys are the run's
                Key(rig, K.Back);
                panel = ui.panelPause;
                if (which == "PauseOptions")
                {
                    rig.Press("Pause/Box/Options");
                    panel = ui.optionsMenu;
                }
                break;
            default:
                rig.StartRun();
                rig.player.gameObject.SetActive(false); // the run stands still behind the panel
                ui.ShowWinPanel();
                ui.EndEnemyThing();
                rig.host.RunFrames(40);
                panel = ui.panelWin;
                break;
        }
        Assert.True(panel.activeInHierarchy);
        var expected = ButtonsOn(panel);
        Assert.NotEmpty(expected);
        var reached = Sweep(rig);
        Assert.True(panel.activeInHierarchy, "moving the focus changed the screen");
        Assert.Equal(expected.Select(b => b.name).Order(), reached.Select(b => b.name).Order());
        Assert.All(reached, b => Assert.Contains(b, expected));
    }

    [Fact]
    public void Back_goes_back_from_each_panel_and_asks_on_the_main_menu()
    {
        var rig = Boot(coins: 1000);
        var ui = rig.ui;

        rig.Press("MainMenu/Characters");
        rig.Press("CharacterSelect/Box/Slot3/Character3");
        Assert.True(ui.messageObj.activeSelf);
        Key(rig, K.Back); // the message first
        Assert.False(ui.messageObj.activeSelf);
        Assert.True(ui.panelCharSelect.activeSelf);
        Key(rig, K.Back);
        Assert.False(ui.panelCharSelect.activeSelf);
        Assert.True(ui.panelMainMenu.activeSelf);

        rig.Press("MainMenu/Options");
        Key(rig, K.Back);
        Assert.False(ui.optionsMenu.activeSelf);
        Assert.True(ui.panelMainMenu.activeSelf);

        // On the main menu: the question, then back answers stay.
        Key(rig, K.Back);
        Assert.True(ui.panelQuitConfirm.activeSelf);
        Assert.Equal(UIGame.QuitQuestionText, rig.parts.canvas.transform.Find("QuitConfirm/Box/Text")!.gameObject.GetComponent<Text>()!.text);
        Key(rig, K.Back);
        Assert.False(ui.panelQuitConfirm.activeSelf);
        Assert.True(ui.panelMainMenu.activeSelf);
        Assert.False(rig.host.stopped);
        Assert.False(rig.scene.paused);

        // The Quit button asks the same question; stay keeps the game, quit ends it.
        rig.Press("MainMenu/Quit");
        Assert.True(ui.panelQuitConfirm.activeSelf);
        Assert.False(rig.host.stopped);
        rig.Press("QuitConfirm/Box/Stay");
        Assert.False(ui.panelQuitConfirm.activeSelf);
        Assert.False(rig.host.stopped);
        Key(rig, K.Back);
        rig.Press("QuitConfirm/Box/ConfirmQuit");
        Assert.True(rig.host.stopped);
    }

    [Fact]
    public void A_damaged_save_is_told_once_with_an_ok_and_the_game_goes_on()
    {
        var rig = Boot(coins: 0, beforeBoot: dir => File.WriteAllBytes(Path.Combine(dir, "MainData.dat"), [0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0xFF]));
        var ui = rig.ui;
        var notice = rig.parts.dataControl.damagedNotice;
        Assert.NotNull(notice);
        Assert.True(ui.panelNotice.activeInHierarchy);
        Assert.Equal(notice, ui.txtNotice.text);
        // Only its OK takes the focus and the taps.
        rig.host.RunFrames(1);
        Assert.Equal("Box/OK", Focused(rig));
        rig.Press("MainMenu/Play");
        Assert.False(rig.player.isAlive);
        Key(rig, K.Enter);
        Assert.False(ui.panelNotice.activeSelf);
        Assert.True(ui.panelMainMenu.activeSelf);

        // A run and the reset after it do not bring it back.
        rig.StartRun();
        ui.ResetGame();
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 300));
        Assert.False(ui.panelNotice.activeSelf);
        rig.host.RunFrames(30);
        Assert.False(ui.panelNotice.activeSelf);
    }

    [Fact]
    public void A_save_that_loads_brings_no_notice()
    {
        var rig = Boot(coins: 10);
        Assert.Null(rig.parts.dataControl.damagedNotice);
        Assert.Null(rig.parts.dataControl.unopenedNotice);
        Assert.False(rig.ui.panelNotice.activeSelf);
    }

    /// <summary>The keys a device gives: the keyboard's Enter and Esc, or the pad's A and B (the desktop maps Start and B to back).</summary>
    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void A_walk_by_keys_alone_buys_a_character_and_runs(string device)
    {
        var rig = Boot(coins: 1000);
        var ui = rig.ui;
        var press = device == "keyboard" ? K.Enter : K.A;

        Key(rig, K.Down); // shows the focus on the first button
        Assert.Equal("MainMenu/Play", Focused(rig));
        Key(rig, K.Down);
        Assert.Equal("MainMenu/Characters", Focused(rig));
        Key(rig, press);
        Assert.True(ui.panelCharSelect.activeSelf);
        Assert.Equal("Slot0/Character0", Focused(rig));
        Key(rig, K.Right);
        Key(rig, K.Right);
        Assert.Equal("Slot2/Character2", Focused(rig));
        Key(rig, press);
        Assert.True(ui.messageObj.activeSelf);
        Assert.Equal(UIGame.UnlockForText + "200", ui.messageTxt.text);
        Assert.Equal("Box/Confirm", Focused(rig));
        Key(rig, press);
        Assert.False(ui.messageObj.activeSelf);
        Assert.Equal(800, rig.mainData.coins);
        Assert.Equal(2, rig.mainData.currentCharacter);
        Assert.True(_save!.ReadCharacters()[2].unlocked);

        if (device == "keyboard")
        {
            // The focus went back to the character that asked; down the grid and down to its close button.
            Assert.Equal("Slot2/Character2", Focused(rig));
            for (int i = 0; i < 4; i++) Key(rig, K.Down);
            Assert.Equal("Slot18/Character18", Focused(rig));
            Key(rig, K.Down);
            Assert.Equal("Box/Close", Focused(rig));
            Key(rig, press);
        }
        else Key(rig, K.Back);
        Assert.False(ui.panelCharSelect.activeSelf);
        Assert.True(ui.panelMainMenu.activeSelf);

        Assert.Equal("MainMenu/Play", Focused(rig));
        Key(rig, press);
        Assert.True(rig.host.RunUntil(() => rig.player.isAlive, 10));
        Assert.Null(rig.scene.ui.focused);
        Key(rig, K.Back);
        Assert.True(rig.scene.paused);
        Assert.Equal("Box/Resume", Focused(rig));
        Key(rig, press);
        Assert.False(rig.scene.paused);
        Assert.False(ui.panelPause.activeSelf);
        float x = rig.player.transform.position.X;
        rig.host.RunFrames(10);
        Assert.True(rig.player.transform.position.X > x, "the run goes on");
    }
}
