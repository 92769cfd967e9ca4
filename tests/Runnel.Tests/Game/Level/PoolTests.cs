/*
 * Checks that ObjectPooler hands out a fixed set of copies per tag in turn, and that spawning a
 * copy starts the effect its tag calls for: an animator state, thrown debris or particles. PoolRig
 * sets up a small scene with one hidden source object per pool, while Animated and Debris give
 * those sources the components the effects act on. The tests then call SpawnFromPool and mostly
 * read the copy before another frame runs, so they see the state the spawn itself left. The last
 * two tests leave the pooler out and drive ObjectExploder directly, by its method and by a key.
 */
using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.Level;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// tests that share the level's static instances.
/// </summary>
[Collection("LevelSingletons")]
public class PoolTests
{
    static readonly string[] EffectStates = ["EffectLand", "EffectPuff", "EffectSplash", "EffectHit"];

    /// <summary>A pooler over one source object per tag, built by its own start (the scene has no game controller).</summary>
    sealed class PoolRig : IDisposable
    {
        public readonly TempScene temp = new();
        public readonly ObjectPooler pooler;

        public PoolRig(params (string tag, int size, Action<GameObject> build)[] pools)
        {
            pooler = temp.scene.CreateObject("Pooler").AddComponent<ObjectPooler>();
            foreach (var (tag, size, build) in pools)
            {
                var source = temp.scene.CreateObject("Source" + tag);
                build(source);
                // Hidden only after the build, so that the source itself never counts as a shown
                // effect; the tests rely on its copies starting hidden too.
                source.SetActive(false);
                pooler.pools.Add(new ObjectPooler.Pool { tag = tag, sourceObject = source, size = size });
            }
            // The first frame runs the pooler's start, which makes the copies from the list, so
            // every pool must have been added before it.
            temp.host.Step();
        }

        public void Dispose() => temp.Dispose();
    }

    /// <summary>
    /// Every source gets all the effect states, so a tag that starts the wrong one is caught by the
    /// state's name. "Still" has to be added first, because an animator that was never played
    /// stands at its first state.
    /// </summary>
    static void Animated(GameObject go)
    {
        var anim = go.AddComponent<Animator>();
        foreach (var s in (string[])["Still", .. EffectStates, "EffectCollect"]) anim.AddState(s, new AnimationClip(s, 1f));
    }

    static void Debris(GameObject go, bool threeD)
    {
        var exploder = go.AddComponent<ObjectExploder>();
        exploder.isThreeD = threeD;
        exploder.minSpeed = new Vector2(-3f, 4f);
        exploder.maxSpeed = new Vector2(3f, 6f);
        exploder.minAngleVel = 100f;
        exploder.maxAngleVel = 200f;
        // With both ends equal the random size has one possible value, so a test can compare the
        // scale exactly.
        exploder.minSize = exploder.maxSize = 0.75f;
        exploder.explodeObjects = new GameObject[3];
        exploder.initialPositions = new Vector3[3];
        for (int i = 0; i < 3; i++)
        {
            var piece = go.scene.CreateObject("Piece" + i, go.transform);
            if (threeD) piece.AddComponent<Rigidbody3D>();
            else
            {
                piece.AddComponent<Rigidbody2D>();
                piece.AddComponent<CircleCollider2D>().radius = 0.1f;
            }
            piece.SetActive(false);
            exploder.explodeObjects[i] = piece;
            // These are local offsets, 0.2 apart: (0, 0.1), (0.2, 0.1) and (0.4, 0.1). The pieces
            // are not moved there here, so finding one at its offset shows that the exploder put
            // it there.
            exploder.initialPositions[i] = new Vector3(i * 0.2f, 0.1f, 0f);
        }
    }

    [Fact]
    public void Copies_are_reused_oldest_first_and_a_reuse_moves_and_restarts_the_effect()
    {
        using var rig = new PoolRig(("EffectDirt", 3, Animated));
        var spawned = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            spawned.Add(rig.pooler.SpawnFromPool("EffectDirt", new Vector3(i, 0f, 0f))!);
            // Spacing the spawns out gives the first copy 60 frames of play by the end of the
            // loop, so its time of zero after the reuse can only come from a restart.
            rig.temp.host.RunFrames(20);
        }
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.All(spawned, s => Assert.True(s.activeSelf)); // left shown where it was

