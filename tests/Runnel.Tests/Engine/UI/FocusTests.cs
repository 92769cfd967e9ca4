using Runnel.Engine;

namespace Runnel.Tests.Engine.UI;

public class FocusTests
{
    /// <summary>The game's own reading of the tap keys.</summary>
    sealed class TapKeys : Behaviour
    {
        public readonly List<int> taps = new();
        protected override void Update()
        {
            if (Input.anyTapKeyDown) taps.Add(Time.frameCount);
        }
    }

    sealed class Menu
    {
        public readonly List<string> clicks = new();
        public TapKeys game = null!;
        public Button play = null!, shop = null!, options = null!, hudPause = null!;
        public Canvas menu = null!;
    }

    static Menu Build(TempScene t)
    {
        var m = new Menu();
        m.game = t.scene.CreateObject("Game").AddComponent<TapKeys>();
        // The heads-up display: a pause button that must not take the focus.
        var hud = UIKit.MakeCanvas(t.scene, "Hud");
        hud.takesFocus = false;
        m.hudPause = UIKit.ButtonBox(t.scene, "HudPause", hud, 900, 1750, 150, 150, m.clicks);
        // The main menu: play on top, two buttons in a row below it.
        m.menu = UIKit.MakeCanvas(t.scene, "Menu", sortingOrder: 1);
        m.play = UIKit.ButtonBox(t.scene, "Play", m.menu, 340, 1000, 400, 200, m.clicks);
        m.shop = UIKit.ButtonBox(t.scene, "Shop", m.menu, 140, 600, 300, 200, m.clicks);
        m.options = UIKit.ButtonBox(t.scene, "Options", m.menu, 640, 600, 300, 200, m.clicks);
        return m;
    }

    [Theory]
    // keys pressed one per frame, from frame 1; the button clicked; the button focused at the end
    [InlineData("Enter", "Play", "Play")]
    [InlineData("Down Down Enter", "Shop", "Shop")]
    [InlineData("Down Down Right Space", "Options", "Options")]
    [InlineData("Down Right Down Left A", "Shop", "Shop")]
    [InlineData("Up Up Left", "", "Play")]
    [InlineData("Down Down Down Up Enter", "Play", "Play")]
    public void Arrows_move_the_focus_by_position_and_enter_space_or_a_press_it_without_the_game_seeing_the_key(string keys, string clicked, string focusedAtEnd)
    {
        using var t = new TempScene();
        var m = Build(t);
        int frame = 1;
        foreach (var k in keys.Split(' ')) t.host.Press(frame++ * 2, Enum.Parse<Key>(k));
        t.host.RunFrames(frame * 2 + 2);
        Assert.Equal(clicked == "" ? Array.Empty<string>() : new[] { clicked }, m.clicks);
        Assert.Equal(focusedAtEnd, t.scene.ui.focused?.name);
        Assert.True(t.scene.ui.focusVisible);
        Assert.Equal(Button.State.Highlighted, t.scene.ui.focused!.state);
        Assert.Empty(m.game.taps);
    }

    [Fact]
    public void The_focus_starts_on_a_panels_main_button_wherever_it_stands()
    {
        using var t = new TempScene();
        var m = Build(t);
        // A small button above Play would come first in reading order.
        var quit = UIKit.ButtonBox(t.scene, "Quit", m.menu, 40, 1700, 200, 120, m.clicks);
        m.options.focusFirst = true;
        t.host.Press(2, Key.Down);
        t.host.RunFrames(4);
        Assert.Same(m.options, t.scene.ui.focused);

        m.options.focusFirst = false;
        t.scene.ui.ReportHover(new Vector2(10, 10));
        t.host.Step();
        t.scene.ui.ReportHover(new Vector2(40, 10));
        t.host.Step();
        m.menu.gameObject.SetActive(false);
        t.host.Step();
        m.menu.gameObject.SetActive(true);
        t.host.Press(t.host.frame + 1, Key.Down);
        t.host.RunFrames(3);
        Assert.Same(quit, t.scene.ui.focused);
    }

    [Fact]
    public void A_panel_on_top_takes_the_focus_a_mouse_move_hides_it_and_a_screen_of_game_controls_leaves_the_keys_to_the_game()
    {
        using var t = new TempScene();
        var m = Build(t);
        // A lesson panel over everything: a full-screen tap control is its only control.
        var lesson = UIKit.MakeCanvas(t.scene, "Lesson", sortingOrder: 5);
        var tapAnywhere = UIKit.ButtonBox(t.scene, "TapToGoOn", lesson, 0, 0, 1080, 1920, m.clicks);
        tapAnywhere.onClick.AddListener(() => lesson.gameObject.SetActive(false));
        t.host.RunFrames(2);
        Assert.Same(tapAnywhere, t.scene.ui.focused);

        t.host.Press(2, Key.Space);
        t.host.RunFrames(3);
        Assert.Equal(new[] { "TapToGoOn" }, m.clicks);
        // The menu below is reachable again: the focus moves to its first button.
        Assert.Same(m.play, t.scene.ui.focused);
        Assert.True(t.scene.ui.focusVisible);

        t.scene.ui.ReportHover(new Vector2(10, 10));
        t.host.Step();
        t.scene.ui.ReportHover(new Vector2(40, 10));
        t.host.Step();
        Assert.False(t.scene.ui.focusVisible);
        Assert.NotEqual(Button.State.Highlighted, m.play.state);

        // The run: only the heads-up display is shown, so Space is the game's jump.
        m.menu.gameObject.SetActive(false);
        t.host.Press(t.host.frame + 1, Key.Space);
        t.host.RunFrames(3);
        Assert.Null(t.scene.ui.focused);
        Assert.Single(m.game.taps);
        Assert.Equal(new[] { "TapToGoOn" }, m.clicks);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_or_not_focusable_are_passed_over()
    {
        using var t = new TempScene();
        var m = Build(t);
        m.shop.interactable = false;
        m.options.focusable = false;
        t.host.Press(1, Key.Down);
        t.host.Press(3, Key.Down);
        t.host.Press(5, Key.Enter);
        t.host.RunFrames(8);
        Assert.Equal(new[] { "Play" }, m.clicks);
    }
}
