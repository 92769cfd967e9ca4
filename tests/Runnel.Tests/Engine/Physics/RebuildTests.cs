/*
 * Plays the same run in a new physics world and in one with a scrambled past, and demands equal
 * proxy ids, contacts and runner positions. Course owns a world with its blocks, runner and
 * contact log. Its calls go in order: Scramble disturbs the state, SetUp puts the blocks and the
 * runner back and rebuilds, and Run steps the world and returns what it saw. Positions are
 * compared exactly, so the smallest difference in the arithmetic fails the test.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class RebuildTests
{
    /// <summary>A row of touching blocks, a few of them taken away and put back, and a runner landing across two.</summary>
    sealed class Course
    {
        public readonly PhysicsWorld w = new();
        public readonly BoxCollider2D[] blocks;
        public readonly Rigidbody2D runner;
        public readonly ContactLog log;

        public Course()
        {
            blocks = new BoxCollider2D[12];
            // Centres lie one unit apart and the blocks are one unit wide, so neighbours meet edge
            // to edge; blocks 0, 3, 6 and 9 stand 0.02 higher than the rest.
            for (int i = 0; i < blocks.Length; i++)
                blocks[i] = w.Box("block" + i, new Vector2(i, i % 3 == 0 ? 0f : -0.02f), new Vector2(1f, 1f));
            runner = w.Ball("runner", new Vector2(0.5f, 2f), radius: 0.5f);
            log = runner.gameObject.AddComponent<ContactLog>();
        }

        /// <summary>What a game's set-up does: the blocks of this attempt shown in turn, the runner put at its start.</summary>
        public void SetUp(bool rebuild)
        {
            // Everything is hidden first, so the loop below shows the blocks in index order
            // whatever Scramble left active.
            foreach (var b in blocks) b.gameObject.SetActive(false);
            runner.gameObject.SetActive(false);
            for (int i = 0; i < blocks.Length; i++)
            {
                blocks[i].transform.position = new Vector3(i, i % 3 == 0 ? 0f : -0.02f, 0f);
                blocks[i].gameObject.SetActive(true);
            }
            runner.gameObject.SetActive(true);
            runner.transform.position = new Vector3(0.5f, 2f, 0f);
            runner.velocity = new Vector2(3f, 0f);
            if (rebuild) w.physics.Rebuild();
            // Cleared last, so contacts from earlier runs or from this set-up don't count towards
            // the next one.
            log.entries.Clear();
        }

        /// <summary>Another attempt's worth of history: blocks hidden, moved and shown in a scrambled order.</summary>
        public void Scramble(int seed)
        {
            var random = new Random(seed);
            for (int round = 0; round < 6; round++)
            {
                for (int k = 0; k < 5; k++)
                {
                    // A block can be picked twice in one round: its active state is then back
                    // where it was, but it has been raised twice.
                    var b = blocks[random.Next(blocks.Length)];
                    b.gameObject.SetActive(!b.gameObject.activeSelf);
                    b.transform.position += new Vector3(0f, (float)random.NextDouble() * 0.1f, 0f);
                }
                if (round % 2 == 0) runner.gameObject.SetActive(false);
                else runner.gameObject.SetActive(true);
                w.Steps(7);
            }
        }

        public (List<Vector2> path, List<string> contacts, int[] ids) Run()
        {
            var path = new List<Vector2>();
            w.Steps(1);
            var ids = blocks.Select(b => w.physics.ProxyIdOf(b)).Append(w.physics.ProxyIdOf(runner.GetComponent<CircleCollider2D>()!)).ToArray();
            for (int i = 0; i < 120; i++)
            {
                w.Steps(1);
                // Recorded before the jump back, so the path also holds the position past x = 11
                // that causes it.
                path.Add(runner.position);
                // Rolling on: past the row it starts over at the front, on the same blocks.
                if (runner.position.X > blocks.Length - 1) runner.position = new Vector2(0.5f, 2f);
            }
            return (path, new List<string>(log.entries), ids);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_rebuilt_world_runs_exactly_like_a_new_one_whatever_came_before(int seed)
    {
        var fresh = new Course();
        fresh.w.Steps(2);
        fresh.SetUp(rebuild: true);
        var expected = fresh.Run();

        var used = new Course();
        used.w.Steps(2);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Seed 2 scrambles with 20, 21 and 22. The world is kept between attempts, so the
            // third carries three scrambles and two full runs.
            used.Scramble(seed * 10 + attempt);
            used.SetUp(rebuild: true);
            var got = used.Run();
            Assert.Equal(expected.ids, got.ids);
            Assert.Equal(expected.contacts, got.contacts);
            for (int i = 0; i < expected.path.Count; i++)
                Assert.True(expected.path[i] == got.path[i], $"attempt {attempt}, step {i}: {got.path[i]} where a new world has {expected.path[i]}");
        }
        fresh.w.Dispose();
        used.w.Dispose();
    }
}
