using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>
/// Plays the scene's one-shots through raylib. Each clip is one raylib sound plus a few aliases that share its
/// samples, used in turn, so that quick repeats of a sound overlap instead of cutting each other off. Without a
/// sound device (a server, Xvfb) it reports not ready and the game runs silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip can sound at once.</summary>
    public const int VoicesPerClip = 4;

    readonly Dictionary<AudioClip, Voices> _voices = new();
    readonly Scene _scene;
    bool _disposed;

    sealed class Voices
    {
        public readonly Sound[] sounds = new Sound[VoicesPerClip];
        public int next;
    }

    /// <summary>
    /// Opens the sound device and becomes the scene's audio backend. Raylib's and ALSA's own complaints about a
    /// missing device are held back while it opens (the engine logs one line of its own);
    /// <paramref name="traceLogLevel"/> is the raylib log level restored afterwards.
    /// </summary>
    public RaylibAudio(Scene scene, TraceLogLevel traceLogLevel = TraceLogLevel.Warning)
    {
        _scene = scene;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var setAlsaHandler = AlsaErrorHandlerSetter();
        SetAlsaHandler(setAlsaHandler, quiet: true);
        try
        {
            Raylib.InitAudioDevice();
            isReady = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            SetAlsaHandler(setAlsaHandler, quiet: false);
            Raylib.SetTraceLogLevel(traceLogLevel);
        }
        scene.audio.backend = this;
    }

    // On Linux, miniaudio opens ALSA, which prints a dozen lines to stderr when there is no sound card.
    static IntPtr AlsaErrorHandlerSetter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setter) ? setter : IntPtr.Zero;
    }

    static unsafe void SetAlsaHandler(IntPtr setter, bool quiet)
    {
        if (setter == IntPtr.Zero) return;
        // A null handler puts back ALSA's default, which prints.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setter;
        set(quiet ? &IgnoreAlsaError : null);
    }

    // ALSA's handler takes printf-style arguments after these; ignoring them is safe with the C calling convention.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public bool isReady { get; private set; }

    public void Load(AudioClip clip)
    {
        if (!isReady || _voices.ContainsKey(clip)) return;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.wavData);
        if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"raylib could not read the sound '{clip.name}'");
        var voices = new Voices();
        voices.sounds[0] = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        for (int i = 1; i < VoicesPerClip; i++) voices.sounds[i] = Raylib.LoadSoundAlias(voices.sounds[0]);
        _voices.Add(clip, voices);
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!isReady) return;
        if (!_voices.TryGetValue(clip, out var voices))
        {
            Load(clip);
            voices = _voices[clip];
        }
        // The next idle voice in turn; when all four sound, the one started longest ago starts over.
        int pick = voices.next;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            int v = (voices.next + i) % VoicesPerClip;
            if (!Raylib.IsSoundPlaying(voices.sounds[v]))
            {
                pick = v;
                break;
            }
        }
        voices.next = (pick + 1) % VoicesPerClip;
        var sound = voices.sounds[pick];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    // The voices the scene's pause holds, to be let go when it ends.
    readonly List<Sound> _held = new(16);

    public void SetPaused(bool paused)
    {
        if (!isReady) return;
        if (paused)
        {
            foreach (var voices in _voices.Values)
                foreach (var sound in voices.sounds)
                    if (Raylib.IsSoundPlaying(sound))
                    {
                        Raylib.PauseSound(sound);
                        _held.Add(sound);
                    }
        }
        else
        {
            foreach (var sound in _held) Raylib.ResumeSound(sound);
            _held.Clear();
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (isReady) Raylib.SetMasterVolume(volume);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_scene.audio.backend == this) _scene.audio.backend = null;
        if (!isReady) return;
        foreach (var voices in _voices.Values)
        {
            // Aliases go before the sound that owns their samples.
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(voices.sounds[i]);
            Raylib.UnloadSound(voices.sounds[0]);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
        isReady = false;
    }
}
