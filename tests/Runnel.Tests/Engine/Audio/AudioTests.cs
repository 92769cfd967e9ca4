/*
 * Plays one-shot sounds through an AudioSource in a temporary scene, then compares what the
 * scene's audio recorded with the calls that reached its backend. Compose puts a source and a
 * scripted Player on one object, and as the host runs frames, Player.Update plays the clips listed
 * for the current one. Recording does not depend on the device: plays are recorded with no
 * backend, with an unready one and with a ready one.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Audio;

public class AudioTests
{
    /// <summary>A mixer that writes down what the engine asks of it.</summary>
    sealed class FakeBackend(bool ready) : IAudioBackend
    {
        public readonly List<string> calls = new();
        public bool isReady => ready;
        public void Load(AudioClip clip) => calls.Add($"load {clip.name}");
        public void Play(AudioClip clip, float volume) => calls.Add($"play {clip.name} {volume}");
        public void SetMasterVolume(float volume) => calls.Add($"master {volume}");
        public void SetPaused(bool paused) => calls.Add(paused ? "hold" : "let go");
    }

    /// <summary>Plays the sounds scripted for each frame, as the game's sound manager would.</summary>
    sealed class Player : Behaviour
    {
        public AudioSource source = null!;
        public Dictionary<int, AudioClip[]> script = new();
        /// <summary>
        /// Counts this player's own updates from 0, so script keys line up with the frame numbers
        /// the recorder reports.
        /// </summary>
        int _frame;

        protected override void Update()
        {
            // The counter advances even when the frame has no entry; otherwise the script would
            // stall at its first gap.
            if (script.TryGetValue(_frame++, out var clips))
                foreach (var clip in clips) source.PlayOneShot(clip);
        }
    }

    static AudioClip Clip(string name) => AudioClip.FromSamples(name, new short[] { 0, 1000, -1000, 0 });

    static (Player player, AudioSource source) Compose(Scene scene)
    {
        var go = scene.CreateObject("SoundManager");
        var source = go.AddComponent<AudioSource>();
        var player = go.AddComponent<Player>();
        // Must be set before the host runs a frame with scripted clips, because Update uses the
        // source without a null check.
        player.source = source;
        return (player, source);
    }

    [Fact]
    public void Every_one_shot_is_recorded_with_its_frame_and_reaches_a_ready_backend_loaded_once()
    {
        using var t = new TempScene();
        var (player, source) = Compose(t.scene);
        AudioClip jump = Clip("Jump"), land = Clip("Land");
        var backend = new FakeBackend(ready: true);
        // Preloaded while no backend is set, so the clip has to be handed over when one is
        // assigned: "load Jump" comes before any play.
        t.scene.audio.Preload(jump);
        t.scene.audio.backend = backend;
        t.scene.audio.masterVolume = 0.8f;
        source.volume = 0.5f;
        player.script[3] = new[] { jump };
        player.script[5] = new[] { jump, land };

        t.host.RunFrames(8);

        Assert.Equal(new[] { new PlayedSound("Jump", 3, 0.5f), new PlayedSound("Jump", 5, 0.5f), new PlayedSound("Land", 5, 0.5f) }, t.scene.audio.recorded);
        // Assigning the backend sends the current master volume, 1, and then the preloaded clip.
        // Land was not preloaded, so it loads just before its first play. Plays carry 0.5, not 0.5
        // * 0.8 = 0.4, since the master volume travels separately.
        Assert.Equal(new[] { "master 1", "load Jump", "master 0.8", "play Jump 0.5", "play Jump 0.5", "load Land", "play Land 0.5" }, backend.calls);
        Assert.Empty(t.host.logLines);

        source.mute = true;
        source.PlayOneShot(jump);
        source.mute = false;
        source.PlayOneShot(land, 4f);
        // The muted Jump leaves no record. Land's 0.5 * 4 = 2 is recorded as 1, under frame 7, the
        // last of the eight frames run.
        Assert.Equal(new PlayedSound("Land", 7, 1f), t.scene.audio.recorded[^1]);
        Assert.Equal(4, t.scene.audio.recorded.Count);
    }

    public static TheoryData<bool> Backends => new() { false, true };

    [Theory]
    [MemberData(nameof(Backends))]
    public void Without_a_sound_device_the_game_is_silent_and_a_backend_without_one_says_so_in_one_log_line(bool withUnreadyBackend)
    {
        using var t = new TempScene();
        var (player, _) = Compose(t.scene);
        var backend = new FakeBackend(ready: false);
        if (withUnreadyBackend) t.scene.audio.backend = backend;
        var coin = Clip("CoinCollect");
        player.script[1] = new[] { coin, coin };
        player.script[4] = new[] { coin };

        t.host.RunFrames(6);

        Assert.True(t.scene.audio.silent);
        // Three plays on an unready backend give a single message; having no backend at all logs
        // nothing.
        Assert.Equal(withUnreadyBackend ? new[] { AudioSystem.SilentMessage } : Array.Empty<string>(), t.host.logLines);
        Assert.Equal(new[] { 1, 1, 4 }, t.scene.audio.recorded.Select(r => r.frame));
        Assert.Empty(backend.calls);
    }

    [Fact]
    public void Playing_and_recording_one_shots_allocates_nothing_once_warm()
    {
        using var t = new TempScene();
        var (player, _) = Compose(t.scene);
        t.scene.audio.backend = new SilentBackend();
        var clips = new[] { Clip("Jump") };
        // One array shared by all entries, filled in beforehand, so the script itself allocates
        // nothing during measurement.
        for (int f = 0; f < 400; f++) player.script[f] = clips;
        t.host.RunFrames(50);
        Assert.Equal(0, Allocations.Steady(() => t.host.RunFrames(100)));
        // 50 warm-up frames plus one to three runs of 100 give 150 to 350 records, which stays
        // inside the 400 scripted frames.
        Assert.InRange(t.scene.audio.recorded.Count, 150, 350);
    }

    sealed class SilentBackend : IAudioBackend
    {
        public bool isReady => true;
        public void Load(AudioClip clip) { }
        public void Play(AudioClip clip, float volume) { }
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) { }
    }

    [Fact]
    public void The_recorder_keeps_what_fits_and_counts_the_rest()
    {
        using var t = new TempScene();
        var (_, source) = Compose(t.scene);
        t.scene.audio.recordCapacity = 2;
        var clip = Clip("Squish");
        // Played directly, without running frames: five plays against a capacity of 2 leave 2
        // records and 3 counted as dropped.
        for (int i = 0; i < 5; i++) source.PlayOneShot(clip);
        Assert.Equal(2, t.scene.audio.recorded.Count);
        Assert.Equal(3, t.scene.audio.droppedRecords);
    }
}
