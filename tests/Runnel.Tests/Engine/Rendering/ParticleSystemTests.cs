/*
 * Drives a ParticleSystem through a temporary scene and checks how many particles live, when they
 * die and which quads they draw. Burst builds the system and begins the scene; a test then changes
 * further settings, calls Play and advances time through the host's frames or through Prepare
 * directly. Results are read from particleCount and isPlaying, and in two tests from the scene's
 * rendering.world, which holds the quads of the last frame. Unless a test sets frameTime, a frame
 * lasts 1/60 s, and the frame counts are chosen from that.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Minimum and maximum lifetime are set equal so that a burst dies at one known moment. The cap
    /// of 64 matters to callers: a count above it is cut.
    /// </summary>
    static ParticleSystem Burst(TempScene t, int count, float lifetime)
    {
        var ps = t.scene.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.burstCount = count;
        ps.maxParticles = 64;
        ps.startLifetimeMin = ps.startLifetimeMax = lifetime;
        t.scene.Begin();
        return ps;
    }

    /// <summary>
    /// The frame counts straddle the 0.5 s lifetime: 27 frames reach 0.45 s with 25 alive, and 4
    /// more reach about 0.517 s with none left.
    /// </summary>
    [Fact]
    public void A_burst_spawns_its_count_which_all_die_after_their_lifetime()
    {
        using var t = new TempScene();
        var ps = Burst(t, 25, 0.5f);
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.Equal(25, ps.particleCount);
        t.host.RunFrames(27); // 0.45 s
        Assert.Equal(25, ps.particleCount);
        Assert.Equal(25, t.scene.rendering.world.count);
        Assert.True(ps.isPlaying);
        t.host.RunFrames(4);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, t.scene.rendering.world.count);
    }

    [Fact]
    public void Particles_age_in_scaled_time_and_a_burst_larger_than_the_pool_is_cut()
    {
        using var t = new TempScene();
        var ps = Burst(t, 100, 0.1f);
        ps.Play();
        Assert.Equal(64, ps.particleCount);
        // At scale zero, 30 frames are 0.5 s of real time, five times the lifetime, yet nobody
        // ages. Back at scale 1, 7 frames give about 0.117 s, just past 0.1 s.
        t.scene.time.timeScale = 0f;
        t.host.RunFrames(30);
        Assert.Equal(64, ps.particleCount);
        t.scene.time.timeScale = 1f;
        t.host.RunFrames(7);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Colour_size_and_gravity_act_over_a_particles_life()
    {
        using var t = new TempScene();
        var ps = Burst(t, 1, 1f);
        ps.transform.position = new Vector3(2, 3, 0);
        // With no start speed, gravity alone moves the particle, so x must stay at 2 and the fall
        // can be worked out exactly.
        ps.startSpeedMin = ps.startSpeedMax = 0f;
        ps.gravity = 10f;
        ps.startSizeMin = ps.startSizeMax = 1f;
        ps.sizeOverLifeStart = 1f;
        ps.sizeOverLifeEnd = 0f;
        ps.startColor = new Color(1, 0, 0, 1);
        ps.endColor = new Color(0, 0, 1, 0);
        ps.Play();
        t.host.frameTime = 0.05f;
        t.host.RunFrames(10); // 0.5 s

        var q = Assert.Single(t.scene.rendering.world.AsSpan().ToArray());
        Assert.Equal(0.5f, q.color.r, 3);
        Assert.Equal(0.5f, q.color.a, 3);
        Assert.Equal(0.5f, q.br.X - q.bl.X, 3);
        // The midpoint of two opposite corners is the quad's centre whatever its size, so
        // shrinking does not disturb the position check.
        var centre = (q.bl + q.tr) * 0.5f;
        Assert.Equal(2f, centre.X, 4);
        // Semi-implicit steps of 0.05 s under gravity 10: y falls by 10 * 0.05^2 * (1 + 2 + ... + 10).
        Assert.Equal(3f - 10f * 0.0025f * 55f, centre.Y, 3);
        Assert.Equal(TextureIds.White, q.texture);
    }

    [Fact]
    public void A_looping_system_bursts_each_period_until_stopped()
    {
        using var t = new TempScene();
        // The 10 s lifetime outlasts the test, so the count adds up whole bursts: 3 from Play and
        // 3 for each 0.1 s period passed, 9 in all.
        var ps = Burst(t, 3, 10f);
        ps.loop = true;
        ps.duration = 0.1f;
        ps.Play();
        t.host.frameTime = 0.05f;
        t.host.RunFrames(4); // 0.2 s: two more bursts
        Assert.Equal(9, ps.particleCount);
        ps.Stop();
        t.host.RunFrames(4);
        Assert.Equal(9, ps.particleCount);
        ps.Clear();
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Replaying_reuses_the_particle_array_without_allocating()
    {
        using var t = new TempScene();
        var ps = Burst(t, 40, 0.2f);
        ps.sprites = [new Sprite("a", TextureIds.Atlas, 0, 0, 8, 4, new Vector2(0.5f, 0.5f), 8f)];
        ps.rotationSpeedMin = -90f;
        ps.rotationSpeedMax = 90f;
        ps.shapeRadius = 0.5f;
        // Two full plays before measuring let first-use allocations happen outside the measured
        // part.
        for (int i = 0; i < 40; i++)
        {
            if (i % 20 == 0) ps.Play();
            t.host.Step();
        }

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Ten steps of 1/60 s are about 0.167 s, less than the 0.2 s lifetime, so a replay
                // comes while the previous burst is still alive. The same margin keeps the system
                // playing at the end.
                if (i % 10 == 0) ps.Play();
                t.scene.rendering.Prepare(1f / 60f);
            }
        }));
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void A_copy_starts_empty_and_plays_on_its_own_and_hiding_clears_it()
    {
        using var t = new TempScene();
        var ps = Burst(t, 10, 1f);
        ps.playOnEnable = true;
        ps.Play();
        var copy = t.scene.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        // The copy became active at once, so it played on enable; the original kept its own ten.
        Assert.Equal(10, copy.particleCount);
        copy.Clear();
        Assert.Equal(10, ps.particleCount);
        Assert.Equal(0, copy.particleCount);
        Assert.Equal(ps.maxParticles, copy.maxParticles);

        // Hiding empties the system and Play does nothing while hidden. Showing it again brings a
        // fresh ten because playOnEnable is set.
        ps.gameObject.SetActive(false);
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        Assert.Equal(10, ps.particleCount);
    }
}
