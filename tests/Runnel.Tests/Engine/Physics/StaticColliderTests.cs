/*
 * Checks that colliders without a moving body follow changes to their position, size and offset,
 * both in collisions and in BoxCast queries, and that making such changes costs no allocations
 * after warm-up. Each test builds its own PhysicsWorld, lays blocks, changes them from outside and
 * then steps the world or casts into it. The expected heights follow from a block's top edge plus
 * the ball's radius of 0.25. The two allocation tests run one local routine for warm-up and then
 * again inside Allocations.Steady, so that pools have reached their size before anything is
 * measured.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class StaticColliderTests
{
    sealed class ContactCounter : Behaviour
    {
        public int collisions;
        protected override void OnCollisionEnter2D(Collision2D collision) => collisions++;
    }

    [Fact]
    public void A_body_lands_on_a_block_that_was_moved_under_it()
    {
        using var w = new PhysicsWorld();
        var block = w.Box("block", new Vector2(0f, 0f), new Vector2(2f, 1f));
        w.Steps(2);
        // The level streaming takes a block from its ring and puts it ahead.
        block.transform.position = new Vector3(30f, -1f, 0f);
        var overOld = w.Ball("overOld", new Vector2(0f, 2f));
        var overNew = w.Ball("overNew", new Vector2(30f, 1f));
        w.Steps(80);
        Assert.True(overOld.position.Y < -2f, "nothing is left where the block was");
        // The block's centre is at -1 and its half height is 0.5, so its top is at -0.5 and the
        // ball's centre rests 0.25 above that.
        Assert.Equal(-0.25f, overNew.position.Y, 1);
        Assert.Equal(new Vector3(29f, -1.5f, 0f), block.bounds.min);
    }

    [Fact]
    public void A_resized_block_is_met_where_its_new_size_and_offset_say()
    {
        using var w = new PhysicsWorld();
        var block = w.Box("block", new Vector2(20f, 0f), new Vector2(1f, 1f));
        w.Steps(1);
        // The probe tells the two widths apart: a block 1 wide at x = 20 ends at 20.5, one 4 wide
        // ends at 22.
        var probe = new Vector2(21.5f, 0f);
        Assert.False(w.physics.BoxCast(probe, new Vector2(0.2f, 0.2f), 0f, Vector2.UnitY, 0f));
        var from = new Vector2(21.5f, 3f);
        Assert.False(w.physics.BoxCast(from, new Vector2(0.2f, 0.2f), 0f, -Vector2.UnitY, 5f));

        block.size = new Vector2(4f, 1f);
        Assert.True(w.physics.BoxCast(probe, new Vector2(0.2f, 0.2f), 0f, Vector2.UnitY, 0f));
        var down = w.physics.BoxCast(from, new Vector2(0.2f, 0.2f), 0f, -Vector2.UnitY, 5f);
        // The cast box's lower edge starts at 2.9 and the block's top is at 0.5, so it travels
        // about 2.4; the range leaves room for the engine's contact margin.
        Assert.InRange(down.distance, 2.37f, 2.41f);

        // Taller and shifted down: the top stays at 0.5, as ground blocks of different heights are laid.
        block.size = new Vector2(4f, 21f);
        // The centre moves to -10 and the half height is 10.5, which gives a top of 0.5 and a
        // bottom of -20.5.
        block.offset = new Vector2(0f, -10f);
        Assert.Equal(0.5f, block.bounds.max.Y, 4);
        Assert.Equal(-20.5f, block.bounds.min.Y, 4);
        down = w.physics.BoxCast(from, new Vector2(0.2f, 0.2f), 0f, -Vector2.UnitY, 5f);
        Assert.InRange(down.distance, 2.37f, 2.41f);
        Assert.True(w.physics.BoxCast(new Vector2(20f, -20f), new Vector2(0.2f, 0.2f), 0f, Vector2.UnitY, 0f));

        var ball = w.Ball("ball", new Vector2(21.5f, 2f));
        w.Steps(80);
        Assert.Equal(0.75f, ball.position.Y, 1);

        // Shrinking takes the far part away again.
        block.size = new Vector2(1f, 21f);
        // The block now ends at x = 20.5 while the ball's left edge is at 21.25, so nothing
        // carries it any more.
        w.Steps(60);
        Assert.True(ball.position.Y < -1f);
    }

    [Fact]
    public void Moving_and_resizing_blocks_allocates_nothing_once_warm()
    {
        using var w = new PhysicsWorld();
        var blocks = new List<BoxCollider2D>();
        for (int i = 0; i < 50; i++) blocks.Add(w.Box("b" + i, new Vector2(i * 3f, 0f), new Vector2(2f, 1f)));
        var ball = w.Ball("ball", new Vector2(0f, 2f));
        // The layout depends on the round number alone, so the measured rounds replay the layouts
        // of the warm-up and should need no more contacts than the pool already holds.
        void Relay(int round)
        {
            for (int i = 0; i < blocks.Count; i++)
            {
                blocks[i].transform.position = new Vector3(i * 3f + (round % 3), -(round % 2), 0f);
                blocks[i].size = new Vector2(2f + (round + i) % 4, 1f + round % 5);
                // The offset cancels the added height, so the top is at 0.5 in even rounds and
                // -0.5 in odd ones. In round 7 the height is 3, the offset -1 and y is -1, so the
                // top is -1 - 1 + 1.5 = -0.5.
                blocks[i].offset = new Vector2(0f, -(round % 5) * 0.5f);
            }
            // Putting the ball back at rest keeps it from falling away, so that it meets the
            // blocks in later rounds too.
            ball.transform.position = new Vector3(0f, 2f, 0f);
            ball.velocity = Vector2.Zero;
            w.Steps(3);
        }
        // Warm-up: Aether pools its contacts, and the pool grows to the most contacts ever alive at once.
        for (int pass = 0; pass < 3; pass++)
            for (int r = 0; r < 20; r++) Relay(r);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int r = 0; r < 20; r++) Relay(r);
        }));
    }

    [Fact]
    public void Bodies_running_over_a_streamed_level_allocate_nothing_once_warm()
    {
        using var w = new PhysicsWorld();
        var blocks = new List<BoxCollider2D>();
        for (int i = 0; i < 300; i++) blocks.Add(w.Box("b" + i, new Vector2(i * 2f, 0f), new Vector2(2f, 1f)));
        var runners = new List<Rigidbody2D>();
        for (int i = 0; i < 10; i++) runners.Add(w.Ball("r" + i, new Vector2(i * 5f + 1f, 2f), 0.3f));
        var counter = runners[0].gameObject.AddComponent<ContactCounter>();
        int ground = w.physics.GetMask("Ground"), next = 0;
        void Frame()
        {
            foreach (var rb in runners)
            {
                rb.velocity = new Vector2(3f, rb.velocity.Y);
                w.physics.BoxCast(rb.position - new Vector2(0f, 0.3f), new Vector2(0.4f, 0.05f), 0f, -Vector2.UnitY, 0.05f, ground);
                // The last block ends at x = 599, so a runner is sent back to the start before it
                // can run off the level.
                if (rb.position.X > 590f) rb.transform.position = new Vector3(1f, 2f, 0f);
            }
            var block = blocks[next];
            // One block is touched per frame, so a full turn of the ring takes 300 frames.
            next = (next + 1) % blocks.Count;
            block.size = new Vector2(2f + next % 3 * 0.001f, 1f);
            block.transform.position += Vector3.Zero;
            w.Steps(1);
        }
        for (int i = 0; i < 2000; i++) Frame();
        // Read after the warm-up, so the last assertion proves that contacts also began during the
        // measured frames. At 0.06 units a frame, 1000 frames cover 60 units, or about 30 blocks.
        int met = counter.collisions;
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 1000; i++) Frame();
        }));
        Assert.True(counter.collisions > met + 10, "the runner met new blocks on the way");
    }
}
