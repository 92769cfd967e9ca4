using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game.Actors;

/// <summary>Coyote time on the real game: a tap a moment after running off an edge still jumps.</summary>
[Collection("DataControl")]
public sealed class ForgivingTimingTests
{
    [Theory]
    // Frames of 1/50 s after the last frame on the ground (the first gap of level 1 begins at 10).
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]    // 80 ms: the last frame of the coyote time
    [InlineData(5, false)]   // later: kept for the landing, as before
    [InlineData(8, false)]
    public void A_tap_soon_after_running_off_an_edge_still_jumps(int framesLate, bool jumps)
    {
        Assert.Equal(0.08f, GameTuning.playerCoyoteTime);
        // A first run finds the first frame off the ground; the same run again taps that many frames later.
        int firstOff;
        using (var dry = new GameRig(tutorialDone: true, frameTime: 1f / 50f))
        {
            dry.StartRun();
            Assert.True(dry.host.RunUntil(() => !dry.player.groundCheck, 300), "the runner never left the ground");
            Assert.True(dry.player.rb.position.X > 10f && !dry.player.jumping && dry.player.falling, "not off level 1's first edge");
            firstOff = dry.host.frame - 1;
        }
        using var rig = new GameRig(tutorialDone: true, frameTime: 1f / 50f);
        rig.StartRun();
        var player = rig.player;
        rig.host.RunFrames(firstOff + framesLate - 1 - rig.host.frame);
        Assert.True(player.falling || framesLate == 1);
        rig.TapKey();
        rig.host.Step();
        Assert.Equal(jumps, player.jumping);
        if (jumps)
        {
            Assert.True(player.rb.velocity.Y > 15f, "no jump's speed");
            Assert.False(player.falling);
            Assert.False(player.storedTap);
            // Over the gap from 10 to 12 and on.
            Assert.True(rig.host.RunUntil(() => player.rb.position.X > 13f, 200));
            Assert.True(player.isAlive);
        }
        else
        {
            Assert.True(player.storedTap, "the late tap is not kept for the landing");
            Assert.True(rig.host.RunUntil(() => !player.isAlive, 200), "a fall into the gap that did not end the run");
        }
    }
}
