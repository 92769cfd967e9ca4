using Runnel.Engine;
using Runnel.Game;
using K = Runnel.Engine.Key;

namespace Runnel.Tests.Game.UI;

/// <summary>
/// The stack of screens: which screens are open, in what order, and which panels show, over sequences of opening,
/// closing, the back key and the reset to the menu; and a screen the game does not have, added by a type alone,
/// taking part in the back key, the focus and the reset on the composed game.
/// </summary>
public sealed class ScreenStackTests : IDisposable
{
    /// <summary>A screen of the test's own: its Back closes it, as most of the game's do.</summary>
    sealed class Probe(ScreenStack stack, string name, ScreenLayer layer = ScreenLayer.Panel, bool replaces = false, bool stays = false)
        : UIScreen(stack)
    {
        public readonly string name = name;
        public int backs;
        public override ScreenLayer layer { get; } = layer;
        public override bool replacesBelow { get; } = replaces;
        public override bool staysOverReset { get; } = stays;

        public override void Back()
        {
            backs++;
            Hide();
        }
    }

    readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    (ScreenStack stack, Dictionary<string, Probe> screens) Probes()
    {
        var t = new TempScene();
        _owned.Add(t);
        var stack = new ScreenStack();
        var screens = new Dictionary<string, Probe>();
        void Make(string name, ScreenLayer layer = ScreenLayer.Panel, bool replaces = false, bool stays = false)
        {
            var p = new Probe(stack, name, layer, replaces, stays) { panel = t.scene.CreateObject(name) };
            p.panel.SetActive(false);
            screens[name] = p;
        }
        Make("menu");
        Make("pause");
        Make("options", replaces: true);
        Make("select", replaces: true);
        Make("list", replaces: true);
        Make("message", ScreenLayer.Dialog);
        Make("question", ScreenLayer.Dialog);
        Make("notice", ScreenLayer.Notice, stays: true);
        return (stack, screens);
    }

