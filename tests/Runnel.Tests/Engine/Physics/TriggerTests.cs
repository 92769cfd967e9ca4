/*
 * Checks what triggers report, what they leave alone and what they cost. Counting or logging
 * behaviours are attached to both the trigger and the body that meets it, the world is stepped,
 * and the two records are compared, since one overlap has to reach both sides once. The scenarios
 * cover resting, falling, kinematic and very fast bodies, as well as the layer matrix and the
 * query switch for triggers. TriggerCounter serves where allocations are measured, ContactLog
 * where the list of contacts matters.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class TriggerTests
{
    /// <summary>Counts entries without allocating, so that a measurement sees only the world's own allocations.</summary>
    sealed class TriggerCounter : Behaviour
    {
        public int entries;
        public Collider2D? last;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            entries++;
            last = other;
        }
    }

    /// <summary>
    /// Box-shaped counterpart of the world's Ball helper. It reaches 0.25 below its centre as the
    /// ball does, and with rotation frozen it cannot tip, so both shapes share the same expected
    /// rest height.
    /// </summary>
    static Rigidbody2D Crate(PhysicsWorld w, string name, Vector2 position)
    {
        var go = w.scene.CreateObject(name);
        go.layer = PhysicsWorld.PlayerLayer;
        go.transform.position = new Vector3(position, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        return rb;
    }

    [Theory]
    [InlineData(false, false)] // a ball standing in a trigger
    [InlineData(true, false)]  // a crate standing in one
    [InlineData(false, true)]  // a ball dropped through a tall trigger, again and again
    [InlineData(true, true)]
    public void A_body_in_a_trigger_allocates_nothing_after_warm_up(bool crate, bool falling)
    {
        using var w = new PhysicsWorld();
        BoxCollider2D zone;
        // This zone reaches up to y = 5 and the body starts at 6, so putting it back takes it out
        // of the zone and the next fall counts as a new entry.
        if (falling) zone = w.Box("zone", new Vector2(0f, 0f), new Vector2(4f, 10f), layer: 0, trigger: true, tag: "Zone");
        else
        {
            w.Box("ground", Vector2.Zero, new Vector2(10f, 1f));
            // The zone spans 0.5 to 2.5, so the body starts inside it at y = 1 and stays inside
            // when it rests on the ground.
            zone = w.Box("zone", new Vector2(0f, 1.5f), new Vector2(4f, 2f), layer: 0, trigger: true, tag: "Zone");
        }
        var zoneCount = zone.gameObject.AddComponent<TriggerCounter>();
        var start = new Vector2(0f, falling ? 6f : 1f);
        var rb = crate ? Crate(w, "body", start) : w.Ball("body", start);
        var count = rb.gameObject.AddComponent<TriggerCounter>();

        // Dropped anew every 40 frames: it enters the trigger about 20 frames after each drop.
        int frame = 0;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++, frame++)
            {
                if (falling && frame % 40 == 0)
                {
                    rb.transform.position = new Vector3(start, 0f);
                    rb.velocity = Vector2.Zero;
                }
                w.Steps(1);
            }
        }

        // 200 is a multiple of 40, so the warm-up holds five whole drops and the measurement
        // begins with a fresh one.
        Frames(200);
        int entered = count.entries, measuredFrom = frame;
        // The quietest of a few windows: a one-off of the runtime's under a loaded machine is not the physics'.
        Assert.Equal(0, Allocations.Steady(() => Frames(400)));
        // Taken from the counter and not assumed to be 400, because Steady may run its action more
        // than once.
        int measured = frame - measuredFrom;

        Assert.Same(zone, count.last);
        Assert.Same(rb.GetComponent<Collider2D>(), zoneCount.last);
        Assert.Equal(count.entries, zoneCount.entries);
        // Each window holds whole cycles of 40 frames with one entry in each, so a single window
        // of 400 adds exactly ten.
        if (falling) Assert.Equal(entered + measured / 40, count.entries);
        else
        {
            // One overlap, one entry; the trigger holds nothing up, the ground does.
            Assert.Equal(1, count.entries);
            Assert.Equal(0.75f, rb.position.Y, 1);
        }
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below; one without a case throws.
    /// </summary>
    public static TheoryData<string> PassingThrough => new() { "static trigger", "moving trigger", "trigger body", "fast body" };

    [Theory]
    [MemberData(nameof(PassingThrough))]
    public void A_trigger_reports_both_sides_once_and_never_pushes(string setup)
    {
        using var w = new PhysicsWorld();
        Collider2D trigger;
        Rigidbody2D mover;
        // Each case sets its own proof that the trigger did not hold or push anything; it is
        // evaluated after the steps.
        Func<bool> passed;
        switch (setup)
        {
            case "static trigger":
            {
                trigger = w.Box("trigger", Vector2.Zero, new Vector2(2f, 0.5f), layer: 0, trigger: true);
                mover = w.Ball("mover", new Vector2(0f, 1f));
                passed = () => mover.position.Y < -3f;
                break;
            }
            case "moving trigger":
            {
                // A kinematic hazard sweeps through a ball standing on the ground.
                w.Box("ground", Vector2.Zero, new Vector2(20f, 1f));
                var ball = w.Ball("ball", new Vector2(0f, 0.75f));
                // With a radius of 0.4 the hazard dips to 0.35, below the ground's top at 0.5, yet
                // its log is expected to hold the ball alone.
                var hazard = w.Ball("hazard", new Vector2(-3f, 0.75f), 0.4f, PhysicsWorld.EnemyLayer);
                hazard.bodyType = RigidbodyType2D.Kinematic;
                hazard.velocity = new Vector2(3f, 0f);
                trigger = hazard.GetComponent<CircleCollider2D>()!;
                // Set before the first step, so the hazard never meets the ball as a solid body.
                trigger.isTrigger = true;
                // The hazard covers 3 × 2.4 = 7.2 units in 120 steps and ends near x = 4.2. The
                // ball it swept through must still be in place and at rest.
                passed = () => hazard.position.X > 3f && MathF.Abs(ball.position.X) < 0.01f && ball.velocity.Length() < 0.01f;
                mover = ball;
                break;
            }
            case "trigger body":
            {
                // A body with only a trigger falls through the ground, and the ground hears of it.
                trigger = w.Box("ground", Vector2.Zero, new Vector2(10f, 1f));
                mover = w.Ball("pickup", new Vector2(0f, 2f));
                mover.GetComponent<CircleCollider2D>()!.isTrigger = true;
                passed = () => mover.position.Y < -3f;
                break;
            }
            case "fast body":
            {
                // Swept body through a trigger thinner than one step of its travel.
                trigger = w.Box("trigger", new Vector2(5f, 0f), new Vector2(0.1f, 4f), layer: 0, trigger: true);
                mover = w.Ball("bullet", new Vector2(0f, 0f), 0.1f);
                mover.gravityScale = 0f;
                mover.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
                // At 60 units a second a step covers 1.2, so the bullet stands at 4.8 and then at
                // 6. With a radius of 0.1 it touches the trigger, 4.95 to 5.05, at neither place;
                // the entry has to come from the sweep.
                mover.velocity = new Vector2(60f, 0f);
                passed = () => mover.position.X > 10f && mover.velocity.X > 59.9f;
                break;
            }
            default: throw new ArgumentException(setup);
        }
        var triggerLog = trigger.gameObject.AddComponent<ContactLog>();
        var moverLog = mover.gameObject.AddComponent<ContactLog>();

        w.Steps(120);

        Assert.True(passed(), $"{mover.name} went on at {mover.position}, {mover.velocity}");
        // Comparing whole lists also rules out a second report of the same overlap.
        Assert.Equal(new[] { trigger }, moverLog.triggers);
        Assert.Equal(new Collider2D[] { mover.GetComponent<CircleCollider2D>()! }, triggerLog.triggers);
    }

    [Fact]
    public void Triggers_keep_to_the_layer_matrix_and_static_ones_do_not_meet_static_colliders()
    {
        using var w = new PhysicsWorld();
        // The zone is on the enemy layer, so a body on the player layer must pass unnoticed.
        w.physics.IgnoreLayerCollision(PhysicsWorld.EnemyLayer, PhysicsWorld.PlayerLayer);
        var zone = w.Box("zone", Vector2.Zero, new Vector2(4f, 4f), PhysicsWorld.EnemyLayer, trigger: true, tag: "Enemy");
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // A block laid inside the trigger.
        var block = w.Box("block", new Vector2(0f, -1f), new Vector2(1f, 1f));
        var blockLog = block.gameObject.AddComponent<ContactLog>();
        var ignored = w.Ball("ignored", new Vector2(-1f, 0f));
        ignored.gravityScale = 0f;
        var ignoredLog = ignored.gameObject.AddComponent<ContactLog>();
        var seen = w.Ball("seen", new Vector2(1f, 0f), layer: 0, tag: "Untagged");
        // Without gravity both balls stay inside the zone, which spans -2 to 2, and clear of the
        // block.
        seen.gravityScale = 0f;

        w.Steps(10);

        Assert.Empty(ignoredLog.entries);
        Assert.Empty(blockLog.entries);
        Assert.Equal(new[] { "trigger:seen" }, zoneLog.entries);
        // Queries still see the trigger, and leave it out when asked to.
        Assert.Same(zone, w.physics.OverlapPoint(new Vector2(1.8f, 1.8f)));
        w.physics.queriesHitTriggers = false;
        Assert.Null(w.physics.OverlapPoint(new Vector2(1.8f, 1.8f)));
        // The cast starts inside the zone, and with triggers left out it goes on down to the
        // block.
        Assert.Same(block, w.physics.BoxCast(new Vector2(0f, 1.5f), new Vector2(0.2f, 0.2f), 0f, -Vector2.UnitY, 5f).collider);
    }
}
