using Runnel.Game;

namespace Runnel.Tests.Game.Practice;

/// <summary>The death screen's moment of how far the attempt got.</summary>
public sealed class AttemptProgressTests
{
    [Fact]
    public void The_death_screen_shows_the_share_reached_and_the_best_so_far()
    {
        using var rig = new GameRig(tutorialDone: true);
        rig.parts.levelRecords.RecordReach(0, 0.9f);
        rig.StartRun();
        Assert.True(rig.host.RunUntil(() => !rig.player.isAlive, 1200));
        float x = rig.player.transform.position.X;
        float share = x / rig.parts.levelObjectControl.levelEndPos;
        rig.host.Step();
        Assert.True(rig.ui.panelDie.activeInHierarchy);
        Assert.Equal($"Reached {(int)MathF.Floor(share * 100f)}%", rig.ui.txtReached.text);
        Assert.Equal("Best 90%", rig.ui.txtBestReached.text);
        Assert.Equal(share, rig.ui.reachedBar.fillAmount, 2);
        Assert.Equal(0.9f, rig.ui.bestReachedBar.fillAmount, 3);
        // It is a moment: the reset takes it away with the rest of the attempt.
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 600));
        Assert.False(rig.ui.panelDie.activeInHierarchy);

        // Without a better earlier attempt, the best is this one.
        using var fresh = new GameRig(tutorialDone: true);
        fresh.StartRun();
        Assert.True(fresh.host.RunUntil(() => fresh.ui.panelDie.activeInHierarchy, 1200));
        Assert.Equal(fresh.ui.txtReached.text.Replace("Reached", "Best"), fresh.ui.txtBestReached.text);
    }
}
