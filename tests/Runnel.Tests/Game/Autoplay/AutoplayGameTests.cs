/*
 * Lets the autoplay driver play a new player's first level in the composed game and checks the
 * report, the lessons shown, the saved progress and the next menu. Each turn of the first loop
 * runs the driver, one host step and the driver again, in that order, until a report arrives. The
 * second loop drives only the pilot, past the win panel to the menu of the next level.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Game.Composition;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Autoplay;

/// <summary>The bot on the composed game of a new player: the lessons, the goal, the win panel and the next level's menu.</summary>
public class AutoplayGameTests
{
    [Fact]
    public void A_new_player_s_first_level_is_played_through_the_lessons_to_the_goal_and_the_progress_saved()
    {
        using var save = new SaveFiles();
        var scene = new Scene(new SceneOptions
        {
            dataPath = save.dir,
            assetsPath = RepoPaths.Assets,
            seed = new PlayConditions().seed,
            minViewportAspect = ScreenInfo.PortraitMinAspect,
            maxViewportAspect = ScreenInfo.PortraitMaxAspect,
        });
        var parts = GameScene.Compose(scene);
        var host = new HeadlessHost(scene, PlaySession.FrameTime);
        var reports = new List<LevelReport>();
        // Planning on the calling thread makes each plan complete before its frame goes on, so the
        // frame limits below don't depend on planning speed.
        var driver = new AutoplayDriver(scene, parts, RepoPaths.Assets, new PlayConditions().seed, planInBackground: false, reports.Add);
        var lessons = new HashSet<string>();
        for (int i = 0; i < 4000 && reports.Count == 0; i++)
        {
            driver.BeforeFrame();
            host.Step();
            driver.AfterFrame();
            // The jump and bounce lessons share one panel and are told apart by the tutorial
            // phase; the enemy lesson has its own.
            if (parts.ui.panelTutorial.activeSelf) lessons.Add(parts.tutorial.tutorialPhase == 0 ? "jump" : "bounce");
            if (parts.ui.panelTutorialB.activeSelf) lessons.Add("enemy");
        }
        var report = Assert.Single(reports);
        Assert.True(report.won, report.Line);
        Assert.Equal(0, report.level);
        // Order sorts the set by name, so this checks that all three lessons appeared, not in
        // which sequence.
        Assert.Equal(new[] { "bounce", "enemy", "jump" }, lessons.Order());
        Assert.Equal(1, save.ReadMain().currentLevel);
        Assert.Equal(1, scene.preferences.GetInt(PreferenceKeys.Tutorial));

        // On through the win panel's restart to the menu of level 2, where the pilot waits for its next plan.
        driver.pilot.holdAtMenu = true;
        for (int i = 0; i < 1500 && !driver.pilot.onMainMenu; i++)
        {
            driver.pilot.BeforeFrame();
            host.Step();
        }
        Assert.True(driver.pilot.onMainMenu, "the menu of the next level never came");
        // Levels are saved from 0 and displayed from 1, so saved level 1 reads as 2.
        Assert.Equal("2", parts.ui.txtCurrentLevelMain.text);
    }
}
