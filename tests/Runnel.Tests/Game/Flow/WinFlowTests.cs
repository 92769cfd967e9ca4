using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.Flow;

public sealed class WinFlowTests
{
    /// <summary>A returning player with banked corn, on the main menu with the fade cleared.</summary>
    static GameRig Returning(int coins)
    {
        var rig = new GameRig(tutorialDone: true, boot: false);
        GameFlowTests.Save(rig, new MainData(0, 0, coins, 0, 0));
        rig.Boot();
        return rig;
    }

    static void Collect(GameRig rig, int corn, int enemies)
    {
        for (int i = 0; i < corn; i++) rig.ui.AdCoinInLevel();
        for (int i = 0; i < enemies; i++) rig.ui.EnemyKilled();
    }

    /// <summary>Runs the win panel's tally to its end; each change of the running total with the frame it came in.</summary>
    static List<(int frame, string total)> Tally(GameRig rig) => Tally(rig, out _);

    /// <summary>As <see cref="Tally(GameRig)"/>; <paramref name="entered"/> is the frame at which the panel's entry ended.</summary>
    static List<(int frame, string total)> Tally(GameRig rig, out int entered)
    {
        var seen = new List<(int, string)> { (0, rig.ui.txtWinTotalCoin.text) };
        entered = rig.ui.UIAnim.IsPlaying("UIWin") ? -1 : 0;
        for (int frame = 1; !rig.ui.btnRestart.activeSelf; frame++)
        {
            Assert.True(frame < 600, "the tally never ended");
            rig.host.Step();
            if (entered < 0 && !rig.ui.UIAnim.IsPlaying("UIWin")) entered = frame;
            string total = rig.ui.txtWinTotalCoin.text;
            if (total != seen[^1].Item2) seen.Add((frame, total));
        }
        return seen;
    }

    /// <summary>Streams the rest of the level in, as the camera does when it reaches each trigger, until the goal stands.</summary>
    static void StreamToGoal(GameRig rig)
    {
        var cam = rig.parts.cameraControl;
        cam.StopFollow();
        cam.trackingPos = new Vector3(rig.parts.levelObjectControl.levelEndPos + 50f, cam.trackingPos.Y, cam.trackingPos.Z);
        Assert.True(rig.host.RunUntil(() => rig.parts.levelObjectControl.goal.activeSelf, 200), "the goal was never placed");
    }

    /// <summary>Runs until the goal's flag has dropped and the win panel is in.</summary>
    static void WaitForWinPanel(GameRig rig)
    {
        Assert.False(rig.ui.panelWin.activeSelf);
        Assert.True(rig.host.RunUntil(() => rig.ui.panelWin.activeSelf, 300), "the flag never dropped");
    }

    [Theory]
    [InlineData(3, 2, "100 101 102 103 113 123")]
    [InlineData(0, 0, "100")]
    [InlineData(0, 2, "100 110 120")]
    [InlineData(4, 0, "100 101 102 103 104")]
    public void The_goal_banks_once_and_the_win_panel_counts_the_earnings_up(int corn, int enemies, string totals)
    {
        using var rig = Returning(100);
        rig.StartRun();
        Collect(rig, corn, enemies);
        Assert.Equal(corn.ToString(), rig.ui.txtCoins.text);

        StreamToGoal(rig);
        rig.parts.sceneControl.GoalReached();
        rig.parts.sceneControl.GoalReached(); // a second contact with the flag
        var data = rig.mainData;
        Assert.Equal(1, data.currentLevel);
        Assert.Equal(100 + corn + 10 * enemies, data.coins);
        // Banked in the file as well, once.
        using (var f = File.OpenRead(Path.Combine(rig.dataPath, "MainData.dat")))
        {
            var saved = Runnel.Engine.Nrbf.NrbfReader.ReadObject<MainData>(f);
            Assert.Equal((1, 100 + corn + 10 * enemies), (saved.currentLevel, saved.coins));
        }
        Assert.False(rig.player.isAlive);
        Assert.True(rig.parts.levelObjectControl.goal.GetComponent<Animator>()!.IsPlaying("GoalWin"));

        WaitForWinPanel(rig);
        Assert.True(rig.ui.panelWin.activeSelf);
        Assert.False(rig.ui.panelGame.activeSelf);
        Assert.False(rig.ui.btnRestart.activeSelf);
        Assert.Equal("x 0", rig.ui.txtWinLevelCoin.text);
        Assert.Equal("x 0", rig.ui.txtEnemyTxt.text);

        var seen = Tally(rig, out int entered);
        Assert.Equal(totals, string.Join(" ", seen.Select(s => s.total)));
        Assert.Equal("x " + corn, rig.ui.txtWinLevelCoin.text);
        Assert.Equal("x " + enemies, rig.ui.txtEnemyTxt.text);

        // Corn ticks come at most one a frame; the enemies follow a pause of 0.3 s of game time (18 frames).
        for (int i = 2; i <= corn; i++) Assert.True(seen[i].frame > seen[i - 1].frame);
        if (enemies > 0)
        {
            Assert.True(entered > 0, "the panel's entry never ended");
            int lastCornFrame = corn > 0 ? seen[corn].frame : entered; // with no corn the pause starts as the entry ends
            Assert.True(seen[corn + 1].frame - lastCornFrame >= 18, $"enemy counting began {seen[corn + 1].frame - lastCornFrame} frames after the corn");
        }

        // The restart button leads through the fade to the main menu of the next level, which is set up.
        rig.Press("WinPanel/Box/Restart");
        GameFlowTests.WaitForMenu(rig);
        Assert.Equal(GameFlowTests.LevelEnd(rig, 1), rig.parts.levelObjectControl.levelEndPos);
        Assert.NotEqual(GameFlowTests.LevelEnd(rig, 0), GameFlowTests.LevelEnd(rig, 1));
        Assert.Equal("2", rig.ui.txtCurrentLevelMain.text);
        Assert.Equal("x " + (100 + corn + 10 * enemies), rig.ui.txtMainTotalCoin.text);
        Assert.Equal("0", rig.ui.txtCoins.text);
        Assert.Equal(-1, rig.ui.updataPhase);
    }

