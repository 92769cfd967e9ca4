using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Practice;

/// <summary>The level list with 500 levels: scrolled by a drag, the wheel, the keys and the pad, and a row chosen.</summary>
public sealed class LevelListScrollTests : IDisposable
{
    readonly SaveFiles _save = new(new MainData(0, 500, 0, 0, 0), SaveFiles.Characters());
    readonly GameRig _rig;
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];

    public LevelListScrollTests()
    {
        _rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        _rig.Press("MainMenu/Levels");
        Assert.Equal(500, _rig.ui.levelListCount);
        // Scrolled to the top to begin with, so every way of scrolling has the whole list ahead.
        _rig.ui.levelListContent.anchoredPosition = Vector2.Zero;
        _rig.host.Step();
    }

    public void Dispose()
    {
        _rig.Dispose();
        _save.Dispose();
    }

    /// <summary>The level numbers on the rows in sight, top first.</summary>
    List<int> Shown()
    {
        var view = _rig.ui.levelListScroll.rectTransform.worldRect;
        return _rig.ui.levelListRows
            .Where(r => r.gameObject.activeInHierarchy && view.Contains(r.rectTransform.worldRect.center))
            .OrderByDescending(r => r.rectTransform.worldRect.center.Y)
            .Select(r => int.Parse(r.number.text))
            .ToList();
    }

    float offset => _rig.ui.levelListContent.anchoredPosition.Y;

    Vector2 ViewCentre => _rig.scene.ui.CanvasToScreen(_rig.ui.levelListScroll.rectTransform.worldRect.center);

    /// <summary>One frame of the desktop's devices as the window reads them.</summary>
    void Devices(Action<DeviceSnapshot> set)
    {
        var s = new DeviceSnapshot();
        set(s);
        DesktopInput.Apply(s, _rig.scene.input, _rig.scene.screen, _held);
        _rig.host.Step();
        DesktopInput.Apply(new DeviceSnapshot(), _rig.scene.input, _rig.scene.screen, _held);
        _rig.host.Step();
    }

    void AssertConsecutive(List<int> shown)
    {
        Assert.True(shown.Count >= 7, $"only {shown.Count} rows in sight");
        Assert.Equal(Enumerable.Range(shown[0], shown.Count), shown);
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_a_flick_glides_on()
    {
        Assert.Equal(1, Shown()[0]);
        var at = ViewCentre;
        var input = _rig.scene.input;
        input.ReportPointer(0, true, at);
        _rig.host.Step();
        // Finger up by 400 screen pixels over ten frames: the list follows it, later levels come up.
        for (int i = 1; i <= 10; i++)
        {
            input.ReportPointer(0, true, at + new Vector2(0, 40 * i));
            _rig.host.Step();
        }
        float dragged = offset;
        Assert.InRange(dragged, 400f / _rig.scene.ui.canvasScale - 60f, 400f / _rig.scene.ui.canvasScale + 60f);
        input.ReportPointer(0, false, at + new Vector2(0, 400));
        _rig.host.RunFrames(30);
        Assert.True(offset > dragged, "the flick did not glide on");
        var shown = Shown();
        AssertConsecutive(shown);
        Assert.True(shown[0] > 5, $"the list shows {shown[0]} first");
        // No row was pressed by the drag.
        Assert.Equal(-1, _rig.ui.replayLevel);
        Assert.True(_rig.ui.panelLevelList.activeSelf);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_mouse_to_its_end_and_back()
    {
        var at = ViewCentre;
        var window = new Vector2(at.X, _rig.scene.screen.height - at.Y);
        Devices(s => { s.mouse = window; s.mouseOnWindow = true; s.wheel = -3f; });
        Assert.Equal(3 * _rig.scene.ui.wheelStep, offset, 1);
        AssertConsecutive(Shown());
        for (int i = 0; i < 250; i++) Devices(s => { s.mouse = window; s.mouseOnWindow = true; s.wheel = -3f; });
        Assert.Equal(500, Shown()[^1]);
        Devices(s => { s.mouse = window; s.mouseOnWindow = true; s.wheel = 2f; });
        var shown = Shown();
        AssertConsecutive(shown);
        Assert.True(shown[^1] < 500);
    }

    [Fact]
    public void Scrolling_the_list_by_wheel_and_keys_allocates_nothing()
    {
        var input = _rig.scene.input;
        var at = ViewCentre;
        Key[] walk = [Key.Down, Key.Down, Key.Down, Key.Up];
        int step = 0;
        void Scroll(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 3 == 0) _rig.host.Press(_rig.host.frame, walk[step++ % walk.Length]);
                if (i % 7 == 0) input.ReportWheel(i % 14 == 0 ? -2f : 1f, at);
                _rig.host.Step();
            }
        }
        Scroll(300);
        Assert.True(offset > 0f);
        Assert.Equal(0, Allocations.Steady(() => Scroll(300)));
    }

    [Fact]
    public void The_keys_and_the_pad_walk_the_focus_down_the_rows_and_the_list_follows_then_a_press_chooses()
    {
        var focusedLevels = new List<int>();
        int Focused() => _rig.ui.levelListRows.Single(r => r.button == _rig.scene.ui.focused).shownLevel;
        // The first press shows the focus on the top row; each one after moves it down a row.
        for (int i = 0; i < 30; i++)
        {
            _rig.host.Press(_rig.host.frame, Key.Down);
            _rig.host.RunFrames(2);
            focusedLevels.Add(Focused());
        }
        for (int i = 0; i < 20; i++)
        {
            Devices(s => s.Press(GamepadButton.LeftFaceDown));
            focusedLevels.Add(Focused());
        }
        Assert.Equal(Enumerable.Range(0, 50), focusedLevels);
        // The focused row is in sight whole, and the list moved to keep it so.
        var view = _rig.ui.levelListScroll.rectTransform.worldRect;
        var row = _rig.ui.levelListRows.Single(r => r.button == _rig.scene.ui.focused).rectTransform.worldRect;
        Assert.True(row.yMin >= view.yMin - 0.5f && row.yMax <= view.yMax + 0.5f, $"row {row} outside {view}");
        Assert.Contains(50, Shown());
        // Up walks back; the pad's A presses the focused row: level 49 is set up for a replay.
        Devices(s => s.Press(GamepadButton.LeftFaceUp));
        Assert.Equal(48, Focused());
        Devices(s => s.Press(GamepadButton.RightFaceDown));
        Assert.Equal(48, _rig.ui.replayLevel);
        Assert.True(_rig.host.RunUntil(_rig.OnMainMenu, 120));
        Assert.Equal(48, _rig.ui.playedLevel);
        Assert.Equal(500, _rig.mainData.currentLevel);
    }
}
