/*
 * Checks the level's props after they are placed: the ring of corn coins, the shared bobbing of
 * those coins and the spring's bounce animation. Each test builds a LevelRig and works on its real
 * controls. Coins go through ResetCoins, PlaceCoin and then StartBobbing, in that order, as an
 * attempt does, while the spring is placed by the level set-up. Time moves only when the rig's
 * host runs frames, so heights and animation times can be compared with computed values.
 */
using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.Level;

/// <summary>
/// CoinControl is reached through a static instance that must belong to the current rig, so these
/// tests may not run beside others that build one.
/// </summary>
[Collection("LevelSingletons")]
public class PropTests
{
    [Fact]
    public void The_corn_ring_reuses_its_first_coin_and_a_reset_starts_it_again()
    {
        using var rig = new LevelRig("1,0,30", coinRingSize: 3);
        var control = CoinControl.instance;
        Assert.Same(rig.coinControl, control);
        control.ResetCoins();
        Assert.All(rig.coins, c => Assert.False(c.gameObject.activeSelf));

        for (int i = 0; i < 4; i++) control.PlaceCoin(new Vector3(i, 1f, 0f));
        // Listed in ring order: the fourth coin, at x = 3, has taken the first slot.
        Assert.Equal("3,1 1,1 2,1", rig.ShownCoins());

        rig.coins[1].gameObject.SetActive(false); // taken by the character
        control.PlaceCoin(new Vector3(7f, 2f, 0f));
        Assert.True(rig.coins[1].gameObject.activeSelf);
        Assert.Equal(new Vector3(7f, 2f, 0f), rig.coins[1].localPosition);

        control.ResetCoins();
        Assert.Equal("", rig.ShownCoins());
        // Slot 1 was used last, yet this coin lands in slot 0, because the reset rewinds the ring
        // as well as hiding it.
        control.PlaceCoin(new Vector3(5f, 1f, 0f));
        Assert.Equal("5,1", rig.ShownCoins());
        Assert.True(rig.coins[0].gameObject.activeSelf);
    }

    [Fact]
    public void Coins_bob_together_on_the_attempt_s_clock_and_stand_still_at_time_scale_zero()
    {
        using var rig = new LevelRig("1,0,30", coinRingSize: 3);
        rig.temp.host.RunFrames(23); // time passes before the attempt: the corn's clock does not count it
        rig.coinControl.ResetCoins();
        rig.coinControl.PlaceCoin(new Vector3(1f, 1f, 0f));
        rig.coinControl.PlaceCoin(new Vector3(2f, 3f, 0f));
        rig.temp.host.RunFrames(5);
        Assert.Equal(1f, rig.coins[0].localPosition.Y); // still until the run begins
        rig.coinControl.StartBobbing();
        rig.temp.host.RunFrames(17);
        int steps = rig.coinControl.attemptSteps;
        Assert.InRange(steps, 13, 15); // 17 frames of 1/60 s in steps of 0.02 s
        // The expected height follows from the step count alone: 14 steps are 0.28 s, and sin(1.4)
        // * 0.05 is about 0.049.
        float bob = MathF.Sin(steps * rig.scene.time.fixedDeltaTime * 5f) * 0.05f;
        // A bob near zero would let the height checks pass for coins that never moved.
        Assert.True(MathF.Abs(bob) > 0.01f);
        Assert.Equal(1f + bob, rig.coins[0].localPosition.Y, 5);
        Assert.Equal(3f + bob, rig.coins[1].localPosition.Y, 5);
        Assert.Equal(bob, rig.coins[2].localPosition.Y, 5); // a hidden coin bobs too, at its stored place
        Assert.Equal(1f, rig.coins[0].localPosition.X);

        rig.scene.time.timeScale = 0f;
        rig.temp.host.Step();
        float still = rig.coins[0].localPosition.Y;
        rig.temp.host.RunFrames(30);
        Assert.Equal(still, rig.coins[0].localPosition.Y);

        // The next attempt's corn starts from the same height again, however long the game has run.
        rig.scene.time.timeScale = 1f;
        rig.coinControl.ResetCoins();
        Assert.Equal(0, rig.coinControl.attemptSteps);
        rig.coinControl.PlaceCoin(new Vector3(1f, 1f, 0f));
        rig.coinControl.StartBobbing();
        // One frame of this host lasts exactly one fixed step, so running as many frames as there
        // were steps before must give the same bob.
        var host = new HeadlessHost(rig.scene, rig.scene.time.fixedDeltaTime);
        host.RunFrames(steps);
        Assert.Equal(1f + bob, rig.coins[0].localPosition.Y, 5);
    }

    [Fact]
    public void A_placed_spring_is_idle_and_each_landing_restarts_its_bounce()
    {
        using var rig = new LevelRig("1,0,2 30,0,1 1,0,30");
        rig.SetUp();
        var anim = rig.springs[0].GetComponent<Animator>()!;
        Assert.Equal("SpringIdle", anim.GetCurrentStateName());

        var spring = rig.springs[0].GetComponent<Spring>()!;
        spring.SpringBounce();
        // Lets the bounce get well under way, so that the zero after the second landing shows a
        // restart.
        rig.temp.host.RunFrames(20);
        Assert.Equal("SpringBounce", anim.GetCurrentStateName());
        Assert.True(anim.normalizedTime > 0.2f);
        spring.SpringBounce();
        Assert.Equal(0f, anim.normalizedTime);

        // Streamed again, the spring is idle once more.
        rig.SetUp();
        // A new set-up starts the rings again, so the same spring object is placed and the
        // animator held from before is still the right one.
        Assert.Equal("SpringIdle", anim.GetCurrentStateName());
    }
}
