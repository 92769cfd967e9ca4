namespace Runnel.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Headless,
}

/// <summary>The application as game code sees it: frame rate, platform, focus, data folder, quitting, captures.</summary>
public sealed class AppInfo
{
    readonly Storage _storage;

    internal AppInfo(Storage storage, RuntimePlatform platform)
    {
        _storage = storage;
        this.platform = platform;
    }

    /// <summary>Frames per second the host paces to; -1 means the display's refresh rate.</summary>
    public int targetFrameRate { get; set; } = -1;
    public RuntimePlatform platform { get; internal set; }
    /// <summary>Whether the window has the keyboard's focus now; headless, only a scripted loss clears it.</summary>
    public bool isFocused { get; private set; } = true;
    // Volatile: a signal asks to quit from a thread of its own.
    volatile bool _quitRequested;
    public bool quitRequested => _quitRequested;
    public string persistentDataPath => _storage.dataPath;
    public string assetsPath => _storage.assetsPath;

    public const string ScreenshotFolder = "screenshots";

    readonly Queue<string> _captures = new(4);

    /// <summary>Ends the game at the end of this frame, as the window's close does; may be called from any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>
    /// Raised once when the host ends the game (the window closed, the frames ran out, the game quit), before the
    /// window goes: the last chance to write what is kept in memory. A handler that throws is logged.
    /// </summary>
    public event Action? quitting;

    bool _ended;

    internal void RaiseQuitting(DebugLog log)
    {
        if (_ended) return;
        _ended = true;
        if (quitting is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { log.Log("A quitting handler failed: " + e); }
        }
    }

    /// <summary>
    /// Asks the host to save this frame as a PNG once it is drawn. A bare or relative name lands in the
    /// "screenshots" folder of the data directory; an absolute path is used as it is.
    /// </summary>
    public void CaptureScreenshot(string path) =>
        _captures.Enqueue(Path.IsPathRooted(path) ? path : Path.Combine(persistentDataPath, ScreenshotFolder, path));

    /// <summary>The next capture asked for, as a full path; the host takes each once it has written it.</summary>
    public string? TakeScreenshotRequest() => _captures.Count > 0 ? _captures.Dequeue() : null;

    /// <summary>
    /// Raised at the start of the first frame after the window lost or regained the focus, before that frame's time
    /// advances, with the new state: a pause set here holds the whole frame, so no more of a run plays unseen. A
    /// loss and a regain between two frames cancel out. A handler that throws is logged; the others still hear.
    /// </summary>
    public event Action<bool>? focusChanged;

    bool _announcedFocus = true;

    /// <summary>The host reports the window's focus (every frame; an unchanged state costs nothing).</summary>
    public void ReportFocus(bool focused) => isFocused = focused;

    /// <summary>Raises <see cref="focusChanged"/> once when the focus differs from the last announced; the scene calls it each frame.</summary>
    internal void AnnounceFocus(Scene scene)
    {
        if (_announcedFocus == isFocused) return;
        _announcedFocus = isFocused;
        if (focusChanged is not { } handlers) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<bool>)h)(isFocused); }
            catch (Exception e) { scene.ReportException(e, "a focus-changed handler"); }
        }
    }
}
