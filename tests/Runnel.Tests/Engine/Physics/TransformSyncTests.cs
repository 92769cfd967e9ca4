/*
 * Changes transforms and collider sizes between steps and then queries the world at once, to pin
 * down when the physics takes such changes over. Found asks the same question through five kinds
 * of query and fails if they differ, and Apply carries out the change that a row of Changes names.
 * With autoSyncTransforms on, a query has to see a pending move by itself; with it off, a move
 * waits for SyncTransforms, a step or a rebuild of the shape. Expected positions after steps rest
 * on a step of 0.02 seconds.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

/// <summary>Queries made between steps see colliders and bodies where game code has just put them.</summary>
public class TransformSyncTests
{
    /// <summary>
    /// Queries take a bit mask and not a layer number, hence the shift.
    /// </summary>
    const int Ground = 1 << PhysicsWorld.GroundLayer;

    /// <summary>
    /// Returns the ground collider at a point, or null when all five queries find nothing there.
    /// The ray and the circle come from 3 units above, so that column must hold no other ground
    /// collider: a point just below a block would make them disagree with the box.
    /// </summary>
    static Collider2D? Found(PhysicsWorld w, Vector2 at)
    {
        var physics = w.physics;
        // A cast over zero distance works as an overlap test at the starting place.
        var box = physics.BoxCast(at, new Vector2(0.1f, 0.1f), 0f, Vector2.UnitY, 0f, Ground).collider;
        var overlap = physics.OverlapBox(at, new Vector2(0.1f, 0.1f), 0f, Ground);
        var point = physics.OverlapPoint(at, Ground);
        // Rays do not report a shape they start in: from above, down to the point.
        var ray = physics.Raycast(at + new Vector2(0f, 3f), -Vector2.UnitY, 3f, Ground).collider;
        var circle = physics.CircleCast(at + new Vector2(0f, 3f), 0.05f, -Vector2.UnitY, 3f, Ground).collider;
        // Every kind of query agrees.
        Assert.Equal(box, overlap);
        Assert.Equal(box, point);
        Assert.Equal(box, ray);
        Assert.Equal(box, circle);
        return box;
    }

    /// <summary>
    /// Each point tells the new state from the old one. Resized to 4 wide at x = 10, the block
    /// reaches 12, so 11.5 is covered, while the old width would end at 11. Scaled by 4 it spans -4
    /// to 4 and still covers the origin, so that row has no point it left. Turned by 90 degrees it
    /// is 1 wide and 2 tall, which takes in (0, 0.9) and gives up (0.9, 0).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?> Changes => new()
    {
        // What game code does to a 2 × 1 block at the origin, a point it now covers, and one it left.
        { "moved", new Vector2(10f, 3f), Vector2.Zero },
        { "moved then resized", new Vector2(11.5f, 3f), Vector2.Zero },
        { "rescaled", new Vector2(3.5f, 0f), null },
        { "turned", new Vector2(0f, 0.9f), new Vector2(0.9f, 0f) },
        { "parent moved", new Vector2(-6f, 2f), Vector2.Zero },
    };

    static void Apply(string change, BoxCollider2D block, GameObject parent)
    {
        var t = block.transform;
        switch (change)
        {
            case "moved": t.position = new Vector3(10f, 3f, 0f); break;
            case "moved then resized":
                t.position = new Vector3(10f, 3f, 0f);
                block.size = new Vector2(4f, 1f);
                break;
            case "rescaled": t.localScale = new Vector3(4f, 1f, 1f); break;
            case "turned": t.eulerAngles = new Vector3(0f, 0f, 90f); break;
            // The block's own transform is not written here; its world position changes through
            // the parent.
            case "parent moved": parent.transform.position = new Vector3(-6f, 2f, 0f); break;
            // An unknown name throws, so a row without a matching case fails instead of passing
            // with nothing changed.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_collider_changed_between_steps_is_found_where_it_now_is(string change, Vector2 now, Vector2? left)
    {
        using var w = new PhysicsWorld();
        var parent = w.scene.CreateObject("parent");
        var block = w.Box("block", Vector2.Zero, new Vector2(2f, 1f));
        block.transform.SetParent(parent.transform);
        // The world takes in the old place first; otherwise the later queries could pass without
        // any change having been followed.
        w.Steps(2);
        Assert.Same(block, Found(w, Vector2.Zero));

        Apply(change, block, parent);

        Assert.Same(block, Found(w, now));
        if (left is { } gone) Assert.Null(Found(w, gone));
        // The next step agrees with the queries: a ball dropped on the new place lands there.
        var ball = w.Ball("ball", now + new Vector2(0f, 2f));
        w.Steps(80);
        // The ball starts 2 above the point and comes to rest 0.75 above it on the blocks that lie
        // flat. On the turned one the top is at 1 and the point at 0.9, so it rests 0.35 above.
        // Had it fallen through, it would be far below.
        Assert.InRange(ball.position.Y, now.Y, now.Y + 1.5f);
    }

    [Fact]
    public void An_enemy_placed_on_a_platform_moved_in_the_same_call_finds_ground_under_it()
    {
        using var w = new PhysicsWorld();
        var platform = w.Box("platform", new Vector2(0f, 0f), new Vector2(3f, 0.5f));
        w.Steps(3);

        // The level streaming lays the platform ahead and puts an enemy on it, with no step in between.
        platform.transform.position = new Vector3(40f, 2f, 0f);
        platform.size = new Vector2(4f, 0.5f);
        // The platform's top is at 2 + 0.25 = 2.25; adding the radius 0.25 and a gap of 0.02 gives
        // the enemy's centre. At x = 41.5 it stands where the old width of 3 would end, so half of
        // the cast box depends on the new size.
        var enemy = w.Ball("enemy", new Vector2(41.5f, 2.25f + 0.25f + 0.02f), 0.25f, PhysicsWorld.EnemyLayer, "Enemy");
        var feet = enemy.position - new Vector2(0f, 0.25f);

        // The Ground mask keeps the cast from hitting the enemy's own collider. The box's lower
        // edge is at 2.26, about 0.01 above the platform.
        var hit = w.physics.BoxCast(feet, new Vector2(0.3f, 0.02f), 0f, -Vector2.UnitY, 0.05f, w.physics.GetMask("Ground"));
        Assert.Same(platform, hit.collider);
        Assert.InRange(hit.distance, 0f, 0.02f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_body_whose_transform_game_code_set_is_found_there_before_the_next_step(RigidbodyType2D type)
    {
        using var w = new PhysicsWorld();
        var rb = w.Ball("ball", new Vector2(0f, 5f), 0.5f);
        rb.bodyType = type;
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(1f, 0f);
        w.Steps(2);
        var collider = rb.GetComponent<CircleCollider2D>();
        Assert.Same(collider, w.physics.OverlapPoint(rb.position));

        rb.transform.position = new Vector3(7f, 5f, 0f);

        Assert.Same(collider, w.physics.OverlapPoint(new Vector2(7f, 5f)));
        Assert.Same(collider, w.physics.BoxCast(new Vector2(7f, 8f), new Vector2(0.2f, 0.2f), 0f, -Vector2.UnitY, 5f).collider);
        // Two steps at speed 1 had carried the body to x = 0.04, so this is the place it left.
        Assert.Null(w.physics.OverlapPoint(new Vector2(0.04f, 5f)));
        Assert.Equal(new Vector2(7f, 5f), rb.position);
        // A teleport keeps the velocity.
        w.Steps(1);
        // One step of 0.02 seconds at the kept speed of 1 takes it from 7 to 7.02.
        Assert.Equal(7.02f, rb.position.X, 3);
    }

    [Fact]
    public void Without_auto_sync_queries_see_moves_after_SyncTransforms_or_a_step_but_a_resize_at_once()
    {
        using var w = new PhysicsWorld();
        Assert.True(w.physics.autoSyncTransforms);
        var block = w.Box("block", Vector2.Zero, new Vector2(2f, 1f));
        w.Steps(1);
        w.physics.autoSyncTransforms = false;

        block.transform.position = new Vector3(10f, 0f, 0f);
        // The world still holds the block at the origin, so the new place is empty and the old one
        // is not.
        Assert.Null(w.physics.OverlapPoint(new Vector2(10f, 0f)));
        Assert.Same(block, w.physics.OverlapPoint(Vector2.Zero));
        w.physics.SyncTransforms();
        Assert.Same(block, w.physics.OverlapPoint(new Vector2(10f, 0f)));
        Assert.Null(w.physics.OverlapPoint(Vector2.Zero));

        // A new shape is built where the object stands now, not where the world last had it.
        block.transform.position = new Vector3(20f, 0f, 0f);
        block.size = new Vector2(4f, 1f);
        // Resizing alone brings the waiting move along: the rebuilt shape spans 18 to 22. The
        // point 21.5 needs both the new place and the new width, since the old width would end at
        // 21.
        Assert.Same(block, w.physics.OverlapPoint(new Vector2(21.5f, 0f)));
        Assert.Null(w.physics.OverlapPoint(new Vector2(10f, 0f)));

        block.transform.position = new Vector3(30f, 0f, 0f);
        w.Steps(1);
        Assert.Same(block, w.physics.OverlapPoint(new Vector2(31.5f, 0f)));
    }

    [Fact]
    public void Following_moved_colliders_before_each_query_allocates_nothing_once_warm()
    {
        using var w = new PhysicsWorld();
        var blocks = new List<BoxCollider2D>();
        for (int i = 0; i < 200; i++) blocks.Add(w.Box("b" + i, new Vector2(i * 2f, 0f), new Vector2(2f, 1f)));
        var runner = w.Ball("runner", new Vector2(1f, 2f));
        w.Steps(2);
        int hits = 0;
        // Moves and resizes one block, teleports the runner and then queries at that block. Tops
        // stay between 0.5 and 0.705, so the cast down from 1 and the point at 0.1 both hit in
        // every frame.
        void Frame(int f)
        {
            var block = blocks[f % blocks.Count];
            block.transform.position = new Vector3(block.transform.position.X, (f % 3) * 0.1f, 0f);
            block.size = new Vector2(2f, 1f + (f % 2) * 0.01f);
            runner.transform.position = new Vector3(f % blocks.Count * 2f, 2f, 0f);
            runner.velocity = Vector2.Zero;
            if (w.physics.BoxCast(new Vector2(f % blocks.Count * 2f, 1f), new Vector2(0.4f, 0.05f), 0f, -Vector2.UnitY, 1f, Ground)) hits++;
            if (w.physics.OverlapPoint(new Vector2(f % blocks.Count * 2f, 0.1f), Ground) != null) hits++;
            w.physics.Raycast(new Vector2(-1f, 0.2f), Vector2.UnitX, 50f, Ground);
            // Stepping in one frame out of four leaves changes waiting in the others, so the
            // queries themselves have to take them over.
            if (f % 4 == 0) w.Steps(1);
        }
        for (int f = 0; f < 400; f++) Frame(f);
        // The quietest of a few windows, each counting its own hits.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            hits = 0;
            for (int f = 0; f < 400; f++) Frame(f);
        }));
        Assert.Equal(800, hits); // two per frame: the cast and the point test
    }
}
