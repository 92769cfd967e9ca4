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
    public bool isFocused { get; internal set; } = true;
    public bool quitRequested { get; private set; }
    public string persistentDataPath => _storage.dataPath;
    public string assetsPath => _storage.assetsPath;

    public const string ScreenshotFolder = "screenshots";

    readonly Queue<string> _captures = new(4);

    public void Quit() => quitRequested = true;

    /// <summary>
    /// Asks the host to save this frame as a PNG once it is drawn. A bare or relative name lands in the
    /// "screenshots" folder of the data directory; an absolute path is used as it is.
    /// </summary>
    public void CaptureScreenshot(string path) =>
        _captures.Enqueue(Path.IsPathRooted(path) ? path : Path.Combine(persistentDataPath, ScreenshotFolder, path));

    /// <summary>The next capture asked for, as a full path; the host takes each once it has written it.</summary>
    public string? TakeScreenshotRequest() => _captures.Count > 0 ? _captures.Dequeue() : null;

    public void ReportFocus(bool focused) => isFocused = focused;
}
