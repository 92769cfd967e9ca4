using Runnel.Game;

namespace Runnel.Tests.Game.Flow;

[Collection("DataControl")]
public sealed class WinFlowTests
{
    /// <summary>A returning player with banked corn, on the main menu with the fade cleared.</summary>
    static RunRig Returning(int coins)
    {
        var rig = new RunRig(saved: new MainData(0, 0, coins, 0, 0));
        rig.scene.preferences.SetInt("Tutorial", 1);
        rig.Boot();
        rig.RunUntil(() => !rig.ui.panelFade.activeSelf, 120, "the fade-in");
        return rig;
    }

    static void Collect(RunRig rig, int corn, int enemies)
    {
        for (int i = 0; i < corn; i++) rig.ui.AdCoinInLevel();
        for (int i = 0; i < enemies; i++) rig.ui.EnemyKilled();
    }

    /// <summary>Runs the win panel's tally to its end; each change of the running total with the frame it came in.</summary>
    static List<(int frame, string total)> Tally(RunRig rig)
    {
        var seen = new List<(int, string)> { (0, rig.ui.txtWinTotalCoin.text) };
        for (int frame = 1; !rig.ui.btnRestart.activeSelf; frame++)
        {
            Assert.True(frame < 600, "the tally never ended");
            rig.host.Step();
            string total = rig.ui.txtWinTotalCoin.text;
            if (total != seen[^1].Item2) seen.Add((frame, total));
        }
        return seen;
    }

    [Theory]
    [InlineData(3, 2, "100 101 102 103 113 123")]
    [InlineData(0, 0, "100")]
    [InlineData(0, 2, "100 110 120")]
    [InlineData(4, 0, "100 101 102 103 104")]
    public void The_goal_banks_once_and_the_win_panel_counts_the_earnings_up(int corn, int enemies, string totals)
    {
        using var rig = Returning(100);
        rig.ui.StartGame();
        Collect(rig, corn, enemies);
        Assert.Equal(corn.ToString(), rig.ui.txtCoins.text);

        rig.control.GoalReached();
        rig.control.GoalReached(); // a second contact with the flag
        var data = rig.data.getMainData();
        Assert.Equal(1, data.currentLevel);
        Assert.Equal(100 + corn + 10 * enemies, data.coins);

        rig.control.EndLevelWin(); // the flag has dropped
        Assert.True(rig.ui.panelWin.activeSelf);
        Assert.False(rig.ui.panelGame.activeSelf);
        Assert.False(rig.ui.btnRestart.activeSelf);
        Assert.Equal("x 0", rig.ui.txtWinLevelCoin.text);
        Assert.Equal("x 0", rig.ui.txtEnemyTxt.text);

        var seen = Tally(rig);
        Assert.Equal(totals, string.Join(" ", seen.Select(s => s.total)));
        Assert.Equal("x " + corn, rig.ui.txtWinLevelCoin.text);
        Assert.Equal("x " + enemies, rig.ui.txtEnemyTxt.text);

        // Corn ticks come at most one a frame; the enemies follow a pause of 0.3 s of game time (18 frames).
        for (int i = 2; i <= corn; i++) Assert.True(seen[i].frame > seen[i - 1].frame);
        if (enemies > 0)
        {
            int lastCornFrame = corn > 0 ? seen[corn].frame : 30; // with no corn the pause starts as the entry ends
            Assert.True(seen[corn + 1].frame - lastCornFrame >= 18, $"enemy counting began {seen[corn + 1].frame - lastCornFrame} frames after the corn");
        }

        // The restart button leads through the fade to the main menu of the next level.
        rig.ui.ResetGame();
        rig.WaitForMenu();
        Assert.Equal("2", rig.ui.txtCurrentLevelMain.text);
        Assert.Equal("x " + (100 + corn + 10 * enemies), rig.ui.txtMainTotalCoin.text);
        Assert.Equal("0", rig.ui.txtCoins.text);
        Assert.Equal(-1, rig.ui.updataPhase);
    }

    [Fact]
    public void A_win_with_nothing_to_count_shows_the_restart_button_as_the_panel_has_entered()
    {
        using var rig = Returning(40);
        rig.ui.StartGame();
        rig.control.GoalReached();
        rig.control.EndLevelWin();
        rig.RunUntil(() => !rig.ui.UIAnim.IsPlaying("UIWin"), 120, "the win panel's entry");
        Assert.True(rig.ui.btnRestart.activeSelf);
        Assert.Equal("40", rig.ui.txtWinTotalCoin.text);
    }

    [Fact]
    public void A_goal_without_a_started_run_banks_nothing()
    {
        using var rig = Returning(10);
        rig.control.GoalReached();
        Assert.Equal(0, rig.data.getMainData().currentLevel);
        Assert.Equal(10, rig.data.getMainData().coins);
    }

    [Theory]
    // The folder is gone: the save data logs the failed write and keeps the change for the next save.
    [InlineData("/missing/MainData.dat", "Progress could not be saved")]
    // A name the file system refuses outright: the error leaves the save data, and the goal still plays out.
    [InlineData("/bad\0MainData.dat", "The win could not be saved")]
    public void A_save_that_fails_during_a_win_keeps_the_win_and_the_game_going(string pathMainData, string logged)
    {
        using var rig = Returning(0);
        rig.data.pathMainData = pathMainData;
        rig.ui.StartGame();
        Collect(rig, 2, 1);

        rig.control.GoalReached();
        Assert.Equal(1, rig.data.getMainData().currentLevel);
        Assert.Equal(12, rig.data.getMainData().coins);
        Assert.Contains(rig.log, l => l.StartsWith(logged, StringComparison.Ordinal));

        rig.control.EndLevelWin();
        Assert.Equal("0 1 2 12", string.Join(" ", Tally(rig).Select(s => s.total)));
        rig.ui.ResetGame();
        rig.WaitForMenu();
        Assert.Equal("2", rig.ui.txtCurrentLevelMain.text);

        // The next level is played and won as well.
        rig.ui.StartGame();
        rig.control.GoalReached();
        Assert.Equal(2, rig.data.getMainData().currentLevel);
    }
}
