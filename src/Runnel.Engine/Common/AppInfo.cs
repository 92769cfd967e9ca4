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

    /// <summary>A PNG capture the host writes after drawing this frame; null when none is asked for.</summary>
    public string? pendingScreenshot { get; internal set; }

    public void Quit() => quitRequested = true;

    public void CaptureScreenshot(string path) => pendingScreenshot = path;

    /// <summary>The host takes the request once it has written (or skipped) the capture.</summary>
    public string? TakeScreenshotRequest()
    {
        var p = pendingScreenshot;
        pendingScreenshot = null;
        return p;
    }

    public void ReportFocus(bool focused) => isFocused = focused;
}
