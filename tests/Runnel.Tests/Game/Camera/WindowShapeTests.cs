using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using Runnel.Tests.Game.Flow;

namespace Runnel.Tests.Game.Camera;

/// <summary>Any window shape at any time, on the menu and during a run, leaves the world whole.</summary>
public sealed class WindowShapeTests
{
    /// <summary>A window of that size (fullscreen or not), as the window host reports it at the start of a frame.</summary>
    static void Resize(GameRig rig, (int, int, bool) to) => rig.scene.screen.Report(to.Item1, to.Item2, 60, to.Item3);

    /// <summary>The ground under the runner, the water at its place under the ground, and both in view.</summary>
    static void AssertWorldWhole(GameRig rig, string when)
    {
        var player = rig.player;
        Assert.True(player.gameObject.activeInHierarchy, $"{when}: the runner is gone");
        var p = player.rb.position;
        var ground = rig.scene.physics.Raycast(p, new Vector2(0f, -1f), 3f, rig.scene.physics.GetMask("Ground"));
        Assert.True(ground.collider != null, $"{when}: no ground under the runner at x {p.X:0.00}");
        Assert.Equal(0.28f, ground.point.Y, 2);
        Assert.True(player.groundCheck, $"{when}: the runner does not stand on the ground");
        Assert.Equal(GameTuning.waterSurface, rig.parts.water.transform.position.Y, 4);
        var cam = rig.parts.camera;
        float bottom = cam.transform.position.Y - cam.orthographicSize, top = bottom + 2f * cam.orthographicSize;
        Assert.True(bottom < GameTuning.waterSurface && top > p.Y + 0.5f, $"{when}: the view {bottom:0.00} to {top:0.00} misses the ground or the runner");
    }

    public static TheoryData<string, (int, int, bool)[]> Sequences => new()
    {
        { "wide window to portrait", [(800, 600, false), (540, 960, false)] },
        { "wide monitor fullscreen and back", [(1600, 900, true), (540, 960, false)] },
        { "portrait to wide and square", [(540, 960, false), (1600, 900, false), (800, 800, false), (540, 960, false)] },
        { "fullscreen on a 5:4 monitor, then a tall window", [(1280, 1024, true), (540, 1200, false), (1920, 1080, true), (600, 800, false)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_sequence_of_window_shapes_on_the_menu_and_in_a_run_keeps_the_ground_under_the_runner(string what, (int, int, bool)[] shapes)
    {
        foreach (var start in new[] { (540, 960), (800, 600), (1600, 900) })
        {
            using var rig = new GameRig(start.Item1, start.Item2, tutorialDone: true);
            // On the menu: the runner stands where the run begins, whatever the window does.
            foreach (var shape in shapes)
            {
                Resize(rig, shape);
                rig.host.RunFrames(20);
                AssertWorldWhole(rig, $"{what}, from {start}: on the menu at {shape}");
            }
            // During a run on level 1's flat start (its first gap lies at 10), a shape every few frames.
            rig.StartRun();
            rig.host.RunFrames(5);
            foreach (var shape in shapes.Reverse().Concat(shapes))
            {
                Resize(rig, shape);
                rig.host.RunFrames(6);
                Assert.True(rig.player.isAlive, $"{what}, from {start}: the run ended at {shape}");
                AssertWorldWhole(rig, $"{what}, from {start}: running at {shape}");
            }
            Assert.True(rig.player.rb.position.X < 9f);
            // The next attempt's set-up, after a death, is whole too.
            rig.parts.sceneControl.DieNoSlowDown();
            GameFlowTests.WaitForMenu(rig);
            rig.host.RunFrames(5);
            AssertWorldWhole(rig, $"{what}, from {start}: the menu after a death");
        }
    }

    /// <summary>The view's width on the menu of the first three attempts, from a start and a change of shape.</summary>
    static float[] Widths(int startW, int startH, bool inRun, (int w, int h) to)
    {
        using var rig = new GameRig(startW, startH, tutorialDone: true);
        if (inRun) rig.StartRun();
        rig.host.RunFrames(10);
        rig.scene.screen.Report(to.w, to.h, 60, fullScreen: true);
        rig.host.RunFrames(10);
        var widths = new float[3];
        for (int attempt = 0; attempt < widths.Length; attempt++)
        {
            widths[attempt] = GameFlowTests.ViewWidth(rig);
            rig.ui.ResetGame();
            GameFlowTests.WaitForMenu(rig);
        }
        return widths;
    }

    [Theory]
    [InlineData(1280, 1024)]   // a 3:4 viewport: 11 units
    [InlineData(1080, 1620)]   // 2:3: 10 units
    [InlineData(540, 960)]     // 9:16: 9 units
    public void The_view_is_as_wide_whether_the_game_started_in_that_shape_or_changed_to_it(int width, int height)
    {
        var viewport = ScreenInfo.Fit(width, height, ScreenInfo.PortraitMinAspect, ScreenInfo.PortraitMaxAspect);
        int expected = GameControl.SceneWidthFor(viewport.width, viewport.height);
        var started = Widths(width, height, inRun: false, (width, height));
        // Attempt by attempt the same width: the first set-up's own (the scene's 9), then the viewport's.
        Assert.Equal(new[] { 9f, expected, expected }, started.Select(w => MathF.Round(w, 3)));
        foreach (var (w, h) in new[] { (540, 960), (800, 600), (1600, 900) })
        {
            Assert.Equal(started, Widths(w, h, inRun: false, (width, height)));
            // Changed during the first run: that run keeps its width, the next set-up takes the new one.
            Assert.Equal(started.Skip(1), Widths(w, h, inRun: true, (width, height)).Skip(1));
        }
    }
}