    [Fact]
    public void A_win_with_nothing_to_count_shows_the_restart_button_as_the_panel_has_entered()
    {
        using var rig = Returning(40);
        rig.StartRun();
        StreamToGoal(rig);
        rig.parts.sceneControl.GoalReached();
        WaitForWinPanel(rig);
        Assert.False(rig.ui.btnRestart.activeSelf);
        Assert.True(rig.host.RunUntil(() => !rig.ui.UIAnim.IsPlaying("UIWin"), 120), "the win panel's entry never ended");
        Assert.True(rig.ui.btnRestart.activeSelf);
        Assert.Equal("40", rig.ui.txtWinTotalCoin.text);
    }

    [Fact]
    public void A_goal_without_a_started_run_banks_nothing()
    {
        using var rig = Returning(10);
        StreamToGoal(rig);
        rig.parts.sceneControl.GoalReached();
        rig.host.RunFrames(120);
        Assert.Equal(0, rig.mainData.currentLevel);
        Assert.Equal(10, rig.mainData.coins);
        Assert.False(rig.ui.panelWin.activeSelf);
    }

    [Theory]
    // The folder is gone: the save data logs the failed write and keeps the change for the next save.
    [InlineData("/missing/MainData.dat", "Progress could not be saved")]
    // A name the file system refuses outright: the error leaves the save data, and the goal still plays out.
    [InlineData("/bad\0MainData.dat", "The win could not be saved")]
    public void A_save_that_fails_during_a_win_keeps_the_win_and_the_game_going(string pathMainData, string logged)
    {
        using var rig = Returning(0);
        rig.parts.dataControl.pathMainData = pathMainData;
        rig.StartRun();
        Collect(rig, 2, 1);

        StreamToGoal(rig);
        rig.parts.sceneControl.GoalReached();
        Assert.Equal(1, rig.mainData.currentLevel);
        Assert.Equal(12, rig.mainData.coins);
        Assert.Contains(rig.host.logLines, l => l.StartsWith(logged, StringComparison.Ordinal));

        WaitForWinPanel(rig);
        Assert.Equal("0 1 2 12", string.Join(" ", Tally(rig).Select(s => s.total)));
        rig.Press("WinPanel/Box/Restart");
        GameFlowTests.WaitForMenu(rig);
        Assert.Equal("2", rig.ui.txtCurrentLevelMain.text);
        // A save that failed is told once, when the menu is back.
        bool told = logged == "Progress could not be saved";
        Assert.Equal(told, rig.ui.panelNotice.activeSelf);
        if (told)
        {
            Assert.StartsWith("Your progress could not be saved", rig.ui.txtNotice.text);
            rig.Press("Notice/Box/OK");
        }

        // The next level is played and won as well.
        rig.StartRun();
        StreamToGoal(rig);
        rig.parts.sceneControl.GoalReached();
        Assert.Equal(2, rig.mainData.currentLevel);
    }

    [Theory]
    [InlineData(0, "Level 1 complete")]
    [InlineData(2, "Level 3 complete")]
    [InlineData(99, "Level 100 complete")]
    public void The_win_panel_says_which_level_was_completed_and_its_button_where_it_goes(int level, string heading)
    {
        using var rig = new GameRig(tutorialDone: true, boot: false);
        GameFlowTests.Save(rig, new MainData(0, level, 0, 0, 0));
        rig.Boot();
        rig.StartRun();
        StreamToGoal(rig);
        rig.parts.sceneControl.GoalReached();
        WaitForWinPanel(rig);
        Assert.Equal(heading, rig.ui.txtWinHeading.text);
        var labels = new List<Text>();
        rig.ui.btnRestart.GetComponentsInChildren(labels, includeInactive: true);
        Assert.Contains(labels, t => t.text == "Next level");
    }

    [Fact]
    public void The_numbers_drawn_over_the_sky_carry_a_dark_outline()
    {
        using var rig = Returning(0);
        rig.StartRun();
        foreach (var (name, text) in new[] { ("corn", rig.ui.txtCoins), ("first level", rig.ui.startLevel), ("next level", rig.ui.endLevel), ("win heading", rig.ui.txtWinHeading) })
        {
            Assert.True(text.outlineColor is { } c && c.a > 0.5f && c.r + c.g + c.b < 1f, $"the {name} has no dark outline");
            Assert.True(text.outlineWidth >= 2f, $"the {name}'s outline is too thin to read");
        }
    }
}
