/*
 * Asks one PhysicsWorld the same question twice, with axisAlignedOverlaps off and then on, and
 * takes the first answer as the expected one. The box test scatters colliders, notes a rectangle
 * for each box, and hands the rectangles to Queries, which yields query boxes lazily as the test
 * loop consumes them. The circle test probes a single block. The random sources have fixed seeds,
 * so a failing query comes back on the next run.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

/// <summary>
/// Overlap tests of an unturned box decide by rectangles where they can: the answers must be those of the distance
/// test, for boxes, turned boxes, circles and bodies, clear of each other, overlapping, or just touching.
/// </summary>
public class AxisAlignedOverlapTests
{
    [Fact]
    public void Unturned_box_overlaps_answer_as_the_distance_test_does()
    {
        using var w = new PhysicsWorld();
        var random = new System.Random(20);
        var rectangles = new List<(Vector2 min, Vector2 max)>();
        for (int i = 0; i < 40; i++)
        {
            // Positions fall on a half-unit grid from -10 to 9.5 and sizes on quarters from 0.25
            // to 2, so the edges worked out below carry no float rounding.
            var box = w.Box($"box{i}", new Vector2(random.Next(-20, 20) * 0.5f, random.Next(-20, 20) * 0.5f),
                new Vector2(0.25f + random.Next(8) * 0.25f, 0.25f + random.Next(8) * 0.25f));
            if (i % 7 == 3) box.transform.localEulerAngles = new Vector3(0, 0, 30f);
            if (i % 5 == 1) box.offset = new Vector2(0.125f, -0.25f);
            // The turn is not counted here, so the six boxes turned by 30 get a rectangle that
            // only approximates them; for the others it is the box itself.
            var middle = new Vector2(box.transform.position.X, box.transform.position.Y) + box.offset;
            rectangles.Add((middle - box.size * 0.5f, middle + box.size * 0.5f));
        }
        for (int i = 0; i < 8; i++) w.Ball($"ball{i}", new Vector2(i * 2.5f - 10f, 3f), 0.3f);
        var walker = w.Box("walker", new Vector2(40f, 0f), new Vector2(1f, 1f), PhysicsWorld.EnemyLayer, tag: "Enemy");
        walker.gameObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        w.Steps(1);

        var mask = w.physics.GetMask("Ground", "Enemy", "Player");
        int hits = 0, misses = 0, checks = 0;
        foreach (var (centre, size) in Queries(random, rectangles))
        {
            w.physics.axisAlignedOverlaps = false;
            var expected = w.physics.OverlapBox(centre, size, 0f, mask);
            // A cast of zero length is an overlap that also reports a point and a normal, so those
            // can be compared too.
            var expectedCast = w.physics.BoxCast(centre, size, 0f, -Vector2.UnitY, 0f, mask);
            w.physics.axisAlignedOverlaps = true;
            Assert.Same(expected, w.physics.OverlapBox(centre, size, 0f, mask));
            var cast = w.physics.BoxCast(centre, size, 0f, -Vector2.UnitY, 0f, mask);
            Assert.Same(expectedCast.collider, cast.collider);
            Assert.Equal(expectedCast.point, cast.point);
            Assert.Equal(expectedCast.normal, cast.normal);
            if (expected != null) hits++;
            else misses++;
            checks++;
        }
        // The sample reaches both answers plenty of times.
        Assert.True(hits > 100 && misses > 100, $"{hits} hits, {misses} misses of {checks}");
    }

    [Fact]
    public void Circle_overlaps_answer_as_the_distance_test_does()
    {
        using var w = new PhysicsWorld();
        w.Box("block", Vector2.Zero, new Vector2(2f, 1f));
        w.Steps(1);
        var random = new System.Random(5);
        for (int i = 0; i < 2000; i++)
        {
            // The block spans -1 to 1 by -0.5 to 0.5, so centres fall inside it, beside it and off
            // its corners.
            var centre = new Vector2((float)(random.NextDouble() * 5 - 2.5), (float)(random.NextDouble() * 3 - 1.5));
            float r = (float)random.NextDouble() * 0.5f;
            w.physics.axisAlignedOverlaps = false;
            var expected = w.physics.CircleCast(centre, r, Vector2.UnitX, 0f).collider;
            w.physics.axisAlignedOverlaps = true;
            Assert.Same(expected, w.physics.CircleCast(centre, r, Vector2.UnitX, 0f).collider);
        }
    }

    // Boxes at random, then boxes set just touching each collider's sides and corners (skins included), and a little
    // either side of touching.
    static IEnumerable<(Vector2 centre, Vector2 size)> Queries(System.Random random, List<(Vector2 min, Vector2 max)> rectangles)
    {
        for (int i = 0; i < 3000; i++)
            yield return (new Vector2((float)(random.NextDouble() * 24 - 12), (float)(random.NextDouble() * 24 - 12)),
                new Vector2(0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble()));
        foreach (var (min, max) in rectangles)
        {
            var mid = (min + max) * 0.5f;
            var size = new Vector2(0.5f, 0.25f);
            // 0.0199 and 0.0201 bracket 0.02 closely, and -0.001 pushes the boxes into each other.
            foreach (float skin in new[] { 0f, 0.01f, 0.02f, 0.0199f, 0.0201f, 0.03f, -0.001f })
            {
                yield return (new Vector2(max.X + size.X * 0.5f + skin, mid.Y), size);
                yield return (new Vector2(mid.X, min.Y - size.Y * 0.5f - skin), size);
                // 0.7071 is about 1/√2: a skin of 0.02 leaves about 0.0141 on each axis, which
                // puts the corners 0.02 apart in a straight line. Per-axis gaps and distance
                // differ only at corners like this.
                yield return (new Vector2(max.X + size.X * 0.5f + skin * 0.7071f, max.Y + size.Y * 0.5f + skin * 0.7071f), size);
            }
        }
    }
}
