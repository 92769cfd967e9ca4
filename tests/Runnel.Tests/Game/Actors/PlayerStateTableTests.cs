/*
 * Checks the runner in two ways. The contact, trigger and landing tests step whole frames of a
 * started game, while the edge tests call CheckEdgeCollisionOld directly on a runner put at a
 * chosen place, with no frame stepped after that. Running hands the frame-driven tests a live
 * runner on flat ground, and they place their obstacle relative to its position at that moment.
 * Sounds and effects are read from the rig's recorded audio and the static object pools, so sound
 * counts are taken before the event and subtracted after it.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game.Actors;

/// <summary>
/// The runner's controller on the real composed game: what each contact does in each state, and what a landing
/// leaves behind (its sound, its dust, the flags and the animator's parameters).
/// </summary>
[Collection("DataControl")]
public sealed class PlayerStateTableTests
{
    /// <summary>
    /// Counts from the start of the recording unless since skips earlier entries, so callers keep a
    /// first count and compare the difference.
    /// </summary>
    static int Played(GameRig rig, string clip, int since = 0) => rig.scene.audio.recorded.Skip(since).Count(s => s.clip == clip);

    /// <summary>The copy of an effect pool shown last, with where it was put.</summary>
    static GameObject LastShown(string pool) => ObjectPooler.Instance.poolDictionary[pool].Last();

    static GameRig Running(out PlayerControl player)
    {
        // At 1/50 s a frame covers one 0.02 s physics step, so the frame counts in the tests that
        // start here are also step counts: 25 frames are half a second.
        var rig = new GameRig(tutorialDone: true, frameTime: 1f / 50f);
        rig.StartRun();
        player = rig.player;
        // The run starts in the run pose, every flag down.
        var anim = rig.parts.playerAnimator;
        // Checking the starting state here means a later flag assertion reports what the contact
        // or landing did, not something left over from the start.
        Assert.Equal("PlayerRunB", anim.GetCurrentStateName());
        Assert.True(anim.GetBool("isRunning") && !anim.GetBool("isJumping") && !anim.GetBool("isFalling") && !anim.GetBool("isDiving"));
        Assert.True(player.isAlive && !player.jumping && !player.diving && !player.falling && !player.startJump && !player.disableInput);
        // Level 1 runs flat from the start to its first gap at 10.
        Assert.True(rig.host.RunUntil(() => rig.player.rb.position.X > 2f, 200));
        return rig;
    }

    // ---- contacts ----

    public static TheoryData<string, bool, bool> Contacts => new()
    {
        // what is met, whether the runner is alive → it dies
        { "spikes", true, true },
        { "spikes", false, false },
        { "a wall a whole height high", true, true },
        { "a wall a whole height high", false, false },
        { "a step within the tolerance", true, false },
    };

    /// <summary>
    /// Death is read from three signs that must agree: the body appears, the runner is hidden and
    /// one hit sound plays. With the runner out of play, the same obstacle must cause none of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_kills_or_not_by_what_it_is_and_the_state(string what, bool alive, bool dies)
    {
        using var rig = Running(out var player);
        var lev = rig.parts.levelObjectControl;
        float x = player.rb.position.X + 1.2f;
        switch (what)
        {
            case "spikes":
                // An inactive spike is borrowed from the level's own pool, so none that already
                // stands in the level is moved.
                var spike = lev.spikes.First(s => !s.activeSelf);
                spike.transform.position = new Vector3(x + 0.3f, 0.28f + 0.2f, 0f);
                spike.SetActive(true);
                break;
            default:
                var block = lev.platforms.First(p => !p.activeSelf);
                // The ground's top is at 0.28, so the wall stands 1.0 above it and the step 0.45,
                // which is inside the 0.6 that the edge test tolerates.
                float top = what.StartsWith("a wall") ? 1.28f : 0.28f + 0.45f;
                var box = block.GetComponent<BoxCollider2D>()!;
                // The pooled block may have another size, so its box is set to 2 by 4 and centred.
                // Placing the centre 1 to the right and 2 below the wanted corner then puts the
                // left face at x and the upper face at top.
                box.size = new Vector2(2f, 4f);
                box.offset = Vector2.Zero;
                block.transform.position = new Vector3(x + 1f, top - 2f, 0f);
                block.SetActive(true);
                break;
        }
        if (!alive) player.StopPlayer(); // as at the goal: running on, no longer in play
        // Taken before any frame runs with the obstacle in place, so just the sounds of this
        // contact are counted.
        int hits = Played(rig, "EnemyHit");
        float startY = player.rb.position.Y;
        rig.host.RunFrames(25);

        Assert.Equal(dies, rig.parts.deadPlayer.gameObject.activeSelf);
        Assert.Equal(dies, !player.gameObject.activeSelf);
        Assert.Equal(dies ? 1 : 0, Played(rig, "EnemyHit") - hits);
        if (what == "a step within the tolerance")
        {
            Assert.True(player.isAlive);
            // The step is 0.45 high; asking for a little less leaves room for the small gaps
            // between the runner and the surfaces it rests on.
            Assert.True(player.rb.position.Y > startY + 0.4f, $"not lifted onto the step: {player.rb.position.Y:0.000}");
        }
        else if (!dies) Assert.True(player.gameObject.activeSelf, "a runner out of play was hidden");
    }

    public static TheoryData<string, bool> Triggers => new()
    {
        // what the runner passes through, whether it is alive
        { "corn", true }, { "corn", false },
        { "a spring", true }, { "a spring", false },
        { "the water", true }, { "the water", false },
        { "the goal", true },
    };

    /// <summary>
    /// The goal has no row for a runner out of play, because reaching it is itself what takes the
    /// runner out of play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_trigger_acts_by_what_it_is_and_the_state(string what, bool alive)
    {
        using var rig = Running(out var player);
        var lev = rig.parts.levelObjectControl;
        float x = player.rb.position.X;
        // The count may already be above zero from the run so far, so the test asks for a rise and
        // not for a fixed number.
        int corn = rig.ui.levelCoinCount;
        GameObject? thing = null;
        switch (what)
        {
            case "corn":
                // PlaceCoin is not used for a result here, so the coin is found again among the
                // active ones by its x, within 0.01.
                CoinControl.instance.PlaceCoin(new Vector3(x + 1.5f, 0.9f, 0f));
                thing = CoinControl.instance.coins.Select(c => c.gameObject)
                    .First(c => c.activeSelf && MathF.Abs(c.transform.position.X - (x + 1.5f)) < 0.01f);
                break;
            case "a spring":
                // The spring goes on a whole column at least one unit ahead: from x = 2.05 the
                // ceiling is 3, and the spring is placed at 4.
                lev.PlaceSpring((int)MathF.Ceiling(x) + 1, new LevelData(Runnel.Game.Level.ElementCode.Spring, 0, 1));
                break;
            case "the water":
                // Here the runner is moved and not the obstacle: it is put 0.6 below the level
                // where the water's trigger depth ends, so the next frames find it under water.
                player.transform.position = new Vector3(x, GameTuning.waterSurface - GameTuning.waterTriggerDepth - 0.6f, 0f);
                break;
            case "the goal":
                lev.goal.transform.position = new Vector3(x + 1.5f, 0f, 0f);
                lev.goal.SetActive(true);
                break;
        }
        if (!alive) player.StopPlayer();
        // The flag holds once set, since gravity slows the throw again within the 30 frames. The
        // limit of 1.2 times the jump's speed keeps an ordinary jump from passing as a throw.
        bool thrown = false;
        for (int i = 0; i < 30; i++)
        {
            rig.host.Step();
            thrown |= player.rb.velocity.Y > GameTuning.jumpVelocity * 1.2f;
        }
        switch (what)
        {
            case "corn":
                Assert.Equal(alive, !thing!.activeSelf);
                Assert.Equal(alive, rig.ui.levelCoinCount > corn);
                break;
            case "a spring":
                Assert.Equal(alive, thrown);
                if (alive)
                {
                    Assert.True(player.jumping && !player.diving && !player.storedTap, "a throw is a jump");
                    var anim = rig.parts.playerAnimator;
                    Assert.True(anim.GetBool("isJumping") && !anim.GetBool("isRunning") && !anim.GetBool("isFalling") && !anim.GetBool("isDiving"));
                }
                break;
            case "the water":
                // Alive it drowns (the body shows); out of play it is only put away.
                Assert.False(player.gameObject.activeSelf);
                Assert.Equal(alive, rig.parts.deadPlayer.gameObject.activeSelf);
                break;
            case "the goal":
                // Winning ends play without a death: the runner is no longer alive but stays
                // visible, and no body is shown. The panel comes later, so more frames are run
                // until it opens.
                Assert.False(player.isAlive);
                Assert.True(player.gameObject.activeSelf);
                Assert.False(rig.parts.deadPlayer.gameObject.activeSelf);
                Assert.True(rig.host.RunUntil(() => rig.ui.panelWin.activeSelf, 300), "no win panel");
                break;
        }
    }

    // ---- the step and wall test at its limits ----

    public static TheoryData<string, float, float, bool, bool> EdgeLimits => new()
    {
        // the block's top above the runner's lowest point, the runner's x from the block's left edge → harmless, lifted
        { "exactly the tolerance below the top, left of the edge", 0.6f, -0.3f, true, true },
        { "a hair more than the tolerance", 0.61f, -0.3f, false, false },
        { "deep, exactly at the left edge", 1.0f, 0f, true, true },
        { "deep, just past the left edge", 1.0f, 0.01f, true, false },
        { "exactly 0.02 into the top", 0.02f, -0.3f, true, true },
        { "less than 0.02 into the top: on it", 0.01f, -0.3f, true, false },
    };

    /// <summary>
    /// Left of the edge the depth decides between a lift and a wall. At the edge exactly even a
    /// depth of 1.0 is lifted, and 0.01 past it the block is harmless and nothing moves.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeLimits))]
    public void The_step_and_wall_test_decides_at_its_limits(string what, float into, float fromLeft, bool harmless, bool lifted)
    {
        // Each limit must hold for a fall and for a slow rise. Rising at 0.4 gains just 0.008 in a
        // step, so a depth of 0.61 is still 0.602 and remains a wall.
        foreach (float rising in new[] { -3f, 0.4f })
        {
            using var rig = new GameRig(tutorialDone: true);
            rig.StartRun();
            var player = rig.player;
            player.rb.gravityScale = 0f;
            // The stored velocity is the one given back to the body on a lift, so it is set to
            // known values that the assertion below can compare.
            player.storedVelocity = new Vector2(4f, rising);
            const float left = 10f, bottom = 1.25f;
            // The limits as the test computes them, to the last bit.
            float top = bottom + into;
            if (what.StartsWith("exactly the tolerance")) top = bottom + GameTuning.edgeCollisonTolerance.Y;
            // Adding 0.02 can round to a value whose difference from bottom is slightly more than
            // 0.02. Stepping down one float at a time stops at the first top whose difference no
            // longer exceeds it.
            if (what.StartsWith("exactly 0.02"))
                for (top = bottom + 0.02f; top - 0.02f > bottom; top = MathF.BitDecrement(top)) { }
            var block = Bounds.FromMinMax(new Vector3(left, -20f, 0f), new Vector3(left + 2f, top, 0f));
            // Position is the runner's centre, so adding the radius puts its lowest point exactly
            // at bottom.
            var start = new Vector3(left + fromLeft, bottom + GameTuning.playerRadius, 0f);
            player.transform.position = start;

            Assert.True(harmless == player.CheckEdgeCollisionOld(block), what);
            var p = player.transform.position;
            if (lifted)
            {
                Assert.Equal(start.X + 0.01f, p.X, 4);
                // The lowest point ends 0.01 above the block's top, and the centre 0.01 further
                // right, whatever the depth was before.
                Assert.Equal(top + GameTuning.playerRadius + 0.01f, p.Y, 4);
                // The run's speed comes back; a fall is stopped, a rise kept.
                Assert.Equal(new Vector2(4f, MathF.Max(rising, 0f)), player.rb.velocity);
            }
            else Assert.Equal(start, p);
        }
    }

    /// <summary>
    /// With a tolerance of 0.6, a depth of 0.8 less 0.42 leaves 0.38 and is lifted, while 0.8 less
    /// 0.1 leaves 0.7 and is a wall. From 1.1 the same bounce still leaves 0.68, also a wall.
    /// </summary>
    [Theory]
    // below the top, stored vertical speed → harmless (lifted)
    [InlineData(0.8f, 21f, true)]    // a bounce's rise: 0.42 a step, over the tolerance in the next step
    [InlineData(0.8f, 5f, false)]    // barely rising: 0.1 a step, still a wall
    [InlineData(0.8f, -3f, false)]   // falling: a wall
    [InlineData(1.1f, 21f, false)]   // too deep even for a bounce
    public void A_rising_runner_is_judged_where_it_will_be_a_step_later(float below, float rising, bool harmless)
    {
        using var rig = new GameRig(tutorialDone: true);
        rig.StartRun();
        var player = rig.player;
        player.rb.gravityScale = 0f;
        player.storedVelocity = new Vector2(4f, rising);
        const float left = 10f, top = 3.28f;
        var block = Bounds.FromMinMax(new Vector3(left, -20f, 0f), new Vector3(left + 2f, top, 0f));
        var start = new Vector3(left - 0.3f, top - below + GameTuning.playerRadius, 0f);
        player.transform.position = start;

        Assert.Equal(harmless, player.CheckEdgeCollisionOld(block));
        if (harmless)
        {
            Assert.Equal(top + GameTuning.playerRadius + 0.01f, player.transform.position.Y, 4);
            // The upward speed must survive the lift, or the bounce would end on the block's edge.
            Assert.Equal(new Vector2(4f, rising), player.rb.velocity);
        }
        else Assert.Equal(start, player.transform.position);
    }

    // ---- landings ----

    public static TheoryData<string> Landings => new() { "a jump", "a dive", "a dive with a tap in it" };

    /// <summary>
    /// Both dives must end alike: a dive bounces by itself, and a tap stored during it is used up
    /// by that bounce without adding a second jump.
    /// </summary>
    [Theory]
    [MemberData(nameof(Landings))]
    public void A_landing_plays_its_sound_and_dust_and_a_dives_bounces_into_a_jump(string what)
    {
        using var rig = Running(out var player);
        var anim = rig.parts.playerAnimator;
        rig.TapKey();
        rig.host.Step();
        // On the first frame of a jump startJump is still down; it is up by the time the runner
        // has been in the air for the six frames below.
        Assert.True(player.jumping && !player.startJump && !player.falling && !player.diving);
        Assert.True(anim.GetBool("isJumping") && !anim.GetBool("isRunning") && !anim.GetBool("isFalling") && !anim.GetBool("isDiving"));
        Assert.False(player.storedTap);
        rig.host.RunFrames(6);
        Assert.True(player.startJump, "in the air after the jump");
        if (what != "a jump")
        {
            // A tap in the air turns the jump into a dive, and one more tap during the dive is
            // stored instead of acting at once.
            rig.TapKey();
            rig.host.Step();
            Assert.True(player.diving && anim.GetBool("isDiving") && !anim.GetBool("isJumping"));
            if (what == "a dive with a tap in it")
            {
                rig.host.Step();
                rig.TapKey();
                rig.host.Step();
                Assert.True(player.storedTap && player.diving, $"stored {player.storedTap} diving {player.diving} jumping {player.jumping} y {player.rb.position.Y} ground {player.groundCheck}");
            }
        }
        // Both counts are taken after the take-off, so the first jump's own sound is left out and
        // any Jump counted later comes from a bounce.
        int lands = Played(rig, "Land"), jumps = Played(rig, "Jump");
        int dirt = rig.host.frame;
        // Stopping on the very frame of the landing sound matters: the runner has not moved on
        // yet, so the dust and puff can be compared with its position exactly.
        Assert.True(rig.host.RunUntil(() => Played(rig, "Land") > lands, 120), "never landed");
        var p = player.transform.position;
        Assert.Equal(1, Played(rig, "Land") - lands);
        var dust = LastShown("EffectDirt");
        Assert.True(dust.activeSelf);
        if (what == "a jump")
        {
            Assert.Equal(0, Played(rig, "Jump") - jumps);
            Assert.True(!player.jumping && !player.diving && !player.falling && !player.startJump);
            Assert.True(anim.GetBool("isRunning") && !anim.GetBool("isJumping") && !anim.GetBool("isDiving") && !anim.GetBool("isFalling"));
            Assert.Equal(new Vector3(p.X + 0.15f, p.Y - 0.55f, p.Z), dust.transform.position);
            Assert.False(LastShown("EffectPuff").activeSelf);
        }
        else
        {
            // Bounced: a new jump, its sound, the dust a little higher and a puff where the runner is.
            Assert.Equal(1, Played(rig, "Jump") - jumps);
            Assert.True(player.jumping && !player.diving && !player.startJump && !player.storedTap);
            // Read on the landing frame itself, the speed shows that the bounce has already been
            // given and the fall is over.
            Assert.True(player.rb.velocity.Y > 15f);
            Assert.Equal(new Vector3(p.X + 0.15f, p.Y - 0.5f, p.Z), dust.transform.position);
            var puff = LastShown("EffectPuff");
            Assert.True(puff.activeSelf);
            Assert.Equal(p, puff.transform.position);
        }
    }

    [Fact]
    public void Running_off_an_edge_falls_and_a_tap_past_the_coyote_time_is_kept()
    {
        using var rig = Running(out var player);
        var anim = rig.parts.playerAnimator;
        // The runner starts just past 2 and gets no tap, so it runs off the ground at the gap that
        // begins at 10.
        Assert.True(rig.host.RunUntil(() => !player.groundCheck, 300));
        Assert.True(player.falling && !player.jumping && !player.startJump);
        Assert.True(anim.GetBool("isFalling") && !anim.GetBool("isRunning") && !anim.GetBool("isJumping") && !anim.GetBool("isDiving"));
        // Six frames are 0.12 s in the air. The tap after them no longer starts a jump, so the
        // runner goes on falling with the tap stored.
        rig.host.RunFrames(6);
        rig.TapKey();
        rig.host.Step();
        Assert.True(player.storedTap && player.falling && !player.jumping);
    }
}
