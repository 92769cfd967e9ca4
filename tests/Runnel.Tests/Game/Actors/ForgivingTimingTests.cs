using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Actors;

/// <summary>
/// Coyote time and the kept press on the real game: a tap a moment after running off an edge still jumps, and a tap
/// later in that fall jumps on landing if it came shortly enough before it.
/// </summary>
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

    // A rise of 4 from the run-up onto eight units of ground, a step down of 4 (falling for about a third of a second) and flat
    // ground to the goal. The first tap climbs the rise.
    static readonly byte[] StepDown = NrbfWriter.ListToBytes(
        [new LevelData(1, 0, 2), new LevelData(1, 4, 8), new LevelData(1, 0, 12)], GameIdentity.RecordLibrary);
    const int ClimbTap = 96;
    const float LowerGroundX = 20f;

    /// <summary>What a tap on a run frame did: the frames it was kept on and the runner landed on, and what the landing did.</summary>
    sealed record Landing(int keptFrom, int landedOn, bool jumped, bool alive);

    /// <summary>
    /// Plays the step down with the climb and one more tap (none: -1), frame by frame, and reads the first landing on
    /// the lower ground: whether the runner jumped at once.
    /// </summary>
    static Landing PlayStepDown(int tapFrame)
    {
        using var session = new PlaySession(RepoPaths.Assets, StepDown);
        session.SetUpLevel(0);
        var player = session.parts.player;
        var r = session.Play(tapFrame < 0 ? [ClimbTap] : [ClimbTap, tapFrame], 1);
        int keptFrom = -1;
        bool onBlock = false, fell = false;
        for (int f = 2; f < 400 && r.outcome == RunOutcome.Running; f++)
        {
            r = session.Continue(f);
            var p = player.rb.position;
            if (p.Y > 4f && player.groundCheck) onBlock = true;
            if (keptFrom < 0 && player.storedTap) keptFrom = f;
            if (p.X < LowerGroundX) continue;
            if (player.falling) fell = true;
            else if (fell)
                return new Landing(keptFrom, f, player.jumping && player.rb.velocity.Y > 15f, player.isAlive);
        }
        Assert.True(onBlock, "the climb did not reach the block");
        throw new InvalidOperationException($"no fall onto the lower ground ({r.outcome} at {player.rb.position})");
    }

    [Theory]
    // How long before the landing the tap in the fall was made (ms; the fall lasts about a third of a second, the coyote time its
    // first 80 ms, so the earliest kept tap comes 220 ms before it) -> whether the runner jumps as it lands.
    [InlineData(20, true)]
    [InlineData(100, true)]
    [InlineData(180, true)]
    [InlineData(200, true)]     // the last frame the press is kept
    [InlineData(220, false)]    // older: it was not meant for this landing, the runner lands and runs on
    public void A_tap_in_a_fall_jumps_on_landing_only_when_made_shortly_before_it(int msBefore, bool jumps)
    {
        Assert.Equal(0.2f, GameTuning.playerStoredPressLifetime);
        var plain = PlayStepDown(-1);
        Assert.False(plain.jumped);
        Assert.Equal(-1, plain.keptFrom);
        // Where a tap lands in the game's frames: a probe in the fall, after the coyote time.
        int probe = plain.landedOn - 8;
        var probed = PlayStepDown(probe);
        Assert.True(probed.keptFrom > 0, "a tap in the fall was not kept");
        int lag = probed.keptFrom - probe;

        int frames = msBefore / 20;
        var run = PlayStepDown(plain.landedOn - frames - lag);
        Assert.Equal(plain.landedOn, run.landedOn);
        Assert.Equal(frames, run.landedOn - run.keptFrom);
        Assert.Equal(jumps, run.jumped);
        Assert.True(run.alive);
    }

    [Fact]
    public void A_dive_keeps_its_meaning_and_its_landing_bounces_however_long_before_it_came()
    {
        // A jump from the block's end over the step down, and a tap at its top: the dive falls about five heights,
        // longer than a kept press lives, and its landing still bounces into a new jump.
        int jump = ClimbTap + 95, dive = jump + 20;
        using var session = new PlaySession(RepoPaths.Assets, StepDown);
        session.SetUpLevel(0);
        var player = session.parts.player;
        var r = session.Play([ClimbTap, jump, dive], 1);
        int dived = -1;
        for (int f = 2; f < 400 && r.outcome == RunOutcome.Running; f++)
        {
            r = session.Continue(f);
            if (dived < 0 && player.diving) dived = f;
            if (dived > 0 && !player.diving)
            {
                Assert.True((f - dived) * 0.02f > GameTuning.playerStoredPressLifetime, $"the dive took only {f - dived} frames");
                Assert.True(player.jumping && player.rb.velocity.Y > 15f, "the dive's landing did not bounce");
                Assert.True(player.rb.position.X > LowerGroundX && player.rb.position.Y < 2f, $"landed at {player.rb.position}");
                Assert.True(player.isAlive);
                return;
            }
        }
        Assert.Fail($"no dive landed ({r.outcome}, dive from frame {dived})");
    }
}
