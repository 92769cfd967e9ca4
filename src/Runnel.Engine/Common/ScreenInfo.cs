namespace Runnel.Engine;

/// <summary>The window's drawable size in pixels and the display's refresh rate, kept current by the host.</summary>
public sealed class ScreenInfo
{
    public int width { get; internal set; }
    public int height { get; internal set; }
    public int refreshRate { get; internal set; } = 60;
    public bool fullScreen { get; internal set; }

    public float aspect => height == 0 ? 0f : (float)width / height;

    public ScreenInfo(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>The host reports the size after a resize.</summary>
    public void Report(int width, int height, int refreshRate, bool fullScreen)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.refreshRate = refreshRate > 0 ? refreshRate : 60;
        this.fullScreen = fullScreen;
    }
}
