/*
 * Tests when contact callbacks arrive and what they carry, for solid landings and for triggers.
 * Each test builds its objects with PhysicsWorld, adds behaviours that record or react to
 * contacts, steps the world and then reads what was noted. A contact is reported as it begins, so
 * many steps of rest still leave one entry. Switching an object off ends its contact, and meeting
 * it again counts as a new one.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_reaches_both_objects_once_after_the_step_with_the_other_side_and_normal()
    {
        using var w = new PhysicsWorld();
        var ground = w.Box("ground", new Vector2(0f, 0f), new Vector2(10f, 1f));
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var ball = w.Ball("ball", new Vector2(0f, 2f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        var mute = ball.gameObject.AddComponent<ContactLog>();
        // A disabled behaviour must get no callbacks, even while an enabled one on the same object
        // does.
        mute.enabled = false;

        w.Steps(100);

        Assert.Equal(new[] { "collision:ground" }, ballLog.entries);
        Assert.Equal(new[] { "collision:ball" }, groundLog.entries);
        Assert.Empty(mute.entries);

        // Each side gets the normal that points towards itself: up for the ball, down for the
        // ground.
        var seenByBall = ballLog.collisions[0];
        Assert.Equal("Ground", seenByBall.other);
        Assert.Equal(0f, seenByBall.normal.X, 3);
        Assert.Equal(1f, seenByBall.normal.Y, 3);
        Assert.True(seenByBall.relativeVelocity.Y < -3f, $"the ball was falling onto the ground: {seenByBall.relativeVelocity}");
        Assert.Equal(0.5f, seenByBall.point.Y, 1);
        // Dispatched after the step: the object's transform already shows where the body went.
        Assert.Equal(seenByBall.bodyY, seenByBall.transformY);

        // The ground has no body, so its bodyY is NaN; that is why the pose check above uses the
        // ball's log.
        var seenByGround = groundLog.collisions[0];
        Assert.Equal("Player", seenByGround.other);
        Assert.Equal(-1f, seenByGround.normal.Y, 3);
        Assert.Equal(-seenByBall.relativeVelocity, seenByGround.relativeVelocity);

        // Resting on the ground is one contact, not a new one each step.
        Assert.Equal(0.75f, ball.position.Y, 1);
    }

    [Fact]
    public void A_trigger_reports_entry_to_both_objects_and_lets_the_body_through()
    {
        using var w = new PhysicsWorld();
        var coin = w.Box("coin", new Vector2(0f, 0f), new Vector2(1f, 1f), layer: 0, trigger: true, tag: "Coin");
        var coinLog = coin.gameObject.AddComponent<ContactLog>();
        var ball = w.Ball("ball", new Vector2(0f, 1.5f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        w.Steps(60);

        Assert.Equal(new[] { "trigger:coin" }, ballLog.entries);
        Assert.Same(coin, ballLog.triggers[0]);
        Assert.Equal(new[] { "trigger:ball" }, coinLog.entries);
        Assert.True(ball.position.Y < -3f, $"the ball fell through the trigger: {ball.position}");
    }

    sealed class CoinTaker : Behaviour
    {
        public int taken;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.gameObject.CompareTag("Coin")) return;
            taken++;
            // This runs while contacts are being handed out, so the coin may be off before its own
            // callback is due.
            other.gameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_handler_may_switch_the_other_object_off_and_it_is_not_met_again_until_it_comes_back()
    {
        using var w = new PhysicsWorld();
        var coin = w.Box("coin", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), layer: 0, trigger: true, tag: "Coin");
        var coinLog = coin.gameObject.AddComponent<ContactLog>();
        var rb = w.Ball("player", new Vector2(0f, 1f));
        // Without gravity the ball moves down by its set velocity. The coin's top is at 0.25, so a
        // ball of radius 0.25 touches it at y 0.5.
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(0f, -2f);
        var taker = rb.gameObject.AddComponent<CoinTaker>();

        w.Steps(40);
        Assert.Equal(1, taker.taken);
        Assert.False(coin.gameObject.activeSelf);
        // The coin's own handler runs only if its turn came before the player's switched it off.
        Assert.True(coinLog.entries.Count <= 1);

        // The coin comes back in the player's way: a new contact, a new entry.
        coin.transform.position = new Vector3(rb.position + new Vector2(0f, -0.6f), 0f);
        // Shown only after the move. With the centres 0.6 apart and 0.25 taken up on each side, a
        // gap of 0.1 is left, so the new entry comes from the ball's motion and not from an
        // overlap at the start.
        coin.gameObject.SetActive(true);
        w.Steps(40);
        Assert.Equal(2, taker.taken);
    }
}
