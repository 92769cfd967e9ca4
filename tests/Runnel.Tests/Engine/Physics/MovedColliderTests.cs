/*
 * Drives two identically built Stages in lockstep, one with followMovedOnly on and one with it
 * off, the latter giving the expected answers. Each round applies one random change to the same
 * mover in both, now and then steps both worlds, then compares the bodies and the results of an
 * overlap, a ray and a box cast. Random values are drawn once per round, outside the loops over
 * the stages, because a draw per stage would make the worlds drift apart.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

/// <summary>
/// Queries follow only the colliders and bodies whose objects changed since the last following: two worlds, one
/// that looks at every collider before each query, must answer every query alike, however the objects move.
/// </summary>
public class MovedColliderTests
{
    /// <summary>
    /// One world with its movable objects. Both stages must fill their lists in the same order,
    /// since the test uses one index to reach the matching object in each.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public readonly PhysicsWorld w = new();
        public readonly List<Transform> movers = new();
        public readonly List<Rigidbody2D> bodies = new();

        public Stage(bool movedOnly)
        {
            w.physics.followMovedOnly = movedOnly;
            for (int i = 0; i < 30; i++)
            {
                var box = w.Box($"block{i}", new Vector2(i * 1.5f - 20f, (i % 5) - 2f), new Vector2(1f, 0.5f));
                // Ten of the thirty blocks can move; with the six walkers that makes sixteen
                // movers, blocks first.
                if (i % 3 == 0) movers.Add(box.transform);
            }
            for (int i = 0; i < 6; i++)
            {
                // Walkers: kinematic bodies with a child collider, moved by setting their objects' places.
                var walker = w.Box($"walker{i}", new Vector2(i * 3f - 8f, 4f), new Vector2(0.6f, 0.6f), PhysicsWorld.EnemyLayer, tag: "Enemy");
                var rb = walker.gameObject.AddComponent<Rigidbody2D>();
                rb.bodyType = RigidbodyType2D.Kinematic;
                // The child is not a mover itself: its collider changes place only through its
                // parent, so a query must notice a move made higher up.
                var child = w.scene.CreateObject($"feet{i}", walker.transform);
                child.layer = PhysicsWorld.EnemyLayer;
                child.transform.localPosition = new Vector3(0f, -0.4f, 0f);
                child.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.1f);
                movers.Add(walker.transform);
                bodies.Add(rb);
            }
            w.Steps(1);
        }

        public void Dispose() => w.Dispose();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Queries_answer_alike_whether_they_follow_the_moved_objects_or_look_at_every_one(int seed)
    {
        using var quick = new Stage(movedOnly: true);
        using var full = new Stage(movedOnly: false);
        var random = new System.Random(seed);
        var mask = quick.w.physics.GetMask("Ground", "Enemy");
        int hits = 0;
        for (int round = 0; round < 1500; round++)
        {
            int which = random.Next(quick.movers.Count);
            var delta = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 0f);
            // Actions 0 to 3 come up once in ten each, and a plain move takes the other six.
            int action = random.Next(10);
            foreach (var s in new[] { quick, full })
            {
                var t = s.movers[which];
                switch (action)
                {
                    // Sets the width scale afresh between 0.5 and 1.5, so repeated picks do not
                    // shrink or grow the object without end.
                    case 0: t.localScale = new Vector3(1f + delta.X, 1f, 1f); break;
                    case 1: t.RotateZ(delta.Y * 90f); break;
                    case 2: t.gameObject.SetActive(!t.gameObject.activeSelf); break;
                    // The index wraps over the six bodies, so the body switched need not belong to
                    // the picked mover: mover 10, the first walker, switches body 4.
                    case 3: s.bodies[which % s.bodies.Count].simulated = !s.bodies[which % s.bodies.Count].simulated; break;
                    default: t.position += delta; break;
                }
            }
            // Only 60 of the 1500 rounds step, so in the others the queries meet changes that no
            // step has followed.
            if (round % 25 == 24)
                foreach (var s in new[] { quick, full }) s.w.Steps(1);

            for (int k = 0; k < quick.bodies.Count; k++)
                if (quick.bodies[k].position != full.bodies[k].position || quick.bodies[k].simulated != full.bodies[k].simulated)
                    Assert.Fail($"round {round}: body {k} stands at {quick.bodies[k].position}, not {full.bodies[k].position}");
            var centre = new Vector2((float)random.NextDouble() * 30f - 20f, (float)random.NextDouble() * 8f - 3f);
            var size = new Vector2(0.2f + (float)random.NextDouble() * 2f, 0.2f + (float)random.NextDouble());
            var a = quick.w.physics.OverlapBox(centre, size, 0f, mask);
            var b = full.w.physics.OverlapBox(centre, size, 0f, mask);
            // The worlds hold separate objects, so hits are matched by name, which is unique
            // within a stage; two misses compare as null and null.
            Assert.True(b?.gameObject.name == a?.gameObject.name, $"round {round}: the overlap found {a?.gameObject.name}, not {b?.gameObject.name}");
            var ra = quick.w.physics.Raycast(centre, Vector2.UnitX, 20f, mask);
            var rb = full.w.physics.Raycast(centre, Vector2.UnitX, 20f, mask);
            Assert.True(rb.collider?.gameObject.name == ra.collider?.gameObject.name, $"round {round}: the ray found {ra.collider?.gameObject.name}, not {rb.collider?.gameObject.name}");
            Assert.Equal(rb.point, ra.point);
            var ca = quick.w.physics.BoxCast(centre, size, 0f, -Vector2.UnitY, 3f, mask);
            var cb = full.w.physics.BoxCast(centre, size, 0f, -Vector2.UnitY, 3f, mask);
            Assert.Equal(cb.collider?.gameObject.name, ca.collider?.gameObject.name);
            Assert.Equal(cb.distance, ca.distance);
            if (a != null) hits++;
        }
        // Two worlds that find nothing would also agree, so over a tenth of the rounds must
        // overlap something.
        Assert.True(hits > 150, $"only {hits} overlaps: the sample does not reach the colliders");
        // And the bodies stand where the full pass put them.
        for (int i = 0; i < quick.bodies.Count; i++) Assert.Equal(full.bodies[i].position, quick.bodies[i].position);
    }
}