        var first = spawned[0].GetComponent<Animator>()!;
        Assert.True(first.normalizedTime > 0.5f);
        var fourth = rig.pooler.SpawnFromPool("EffectDirt", new Vector3(9f, 2f, 0f));
        Assert.Same(spawned[0], fourth);
        Assert.Equal(new Vector3(9f, 2f, 0f), fourth!.transform.position);
        Assert.Equal("EffectLand", first.GetCurrentStateName());
        Assert.Equal(0f, first.normalizedTime);
        // The fifth spawn takes the second copy: the ring keeps its order after wrapping round.
        Assert.Same(spawned[1], rig.pooler.SpawnFromPool("EffectDirt", Vector3.Zero));
    }

    [Fact]
    public void A_tag_without_a_pool_gives_nothing_and_changes_nothing()
    {
        using var rig = new PoolRig(("EffectDirt", 2, Animated));
        int shown = rig.temp.scene.objects.Count(o => o.activeSelf);
        Assert.Null(rig.pooler.SpawnFromPool("EffectNone", Vector3.One));
        Assert.Equal(shown, rig.temp.scene.objects.Count(o => o.activeSelf));
        // Copies carry their source's name, so three hidden objects match, the source and its two
        // copies; taking the source off leaves the pool size of 2.
        Assert.Equal(2, rig.temp.scene.objects.Count(o => o.name == "SourceEffectDirt" && !o.activeSelf) - 1);
    }

    [Fact]
    public void A_reset_hides_every_copy_and_the_next_spawn_goes_on_after_the_last_used()
    {
        using var rig = new PoolRig(("EffectPuff", 3, Animated), ("EffectHit", 2, Animated));
        var a = rig.pooler.SpawnFromPool("EffectPuff", Vector3.Zero)!;
        var b = rig.pooler.SpawnFromPool("EffectPuff", Vector3.Zero)!;
        var hit = rig.pooler.SpawnFromPool("EffectHit", Vector3.Zero)!;
        rig.pooler.ResetObjectPooler();
        Assert.All(new[] { a, b, hit }, o => Assert.False(o.activeSelf));

        // The reset hides the copies but does not rewind the ring. With a and b used out of three,
        // the next spawn is the third copy, and only the one after that comes round to a.
        var c = rig.pooler.SpawnFromPool("EffectPuff", Vector3.Zero)!;
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.True(c.activeSelf);
        Assert.Same(a, rig.pooler.SpawnFromPool("EffectPuff", Vector3.Zero));
    }

    [Theory]
    [InlineData("EffectDirt", "EffectLand")]
    [InlineData("EffectPuff", "EffectPuff")]
    [InlineData("EffectSplash", "EffectSplash")]
    [InlineData("EffectHit", "EffectHit")]
    [InlineData("EffectCoin", "EffectCollect")]
    [InlineData("EffectOther", "Still")] // a tag of its own: shown and moved, nothing started
    public void Each_tag_starts_its_own_effect(string tag, string state)
    {
        // One source serves every tag: it has all the animator states and also the CoinEffect that
        // the coin tag needs. The state is read from the copy's own animator, so an effect started
        // on the source's animator would not pass.
        using var rig = new PoolRig((tag, 1, go =>
        {
            Animated(go);
            go.AddComponent<CoinEffect>().anim = go.GetComponent<Animator>()!;
        }));
        var copy = rig.pooler.SpawnFromPool(tag, new Vector3(1f, 2f, 0f))!;
        Assert.True(copy.activeSelf);
        Assert.Equal(new Vector3(1f, 2f, 0f), copy.transform.position);
        // An animator that was never told to play stands at its first state.
        Assert.Equal(state, copy.GetComponent<Animator>()!.GetCurrentStateName() ?? "Still");
    }

    [Theory]
    [InlineData("EffectEnemyDie")]
    [InlineData("EffectEnemyDieB")]
    [InlineData("EffectCrate")]
    public void Debris_tags_throw_their_pieces(string tag)
    {
        using var rig = new PoolRig((tag, 1, go => Debris(go, threeD: false)));
        var copy = rig.pooler.SpawnFromPool(tag, new Vector3(5f, 1f, 0f))!;
        var pieces = copy.GetComponent<ObjectExploder>()!.explodeObjects;
        // A copy must throw its own pieces. If its array still pointed at the source's children,
        // all copies would share one set of debris.
        Assert.NotSame(rig.pooler.pools[0].sourceObject.GetComponent<ObjectExploder>()!.explodeObjects[0], pieces[0]);
        Assert.All(pieces, p =>
        {
            Assert.True(p.activeSelf);
            // Read before any frame runs, so gravity has not yet changed the speed and the range
            // set in Debris holds as it stands.
            Assert.InRange(p.GetComponent<Rigidbody2D>()!.velocity.Y, 4f, 6f);
        });
    }

    [Fact]
    public void The_confetti_tag_starts_its_particles()
    {
        using var rig = new PoolRig(("EffectConfetti", 1, go => go.AddComponent<ParticleSystem>()));
        var copy = rig.pooler.SpawnFromPool("EffectConfetti", Vector3.Zero)!;
        Assert.True(copy.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Exploding_again_brings_every_piece_back_before_throwing_it(bool threeD)
    {
        using var temp = new TempScene();
        var debris = temp.scene.CreateObject("Debris");
        Debris(debris, threeD);
        var exploder = debris.GetComponent<ObjectExploder>()!;
        temp.host.Step();

        exploder.Explode();
        // Long enough for each piece to get more than 2 units from its place, so that the second
        // explosion has something to bring back.
        temp.host.RunFrames(120);
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(exploder.explodeObjects[i].transform.localPosition, exploder.initialPositions[i]) > 2f, "the piece did not fly");

        // No frame runs between this call and the checks, so position, rotation and scale must be
        // exactly the starting ones while the new velocity is already set.
        exploder.Explode();
        for (int i = 0; i < 3; i++)
        {
            var t = exploder.explodeObjects[i].transform;
            Assert.Equal(exploder.initialPositions[i], t.localPosition);
            Assert.Equal(Quaternion.Identity, t.localRotation);
            Assert.Equal(new Vector3(0.75f), t.localScale);
            if (threeD)
            {
                var body = exploder.explodeObjects[i].GetComponent<Rigidbody3D>()!;
                // In three dimensions the pieces fly in the x-z plane: the y range of minSpeed and
                // maxSpeed, 4 to 6, is applied to z, and y stays zero.
                Assert.Equal(0f, body.velocity.Y);
                Assert.InRange(body.velocity.X, -3f, 3f);
                Assert.InRange(body.velocity.Z, 4f, 6f);
                // One random spin is used for all three axes with the middle one negated: a draw
                // of 150 gives (150, -150, 150).
                Assert.Equal(-body.angularVelocity.X, body.angularVelocity.Y);
                Assert.Equal(body.angularVelocity.X, body.angularVelocity.Z);
                Assert.InRange(body.angularVelocity.X, 100f, 200f);
            }
            else
            {
                var body = exploder.explodeObjects[i].GetComponent<Rigidbody2D>()!;
                Assert.InRange(body.velocity.X, -3f, 3f);
                Assert.InRange(body.velocity.Y, 4f, 6f);
                Assert.InRange(body.angularVelocity, 100f, 200f);
            }
        }
    }

    [Fact]
    public void The_E_key_throws_the_debris()
    {
        using var temp = new TempScene();
        var debris = temp.scene.CreateObject("Debris");
        Debris(debris, threeD: false);
        var exploder = debris.GetComponent<ObjectExploder>()!;
        temp.host.RunFrames(5);
        // Frames without the key must leave the pieces hidden, or the check after the key press
        // would prove nothing.
        Assert.All(exploder.explodeObjects, p => Assert.False(p.activeSelf));
        temp.host.Press(temp.host.frame, Key.E);
        temp.host.Step();
        Assert.All(exploder.explodeObjects, p => Assert.True(p.activeSelf));
    }
}
