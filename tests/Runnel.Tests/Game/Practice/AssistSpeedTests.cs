/*
 * Checks the game speed setting from three sides: the bot's winning taps replayed at each offered
 * speed, the clocks of a bare play session, and the options button with its stored preference. The
 * first two hand the speed in through PlayConditions; the others start a whole GameRig on a
 * temporary data folder. A rig is disposed before the next opens the same folder, so the second
 * start can only know the speed from what was stored.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game.Practice;

/// <summary>The options' Assist game speed: stored, applied to the whole game, and fair to the physics.</summary>
public sealed class AssistSpeedTests
{
    /// <summary>
    /// Zero-based, so these are levels 1, 3 and 6 in the failure messages, which add one.
    /// </summary>
    static readonly int[] Levels = [0, 2, 5];

    [Fact]
    public async Task The_bots_plans_win_at_every_speed_with_the_same_taps_in_game_time()
    {
        // BotPlans keeps one search per level, so other tests share these plans, and the three
        // searches may run at the same time.
        var plans = await Task.WhenAll(Levels.Select(BotPlans.For));
        string data = Path.Combine(Path.GetTempPath(), "runnel-assist-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var plan in plans)
            {
                Assert.True(plan.won, $"no plan for level {plan.level + 1}");
                foreach (int speed in GameTuning.gameSpeedPercents)
                {
                    // The taps were found without a speed setting and are replayed unchanged,
                    // which works only if they fall on the same physics steps at each speed.
                    var (result, coins, enemies) = AutoplayBot.Attempt(RepoPaths.Assets, null, plan.level, plan.taps, 12000, data,
                        new PlayConditions(gameSpeed: speed));
                    Assert.True(result.outcome == RunOutcome.Won, $"level {plan.level + 1} at {speed}%: {result}");
                    // Step for step the same run: the same frames of game time, the same corn and stomps.
                    Assert.Equal((plan.frames, plan.coins, plan.enemies), (result.frame, coins, enemies));
                }
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(90)]
    [InlineData(70)]
    public void A_slower_game_takes_longer_in_real_time_while_its_physics_steps_stay_the_same(int speed)
    {
        using var session = new PlaySession(RepoPaths.Assets, conditions: new PlayConditions(gameSpeed: speed));
        Assert.Equal(speed / 100f, session.scene.time.speed);
        // Only the differences count, since setting up the session may already have moved both
        // clocks.
        float fixedBefore = session.scene.time.fixedTime, realBefore = session.scene.time.unscaledTime;
        session.host.RunFrames(100);
        // Each real frame is one step of game time, and lasts 1/speed as long in real time.
        Assert.Equal(100 * PlaySession.FrameTime, session.scene.time.fixedTime - fixedBefore, 3);
        // At 70% the 100 steps must take 100 / 0.7, about 142.9 frame times of real time.
        Assert.Equal(100 * PlaySession.FrameTime * 100f / speed, session.scene.time.unscaledTime - realBefore, 3);
        // The slowdown must not come from a changed step length, which would alter the physics and
        // break the bot's plans.
        Assert.Equal(GameTime.DefaultFixedDeltaTime, session.scene.time.fixedDeltaTime);
    }

    [Fact]
    public void The_assist_button_steps_the_speed_round_and_keeps_it_and_the_hud_marks_it()
    {
        string data = Path.Combine(Path.GetTempPath(), "runnel-assist-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seen = new List<(int stored, float speed, string label)>();
            using (var rig = new GameRig(dataPath: data, tutorialDone: true))
            {
                Assert.Equal(1f, rig.scene.time.speed);
                rig.Press("MainMenu/Options");
                Assert.Equal("Game speed 100%", rig.ui.txtGameSpeed.text);
                // Four presses make one full round, 90, 80, 70 and back to 100, so the wrap is
                // covered too.
                for (int i = 0; i < 4; i++)
                {
                    rig.Press("Options/Box/GameSpeed");
                    seen.Add((rig.scene.preferences.GetInt(PreferenceKeys.GameSpeed), rig.scene.time.speed, rig.ui.txtGameSpeed.text));
                }
                // Round once more to 90%, close and run: the heads-up display marks the slower game.
                rig.Press("Options/Box/GameSpeed");
                rig.Press("Options/Box/Close");
                rig.StartRun();
                rig.host.Step();
                Assert.True(rig.ui.speedMark.activeInHierarchy);
                Assert.Equal("90%", rig.ui.txtSpeedMark.text);
            }
            Assert.Equal(
            [
                (90, 0.9f, "Game speed 90%"), (80, 0.8f, "Game speed 80%"), (70, 0.7f, "Game speed 70%"), (100, 1f, "Game speed 100%"),
            ], seen);
            // The next start runs at the kept speed.
            using (var rig = new GameRig(dataPath: data, tutorialDone: true))
            {
                Assert.Equal(0.9f, rig.scene.time.speed);
                // At full speed there is no mark.
                rig.Press("MainMenu/Options");
                // From the kept 90%, three presses go through 80 and 70 to 100.
                for (int i = 0; i < 3; i++) rig.Press("Options/Box/GameSpeed");
                rig.Press("Options/Box/Close");
                rig.StartRun();
                rig.host.Step();
                Assert.False(rig.ui.speedMark.activeInHierarchy);
            }
        }
        finally
        {
            // A folder that was never created throws DirectoryNotFoundException, which is an
            // IOException, so cleaning up does not fail the test.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(55)]
    [InlineData(-3)]
    [InlineData(0)]
    public void A_stored_speed_that_is_not_offered_plays_at_full_speed(int stored)
    {
        string data = Path.Combine(Path.GetTempPath(), "runnel-assist-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Left unbooted so that the bad value is stored before the boot reads it.
            using var rig = new GameRig(dataPath: data, boot: false);
            rig.scene.preferences.SetInt(PreferenceKeys.GameSpeed, stored);
            rig.Boot();
            Assert.Equal(1f, rig.scene.time.speed);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
