/*
 * Tests box casts, raycasts, overlap checks and layer masks against boxes whose edges are known,
 * so that each expected distance can be worked out by hand. Most tests start from Layout or a
 * fresh PhysicsWorld and step it before they query, so the colliders are in place. Two tests also
 * check that repeated calls allocate nothing, by running them once or more before
 * Allocations.Steady measures them.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class QueryTests
{
    // A solid block on "Ground" spanning x -1..1, y -0.5..0.5, and a trigger on "Enemy" at x 3..4, y 0..1.
    static (PhysicsWorld w, BoxCollider2D block, BoxCollider2D trigger) Layout()
    {
        // The caller owns this world and has to dispose of it.
        var w = new PhysicsWorld();
        var block = w.Box("block", Vector2.Zero, new Vector2(2f, 1f));
        var trigger = w.Box("trigger", new Vector2(3.5f, 0.5f), new Vector2(1f, 1f), PhysicsWorld.EnemyLayer, trigger: true, tag: "Enemy");
        return (w, block, trigger);
    }

    /// <summary>
    /// Columns are the query box's centre, the mask's layers and the object expected. The box is 1
    /// by 0.1, so at y 0.54 its bottom is at 0.49, just under the block's top at 0.5, while at y
    /// 0.66 it is at 0.61. At x 2.3 it spans 1.8 to 2.8 and misses both objects; at x 1.45 its left
    /// edge is at 0.95, inside the block.
    /// </summary>
    public static TheoryData<float, float, string[], string?> Overlaps => new()
    {
        { 0f, 0.54f, new[] { "Ground" }, "block" },         // a thin box dipping into the block's top
        { 0f, 0.66f, new[] { "Ground" }, null },            // clear of it
        { 1.05f, 0f, new[] { "Ground" }, "block" },         // overlapping its right side
        { 3.5f, 0.5f, new[] { "Enemy" }, "trigger" },       // triggers are seen
        { 3.5f, 0.5f, new[] { "Ground" }, null },           // but only on the mask's layers
        { 0f, 0f, new[] { "Enemy" }, null },
        { 2.3f, 0.4f, new[] { "Ground", "Enemy" }, null },  // between the two
        { 1.45f, 0.25f, new[] { "Ground", "Enemy" }, "block" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_box_cast_of_distance_zero_is_an_overlap_test_against_the_mask(float x, float y, string[] layers, string? expected)
    {
        var (w, _, _) = Layout();
        // A deconstructed tuple can't be declared with using, so a second variable takes care of
        // the disposal.
        using var _w = w;
        w.Steps(1);
        var size = new Vector2(1f, 0.1f);
        var hit = w.physics.BoxCast(new Vector2(x, y), size, 0f, -Vector2.UnitY, 0f, w.physics.GetMask(layers));
        Assert.Equal(expected, hit ? hit.collider!.gameObject.name : null);
        // OverlapBox has to agree with the zero-length cast in each case, misses included.
        Assert.Equal(expected, w.physics.OverlapBox(new Vector2(x, y), size, 0f, w.physics.GetMask(layers))?.gameObject.name);
        if (hit) Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void A_short_cast_under_a_body_resting_on_a_box_finds_the_ground()
    {
        using var w = new PhysicsWorld();
        w.Box("ground", Vector2.Zero, new Vector2(10f, 1f));
        var ball = w.Ball("ball", new Vector2(0f, 1f), radius: 0.25f);
        w.Steps(80);
        // The ball sits on the Player layer, so this mask keeps the cast from finding the ball
        // itself.
        int ground = w.physics.GetMask("Ground");

        // The game's ground test: a flat box at the body's lowest point, cast a little way down.
        var feet = ball.position - new Vector2(0f, 0.25f);
        // The ball rests at about y 0.75, so the feet are at about 0.5 and the 0.02 high box
        // starts partly inside the ground. A cast that starts in an overlap must still count as a
        // hit.
        var hit = w.physics.BoxCast(feet, new Vector2(0.3f, 0.02f), 0f, -Vector2.UnitY, 0.05f, ground);
        Assert.True(hit, $"ball at {ball.position}");
        Assert.Equal("ground", hit.collider!.gameObject.name);

        // A box whose bottom is 0.04 above the ground's top reaches it within 0.05; one 0.1 above does not.
        var near = w.physics.BoxCast(new Vector2(0f, 0.5f + 0.04f + 0.01f), new Vector2(0.3f, 0.02f), 0f, -Vector2.UnitY, 0.05f, ground);
        Assert.True(near);
        // The true gap is 0.04; the range accepts a cast that stops up to 0.015 short of it.
        Assert.InRange(near.distance, 0.025f, 0.04f);
        Assert.False(w.physics.BoxCast(new Vector2(0f, 0.5f + 0.1f + 0.01f), new Vector2(0.3f, 0.02f), 0f, -Vector2.UnitY, 0.05f, ground));
    }

    [Fact]
    public void A_long_cast_reports_where_it_first_touches()
    {
        var (w, block, _) = Layout();
        using var _w = w;
        w.Steps(1);
        int all = Physics2D.AllLayers;

        var down = w.physics.BoxCast(new Vector2(0.2f, 3f), new Vector2(0.5f, 0.2f), 0f, -Vector2.UnitY, 5f, all);
        Assert.Same(block, down.collider);
        // From y 3 the box's bottom (2.9) meets the block's top (0.5) after 2.4 units.
        Assert.InRange(down.distance, 2.37f, 2.41f);
        // The fraction is the share of the cast's length that was covered, here about 2.4 / 5 =
        // 0.48.
        Assert.Equal(down.distance / 5f, down.fraction, 4);
        Assert.Equal(0f, down.normal.X, 3);
        Assert.Equal(1f, down.normal.Y, 3);
        Assert.Equal(0.5f, down.point.Y, 1);

        // Two units bring the box's bottom from 2.9 to 0.9, still above the block's top.
        Assert.False(w.physics.BoxCast(new Vector2(0.2f, 3f), new Vector2(0.5f, 0.2f), 0f, -Vector2.UnitY, 2f, all));

        // Sideways into the trigger, past the block's height.
        var side = w.physics.BoxCast(new Vector2(1.5f, 0.75f), new Vector2(0.2f, 0.2f), 0f, Vector2.UnitX, 10f, all);
        // The box spans y 0.65 to 0.85, over the block's top at 0.5 but within the trigger's 0 to
        // 1. Its right edge, at 1.6, meets the trigger's left side at 3 after 1.4 units.
        Assert.Equal("trigger", side.collider!.gameObject.name);
        Assert.InRange(side.distance, 1.37f, 1.41f);
        Assert.Equal(-1f, side.normal.X, 3);

        // From x -5 to the block's left side at -1 is 4 units.
        var ray = w.physics.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 10f, all);
        Assert.Same(block, ray.collider);
        Assert.Equal(4f, ray.distance, 2);
        Assert.Same(block, w.physics.OverlapPoint(new Vector2(0.9f, 0.4f)));
        Assert.Null(w.physics.OverlapPoint(new Vector2(1.1f, 0.4f)));
    }

    [Fact]
    public void GetMask_sets_the_named_layers_bits_without_allocating()
    {
        using var w = new PhysicsWorld();
        var p = w.physics;
        // Created once out here, so that storing the results adds no allocation to the measured
        // calls.
        var masks = new int[6];
        void Run()
        {
            masks[0] = p.GetMask("Ground");
            masks[1] = p.GetMask("Ground", "Enemy");
            masks[2] = p.GetMask("Ground", "Enemy", "Player");
            masks[3] = p.GetMask("Nothing", "Enemy");
            masks[4] = p.GetMask("Nothing");
            masks[5] = p.GetMask("Default");
        }
        Run();
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++) Run();
        }));
        // 3 << 8 is bits 8 and 9, and 7 << 8 adds bit 10. An unknown name adds no bit, so
        // "Nothing" alone gives 0. "Default" is layer 0 and gives 1, though PhysicsWorld never
        // names it.
        Assert.Equal(new[] { 1 << 8, 3 << 8, 7 << 8, 1 << 9, 0, 1 }, masks);
        // Bits 8 and 10: neither the order of the names nor a repeated one changes the mask. This
        // stays outside the measured part because the array itself allocates.
        Assert.Equal(5 << 8, p.GetMask(new[] { "Player", "Ground", "Ground" }));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var (w, _, _) = Layout();
        using var _w = w;
        w.Steps(1);
        int mask = Physics2D.AllLayers;
        // Covers a zero-length cast, a long cast, a ray and a point check, so each of these kinds
        // is warm before the count starts.
        void Run()
        {
            w.physics.BoxCast(new Vector2(0f, 0.6f), new Vector2(1f, 0.1f), 0f, -Vector2.UnitY, 0f, mask);
            w.physics.BoxCast(new Vector2(0.2f, 3f), new Vector2(0.5f, 0.2f), 0f, -Vector2.UnitY, 5f, mask);
            w.physics.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 10f, mask);
            w.physics.OverlapPoint(new Vector2(0.9f, 0.4f), mask);
        }
        for (int i = 0; i < 50; i++) Run();
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 100; i++) Run(); }));
    }
}
