using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Tests.Desktop.Audio;

// Raylib keeps global state, so its tests run one at a time with the window tests.
[Collection("Window")]
public class RaylibAudioTests
{
    [Fact]
    public void The_raylib_mixer_plays_engine_clips_or_leaves_the_game_silent_with_one_line()
    {
        using var t = new TempScene();
        var source = t.scene.CreateObject("SoundManager").AddComponent<AudioSource>();
        // Silence, so a machine with speakers hears nothing.
        var clip = AudioClip.FromSamples("Land", new short[2205]);
        t.scene.audio.Preload(clip);
        using (var audio = new RaylibAudio(t.scene))
        {
            Assert.Same(audio, t.scene.audio.backend);
            // More repeats than voices: the oldest voice starts over, nothing fails.
            for (int i = 0; i < RaylibAudio.VoicesPerClip + 2; i++) source.PlayOneShot(clip, 0.5f);
            t.scene.audio.masterVolume = 0.3f;
            t.host.RunFrames(2);
            Assert.Equal(!audio.isReady, t.scene.audio.silent);
            Assert.Equal(audio.isReady ? Array.Empty<string>() : new[] { AudioSystem.SilentMessage }, t.host.logLines);
        }
        Assert.Equal(RaylibAudio.VoicesPerClip + 2, t.scene.audio.recorded.Count);
    }
}
