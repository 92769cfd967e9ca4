namespace Runnel.Engine;

/// <summary>What a host's mixer offers the engine. A backend that is not ready is never loaded or played to.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device: the game then runs silent.</summary>
    bool isReady { get; }
    /// <summary>Prepares a clip for playing; called once per clip before its first play.</summary>
    void Load(AudioClip clip);
    /// <summary>Starts the clip once, over whatever already plays, at a volume from 0 to 1.</summary>
    void Play(AudioClip clip, float volume);
    void SetMasterVolume(float volume);
    /// <summary>Holds every sound playing now (true) or lets those held play on (false); sounds started meanwhile are not held.</summary>
    void SetPaused(bool paused);
}

/// <summary>A one-shot as the recorder saw it: the clip's name, the frame it started in (as the headless host counts frames) and its volume.</summary>
public readonly record struct PlayedSound(string clip, int frame, float volume);

/// <summary>
/// Plays one-shots through the host's audio backend and records every one of them, so headless runs and tests
/// can tell what was heard. A backend without a sound device leaves the game silent and says so once in the log.
/// </summary>
public sealed class AudioSystem
{
    public const string SilentMessage = "Audio device not available; the game runs silent";
    public const int DefaultRecordCapacity = 4096;

    readonly HashSet<AudioClip> _known = new();
    readonly HashSet<AudioClip> _loaded = new();
    List<PlayedSound> _recorded = new(DefaultRecordCapacity);
    IAudioBackend? _backend;
    float _masterVolume = 1f;
    readonly DebugLog _log;
    readonly GameTime _time;
    bool _silenceReported;

    public IAudioBackend? backend
    {
        get => _backend;
        set
        {
            _backend = value;
            _loaded.Clear();
            if (value is { isReady: true })
            {
                value.SetMasterVolume(_masterVolume);
                foreach (var clip in _known) LoadInto(value, clip);
            }
            else if (value != null) ReportSilence();
        }
    }

    /// <summary>True when nothing can be heard: no backend, or one without a device.</summary>
    public bool silent => _backend is not { isReady: true };

    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_backend is { isReady: true } b) b.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Every one-shot so far, in order, up to <see cref="recordCapacity"/>; later ones are only counted.</summary>
    public IReadOnlyList<PlayedSound> recorded => _recorded;
    public int droppedRecords { get; private set; }

    /// <summary>How many one-shots the recorder keeps; set it before a long run, not during play (it allocates).</summary>
    public int recordCapacity
    {
        get => _recorded.Capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var list = new List<PlayedSound>(value);
            for (int i = 0; i < _recorded.Count && i < value; i++) list.Add(_recorded[i]);
            _recorded = list;
        }
    }

    public void ClearRecorded()
    {
        _recorded.Clear();
        droppedRecords = 0;
    }

    /// <summary>Loads a clip into the mixer now rather than at its first play (which would stall that frame).</summary>
    public void Preload(AudioClip clip)
    {
        if (!_known.Add(clip)) return;
        if (_backend is { isReady: true } b) LoadInto(b, clip);
    }

    internal AudioSystem(DebugLog log, GameTime time)
    {
        _log = log;
        _time = time;
    }

    internal void PlayOneShot(AudioClip clip, float volume)
    {
        // The clock counts the frame being run from 1; the headless host numbers it from 0.
        // Sounds of the scene's start, before the first frame's clock tick, count as frame 0.
        int frame = Math.Max(0, _time.frameCount - 1);
        if (_recorded.Count < _recorded.Capacity) _recorded.Add(new PlayedSound(clip.name, frame, volume));
        else droppedRecords++;

        if (_backend is { isReady: true } b)
        {
            _known.Add(clip);
            LoadInto(b, clip);
            b.Play(clip, volume);
        }
        // Headless runs have no backend at all: they record, and have nothing to apologise for.
        else if (_backend != null) ReportSilence();
    }

    /// <summary>The scene's pause holds the sounds playing when it began and lets them go on when it ends.</summary>
    internal void SetPaused(bool paused)
    {
        if (_backend is { isReady: true } b) b.SetPaused(paused);
    }

    void LoadInto(IAudioBackend b, AudioClip clip)
    {
        if (_loaded.Add(clip)) b.Load(clip);
    }

    void ReportSilence()
    {
        if (_silenceReported) return;
        _silenceReported = true;
        _log.Log(SilentMessage);
    }
}
