using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Autoplay;

/// <summary>
/// A window's autoplay says at the foot of the screen which level it is planning and how far it has come; the figure
/// comes from the planning itself, and the line goes when no plan is being made.
/// </summary>
public sealed class PlanningNoticeTests
{
    [Fact]
    public async Task A_plan_s_progress_grows_with_the_search_and_ends_past_the_search_s_share()
    {
        var progress = new PlanProgress(6);
        var figures = new List<float>();
        var planning = Task.Run(() => AutoplayBot.PlayLevel(RepoPaths.Assets, 6, progress: progress));
        // Read from this thread while the planner writes it, as the window reads it each frame.
        while (!planning.IsCompleted)
        {
            figures.Add(progress.fraction);
            await Task.Delay(2);
        }
        var report = await planning;
        Assert.True(report.won, report.Line);
        figures.Add(progress.fraction);
        for (int i = 1; i < figures.Count; i++) Assert.True(figures[i] >= figures[i - 1], $"the progress went back from {figures[i - 1]} to {figures[i]}");
        Assert.True(progress.routeFound);
        Assert.Equal(1f, progress.reached);
        Assert.InRange(progress.fraction, PlanProgress.SearchShare + 0.01f, 1f);
    }

    [Theory]
    // Runner x, the goal's x, won, taps: the notes a planning makes, and the figure they come to.
    [InlineData(new[] { 10f, 100f, 0, 0 }, 0.1f * PlanProgress.SearchShare)]
    [InlineData(new[] { 30f, 100f, 0, 0, 20f, 100f, 0, 0 }, 0.3f * PlanProgress.SearchShare)] // a shorter replay does not take it back
    [InlineData(new[] { 250f, 100f, 0, 0 }, PlanProgress.SearchShare)] // past the goal (the win's run-out) counts as the goal
    [InlineData(new[] { 40f, 100f, 0, 0, 100f, 100f, 1, 2 }, PlanProgress.SearchShare)] // a win: the search is done, the aiming not begun
    [InlineData(new[] { 40f, 100f, 0, 0, 100f, 100f, 1, 2, 0f, 100f, 1, 2, 0f, 100f, 0, 2 }, PlanProgress.SearchShare + (1 - PlanProgress.SearchShare) * 2 / 16f)]
    public void The_progress_is_the_search_s_reach_then_the_aiming_s_replays(float[] notes, float expected)
    {
        var progress = new PlanProgress(0);
        for (int i = 0; i < notes.Length; i += 4) progress.Note(notes[i], notes[i + 1], notes[i + 2] != 0, (int)notes[i + 3]);
        Assert.Equal(expected, progress.fraction, 5);
    }

    [Fact]
    public void The_notice_names_the_level_planned_fills_its_bar_and_goes_when_nothing_is_planned()
    {
        using var rig = new GameRig(tutorialDone: true);
        PlanProgress? current = null;
        var notice = PlanningNotice.Add(rig.scene, () => current);
        rig.host.RunFrames(2);
        Assert.False(notice.shown.activeInHierarchy);
        int hiddenQuads = rig.scene.rendering.ui.count;

        current = new PlanProgress(11);
        current.Note(25f, 100f, false, 0);
        rig.host.RunFrames(1);
        Assert.True(notice.shown.activeInHierarchy);
        Assert.Equal("Planning level 12...", notice.label.text);
        Assert.Equal(0.25f * PlanProgress.SearchShare, notice.barFraction, 5);
        Assert.True(rig.scene.rendering.ui.count > hiddenQuads, "the notice drew nothing");

        current.Note(60f, 100f, false, 0);
        rig.host.RunFrames(1);
        Assert.Equal(0.6f * PlanProgress.SearchShare, notice.barFraction, 5);

        // The next level's plan: its own name, its bar from its own figure.
        current = new PlanProgress(12);
        rig.host.RunFrames(1);
        Assert.Equal("Planning level 13...", notice.label.text);
        Assert.Equal(0f, notice.barFraction);

        current = null;
        rig.host.RunFrames(1);
        Assert.False(notice.shown.activeInHierarchy);
        Assert.Equal(hiddenQuads, rig.scene.rendering.ui.count);
    }
}

/// <summary>
/// The notice in a window's whole autoplay, level by level: a class of its own, so that its seconds of planning run
/// beside the other planning above.
/// </summary>
public sealed class PlanningNoticeInPlayTests
{
    [Fact]
    public void A_window_s_autoplay_tells_of_the_plan_its_menu_waits_for_and_of_the_next_while_it_plays()
    {
        using var save = new SaveFiles(new MainData(0, 4, 0, 0, 0));
        using var rig = new GameRig(dataPath: save.dir, tutorialDone: true, frameTime: PlaySession.FrameTime, boot: false);
        var ended = new List<LevelReport>();
        var driver = new AutoplayDriver(rig.scene, rig.parts, RepoPaths.Assets, new PlayConditions().seed, planInBackground: true, ended.Add);
        var notice = driver.notice!;
        Assert.NotNull(notice);
        var seen = new List<string>();
        bool sawNextWhilePlaying = false;
        for (int i = 0; i < 200_000 && ended.Count == 0; i++)
        {
            var before = driver.planning;
            driver.BeforeFrame();
            rig.host.Step();
            driver.AfterFrame();
            var after = driver.planning;
            // A plan under way all through the frame is told of, by its own level.
            if (before != null && ReferenceEquals(before, after))
            {
                Assert.True(notice.shown.activeInHierarchy, $"frame {i}: level {before.level + 1} is being planned and the screen does not say so");
                Assert.Equal($"Planning level {before.level + 1}...", notice.label.text);
                if (seen.Count == 0 || seen[^1] != notice.label.text) seen.Add(notice.label.text);
                if (driver.pilot.running && before.level == 5) sawNextWhilePlaying = true;
            }
            if (before == null && after == null) Assert.False(notice.shown.activeInHierarchy, $"frame {i}: nothing is planned and the notice shows");
            // The menu waits for its plan: give the planner the time a window's frame would.
            if (driver.pilot.holdAtMenu) Thread.Sleep(1);
        }
        var report = Assert.Single(ended);
        Assert.Equal(4, report.level);
        // The first plan started while the boot's menu came up, and the screen named it.
        Assert.Equal("Planning level 5...", seen[0]);
        var wait = Assert.Single(driver.menuWaits);
        Assert.Equal(4, wait.level);
        Assert.True(sawNextWhilePlaying || driver.planningNext is { IsCompleted: true }, "the next level was not planned while this one played");
    }
}