    /// <summary>Steps: "+name" opens, "-name" closes, "back" is the back key, "reset" the reset to the menu.</summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        // steps                                          open, bottom first                shown
        { "+menu",                                        "menu",                           "menu" },
        { "+menu +options",                               "menu options",                   "options" },
        { "+menu +options back",                          "menu",                           "menu" },
        { "+menu +options -options",                      "menu",                           "menu" },
        { "+menu +question",                              "menu question",                  "menu question" },
        { "+menu +question back back",                    "",                               "" },
        { "+menu +select +message back",                  "menu select",                    "select" },
        { "+menu +select +message back back",             "menu",                           "menu" },
        { "+pause +options back",                         "pause",                          "pause" },
        // Leaving a paused run: the pause goes first, and the options closing after it give nothing back.
        { "+pause +options -pause -options",              "",                               "" },
        // A screen opened after the notice stays under it; the notice is the first the back key answers.
        { "+notice +menu",                                "menu notice",                    "menu notice" },
        { "+menu +notice +list",                          "menu list notice",               "list notice" },
        { "+menu +notice +list back",                     "menu list",                      "list" },
        { "+menu +notice +question",                      "menu question notice",           "menu question notice" },
        // A screen already open stays where it is.
        { "+menu +options +menu",                         "menu options",                   "options" },
        // Closing one under a dialog gives back the screen it replaced; one that another has replaced in turn does not come back.
        { "+menu +options +question -options",            "menu question",                  "menu question" },
        { "+menu +list +options -list",                   "menu options",                   "options" },
        { "+menu +list +options -list back",              "menu",                           "menu" },
        // Closing what is not open changes nothing.
        { "+menu -options -question",                     "menu",                           "menu" },
        // The reset closes everything but the notice, and nothing hidden comes back.
        { "+menu +options +question reset",               "",                               "" },
        { "+menu +notice +select +message reset",         "notice",                         "notice" },
        { "+menu +notice reset +menu",                    "menu notice",                    "menu notice" },
        // The back key with nothing open does nothing.
        { "back",                                         "",                               "" },
        { "+menu back +options",                          "options",                        "options" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_stack_follows_opening_closing_back_and_reset(string steps, string open, string shown)
    {
        var (stack, screens) = Probes();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "back") stack.Back();
            else if (step == "reset") stack.CloseForReset();
            else if (step[0] == '+') screens[step[1..]].Show();
            else screens[step[1..]].Hide();
        }
        Assert.Equal(open, string.Join(" ", stack.open.Select(s => ((Probe)s).name)));
        Assert.Equal(shown, string.Join(" ", screens.Values.Where(s => s.panel.activeSelf).Select(s => s.name).OrderBy(n => open.Split(' ').ToList().IndexOf(n))));
        Assert.All(screens.Values, s => Assert.Equal(stack.open.Contains(s), s.isOpen));
        Assert.Equal(stack.open.Count == 0 ? null : stack.open[^1], stack.top);
    }

    [Fact]
    public void The_back_key_reaches_only_the_top_screen_and_says_whether_one_was_open()
    {
        var (stack, screens) = Probes();
        Assert.False(stack.Back());
        screens["menu"].Show();
        screens["select"].Show();
        screens["message"].Show();
        Assert.True(stack.Back());
        Assert.Equal((0, 0, 1), (screens["menu"].backs, screens["select"].backs, screens["message"].backs));
        Assert.True(stack.Back());
        Assert.Equal((0, 1, 1), (screens["menu"].backs, screens["select"].backs, screens["message"].backs));
        // Every screen joins the stack by being made, in the order it was made.
        Assert.Equal(["menu", "pause", "options", "select", "list", "message", "question", "notice"], stack.all.Select(s => ((Probe)s).name));
    }

    // ---- a new screen on the composed game ----

    SaveFiles? _save;

    GameRig Boot()
    {
        _save = new SaveFiles(new MainData(0, 0, 500, 0, 0), SaveFiles.Characters());
        _owned.Add(_save);
        var rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        _owned.Add(rig);
        return rig;
    }

    /// <summary>A panel the game does not have: a dimmed screen with a box and two buttons, the lower one where the focus starts.</summary>
    static Probe NewScreen(GameRig rig, string name, ScreenLayer layer, bool replaces)
    {
        var scene = rig.scene;
        var panel = scene.CreateObject(name, rig.parts.canvas.transform).AddComponent<RectTransform>();
        panel.Stretch();
        panel.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        var box = scene.CreateObject("Box", panel.transform).AddComponent<RectTransform>();
        box.anchorMin = box.anchorMax = new Vector2(0.5f, 0.5f);
        box.sizeDelta = new Vector2(800, 800);
        Button MakeButton(string label, float y)
        {
            var rt = scene.CreateObject(label, box.transform).AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(0, y);
            rt.sizeDelta = new Vector2(300, 150);
            var image = rt.gameObject.AddComponent<Image>();
            var b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = image;
            return b;
        }
        MakeButton("Upper", 200);
        MakeButton("Lower", -200).focusFirst = true;
        var screen = new Probe(rig.ui.screens, name, layer, replaces) { panel = panel.gameObject };
        panel.gameObject.SetActive(false);
        return screen;
    }

    static void Key(GameRig rig, K key)
    {
        rig.host.Press(rig.host.frame, key);
        rig.host.RunFrames(2);
    }

    static string? Focused(GameRig rig) => rig.scene.ui.focused is { } f ? f.transform.parent!.name + "/" + f.name : null;

    [Theory]
    [InlineData(ScreenLayer.Dialog, false)]
    [InlineData(ScreenLayer.Panel, true)]
    public void A_new_screen_needs_only_its_type_to_take_the_focus_and_go_back(ScreenLayer layer, bool replaces)
    {
        var rig = Boot();
        var ui = rig.ui;
        var screen = NewScreen(rig, "Extra", layer, replaces);
        Key(rig, K.Down); // shows the focus on the menu's first button
        Key(rig, K.Down);
        Assert.Equal("MainMenu/Characters", Focused(rig));

        screen.Show();
        rig.host.RunFrames(2);
        Assert.Equal("Box/Lower", Focused(rig));
        Assert.Equal(!replaces, ui.panelMainMenu.activeSelf);
        Key(rig, K.Up);
        Assert.Equal("Box/Upper", Focused(rig));
        Key(rig, K.Back);
        Assert.Equal(1, screen.backs);
        Assert.False(screen.panel.activeSelf);
        Assert.True(ui.panelMainMenu.activeSelf);
        // A dialog hands the focus back to the button it covered; a panel that took the menu's place leaves it to the menu's first.
        Assert.Equal(replaces ? "MainMenu/Play" : "MainMenu/Characters", Focused(rig));

        // The back key on the menu is the menu's again: the question before quitting.
        Key(rig, K.Back);
        Assert.True(ui.panelQuitConfirm.activeSelf);
        Key(rig, K.Back);
        Assert.False(ui.panelQuitConfirm.activeSelf);
    }

    [Fact]
    public void A_new_screen_is_closed_by_the_reset_and_the_game_screens_answer_the_back_key_over_it()
    {
        var rig = Boot();
        var ui = rig.ui;
        var screen = NewScreen(rig, "Extra", ScreenLayer.Panel, replaces: true);
        rig.Press("MainMenu/Options");
        screen.Show();
        Assert.False(ui.optionsMenu.activeSelf);
        Assert.Same(screen, ui.screens.top);
        ui.AskToResetProgress();
        Assert.Same(ui.resetQuestion, ui.screens.top);
        Key(rig, K.Back);
        Assert.False(ui.panelResetConfirm.activeSelf);
        Assert.True(screen.panel.activeSelf);
        Assert.Equal(0, screen.backs);

        Key(rig, K.Back);
        Assert.Equal(1, screen.backs);
        Assert.True(ui.optionsMenu.activeSelf);
        // The reset to the menu takes the new screen down with the rest.
        screen.Show();
        ui.ResetGame();
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 300));
        Assert.False(screen.isOpen);
        Assert.False(screen.panel.activeSelf);
        Assert.Equal(new UIScreen[] { ui.mainMenu }, ui.screens.open);
    }
}
