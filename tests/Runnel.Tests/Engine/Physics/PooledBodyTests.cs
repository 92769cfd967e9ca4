using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

/// <summary>Bodies kept in pools and shown and hidden all through play, as the game's enemies and debris are.</summary>
public class PooledBodyTests
{
    sealed class LandingCounter : Behaviour
    {
        public int landings;
        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            if (collision.tag == "Ground") landings++;
        }
    }

    /// <summary>A hidden template with a body and a box, and copies of it made hidden, the way pools are filled.</summary>
    static GameObject[] Pool(PhysicsWorld w, int size)
    {
        var template = w.scene.CreateObject("body");
        template.layer = PhysicsWorld.EnemyLayer;
        template.transform.localScale = new Vector3(0.55f, 0.55f, 1f);
        template.AddComponent<Rigidbody2D>();
        template.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1.3f);
        template.AddComponent<LandingCounter>();
        template.SetActive(false);
        var pool = new GameObject[size];
        pool[0] = template;
        for (int i = 1; i < size; i++) pool[i] = w.scene.Instantiate(template);
        return pool;
    }

    [Theory]
    [InlineData(45, 1)] // the next body every 0.9 s, as the showcase drops them
    [InlineData(150, 8)] // the whole pool at once: a bigger pile than any seen while warming up
    public void Dropping_pooled_bodies_allocates_nothing_after_warm_up(int dropEvery, int dropCount)
    {
        // The quietest of a few whole runs, each on a world of its own with its first showings of the last copies:
        // garbage of the pools shows in every run, a one-off of the runtime's own (a rejit) in only one.
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++) least = Math.Min(least, DropRun(dropEvery, dropCount));
        Assert.Equal(0, least);
    }

    /// <summary>Bytes this thread allocated over 600 measured frames of one world's drops, after 300 to warm up.</summary>
    static long DropRun(int dropEvery, int dropCount)
    {
        using var w = new PhysicsWorld();
        w.Box("floor", new Vector2(-2.5f, -0.5f), new Vector2(5f, 3f));
        var slider = w.Box("slider", new Vector2(2.5f, 2.5f), new Vector2(2f, 1f));
        var grower = w.Box("grower", new Vector2(3.2f, -0.5f), new Vector2(1.5f, 3f));
        var pool = Pool(w, 8);
        var bodies = Array.ConvertAll(pool, go => go.GetComponent<Rigidbody2D>()!);
        var counters = Array.ConvertAll(pool, go => go.GetComponent<LandingCounter>()!);
        var random = new System.Random(7);
        int next = 0, frame = 0;

        // Every so often the next bodies are hidden, put back at the top and shown; bodies that fall off are
        // hidden. One static box slides and another changes width every frame.
        void Frames(int count, int every, int drops)
        {
            for (int i = 0; i < count; i++, frame++)
            {
                float t = frame * 0.02f;
                slider.transform.position = new Vector3(2.5f + MathF.Sin(t * 0.8f) * 1.5f, 2.5f, 0f);
                grower.size = new Vector2(1.5f + 0.75f * (1f + MathF.Sin(t * 1.3f)), 3f);
                if (frame % every == 0)
                    for (int k = 0; k < drops; k++)
                    {
                        var go = pool[next];
                        var rb = bodies[next];
                        next = (next + 1) % pool.Length;
                        go.SetActive(false);
                        go.transform.position = new Vector3((float)(random.NextDouble() * 7.0 - 3.5), 9.5f + 1.2f * k, 0f);
                        go.transform.eulerAngles = new Vector3(0f, 0f, (float)(random.NextDouble() * 60.0 - 30.0));
                        go.SetActive(true);
                        rb.velocity = Vector2.Zero;
                        rb.angularVelocity = (float)(random.NextDouble() * 180.0 - 90.0);
                    }
                w.Steps(1);
                foreach (var go in pool)
                    if (go.activeSelf && go.transform.position.Y < -4f) go.SetActive(false);
            }
        }

        // Less than one round of the pool: the last copies are shown for the first time while measuring.
        Frames(300, 45, 1);
        int landed = 0;
        foreach (var c in counters) landed += c.landings;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600, dropEvery, dropCount);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int landedAfter = 0;
        foreach (var c in counters) landedAfter += c.landings;
        Assert.True(landedAfter >= landed + 8, $"bodies kept landing while measured ({landed} then {landedAfter})");
        Assert.All(counters, c => Assert.True(c.landings > 0, "every copy was dropped and landed"));
        return allocated;
    }

    [Fact]
    public void A_pooled_copy_stays_out_of_the_world_until_shown_and_meets_the_ground_again_each_time()
    {
        using var w = new PhysicsWorld();
        w.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var pool = Pool(w, 2);
        var copy = pool[1];
        var rb = copy.GetComponent<Rigidbody2D>()!;
        var counter = copy.GetComponent<LandingCounter>()!;
        var ball = w.Ball("ball", new Vector2(-6f, 0.3f));
        ball.gravityScale = 0f;
        w.Steps(5);

        // Hidden where it was made: a cast finds nothing there and a ball passes through it.
        Assert.False(w.physics.BoxCast(Vector2.Zero, Vector2.One, 0f, Vector2.UnitY, 0f, w.physics.GetMask("Enemy")));
        ball.velocity = new Vector2(4f, 0f);
        w.Steps(150);
        Assert.True(ball.position.X > 5f, "the hidden copy did not stop the ball");

        // Moved while hidden: it reports where its object is, and is shown there.
        copy.transform.position = new Vector3(4f, 3f, 0f);
        Assert.Equal(new Vector2(4f, 3f), rb.position);
        copy.SetActive(true);
        Assert.True(w.physics.BoxCast(new Vector2(4f, 3f), new Vector2(0.1f, 0.1f), 0f, Vector2.UnitY, 0f));
        w.Steps(100);
        Assert.Equal(4f, rb.position.X, 2);
        Assert.Equal(0.55f * 1.3f / 2f, rb.position.Y, 1);
        Assert.Equal(1, counter.landings);

        // Each time it comes back and falls again, the contact begins anew.
        for (int round = 2; round <= 3; round++)
        {
            copy.SetActive(false);
            Assert.False(w.physics.BoxCast(rb.position, new Vector2(0.1f, 0.1f), 0f, Vector2.UnitY, 0f));
            copy.transform.position = new Vector3(-4f * (round - 1), 3f, 0f);
            copy.SetActive(true);
            w.Steps(100);
            Assert.Equal(-4f * (round - 1), rb.position.X, 2);
            Assert.Equal(round, counter.landings);
        }
    }

    [Fact]
    public void What_changes_on_a_hidden_object_holds_when_it_is_shown()
    {
        using var w = new PhysicsWorld();
        w.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var crate = w.Box("crate", new Vector2(3f, 2f), new Vector2(1f, 1f), layer: PhysicsWorld.EnemyLayer, tag: "Crate");
        crate.gameObject.SetActive(false);
        var faller = w.Ball("faller", new Vector2(0f, 3f));
        faller.gameObject.SetActive(false);
        w.Steps(5);

        // A body added to the hidden static box takes the box with it, and the box is then made twice as big; the
        // hidden ball goes onto a layer that passes through the ground.
        var crateBody = crate.gameObject.AddComponent<Rigidbody2D>();
        w.Steps(5);
        crate.transform.localScale = new Vector3(2f, 2f, 1f);
        w.physics.IgnoreLayerCollision(PhysicsWorld.PlayerLayer, PhysicsWorld.GroundLayer);
        faller.gameObject.layer = PhysicsWorld.PlayerLayer;
        crate.gameObject.SetActive(true);
        faller.gameObject.SetActive(true);
        w.Steps(100);

        Assert.Same(crateBody, crate.attachedRigidbody);
        Assert.Equal(1f, crateBody.position.Y, 1);
        Assert.Equal(1f, crate.bounds.center.Y, 1);
        Assert.True(faller.position.Y < -2f, "the ball's layer passes through the ground");
        Assert.Equal(crate, w.physics.OverlapPoint(new Vector2(3.8f, 1.8f)));
        Assert.Null(w.physics.OverlapPoint(new Vector2(3f, 2.2f)));
    }
}
