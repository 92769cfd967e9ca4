namespace Runnel.Engine;

/// <summary>
/// The part of the window the game draws in and reads taps from: the viewport. Its size is <see cref="width"/> by
/// <see cref="height"/>; touches, the camera and the interface canvas all work in it. The host reports the whole
/// window (<see cref="Report"/>); the viewport is the largest rectangle inside it whose width over height lies
/// between <see cref="minAspect"/> and <see cref="maxAspect"/>, centred, and the rest of the window is a surround
/// the game never sees. With the full range (0 to infinity) the viewport is the whole window.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>The aspects of a portrait game: from 9:16 to 3:4.</summary>
    public const float PortraitMinAspect = 9f / 16f, PortraitMaxAspect = 3f / 4f;

    /// <summary>Viewport width in pixels.</summary>
    public int width { get; private set; }
    /// <summary>Viewport height in pixels.</summary>
    public int height { get; private set; }
    /// <summary>The whole window in pixels.</summary>
    public int windowWidth { get; private set; }
    public int windowHeight { get; private set; }
    /// <summary>The viewport's bottom-left corner in window pixels (y up from the window's bottom).</summary>
    public int viewportX { get; private set; }
    public int viewportY { get; private set; }
    public int refreshRate { get; internal set; } = 60;
    public bool fullScreen { get; internal set; }

    public float minAspect { get; private set; }
    public float maxAspect { get; private set; } = float.PositiveInfinity;

    /// <summary>Counts changes of the viewport's size; a per-frame check of it costs nothing.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Raised at the start of the first frame after the viewport changed size (a resize, fullscreen on or off),
    /// before any fixed step or update: a camera sized to the screen is sized again before anything is drawn.
    /// </summary>
    public event Action? changed;

    int _announcedVersion;

    public float aspect => height == 0 ? 0f : (float)width / height;

    public ScreenInfo(int width, int height, float minAspect = 0f, float maxAspect = float.PositiveInfinity)
    {
        SetAspects(minAspect, maxAspect, width, height);
        _announcedVersion = version;
    }

    /// <summary>Limits the viewport's aspect (width over height); the window keeps its size.</summary>
    public void SetViewportAspects(float min, float max) => SetAspects(min, max, windowWidth, windowHeight);

    void SetAspects(float min, float max, int w, int h)
    {
        if (!(min >= 0f) || !(max >= min)) throw new ArgumentOutOfRangeException(nameof(min), $"the aspect range {min} to {max} is empty");
        minAspect = min;
        maxAspect = max;
        Place(w, h);
    }

    /// <summary>The host reports the window's size after a resize (and every frame; unchanged sizes cost nothing).</summary>
    public void Report(int windowWidth, int windowHeight, int refreshRate, bool fullScreen)
    {
        this.refreshRate = refreshRate > 0 ? refreshRate : 60;
        this.fullScreen = fullScreen;
        Place(windowWidth, windowHeight);
    }

    void Place(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        var v = Fit(w, h, minAspect, maxAspect);
        windowWidth = w;
        windowHeight = h;
        viewportX = v.x;
        viewportY = v.y;
        if (v.width == width && v.height == height) return;
        width = v.width;
        height = v.height;
        version++;
    }

    /// <summary>
    /// The largest rectangle inside a window of <paramref name="w"/> by <paramref name="h"/> pixels whose aspect lies
    /// in the range, centred: too wide a window loses width, too tall a one loses height.
    /// </summary>
    public static (int x, int y, int width, int height) Fit(int w, int h, float minAspect, float maxAspect)
    {
        int vw = w, vh = h;
        if ((float)w / h > maxAspect) vw = Math.Max(1, (int)MathF.Floor(h * maxAspect + 1e-3f));
        else if (minAspect > 0f && (float)w / h < minAspect) vh = Math.Max(1, (int)MathF.Floor(w / minAspect + 1e-3f));
        return ((w - vw) / 2, (h - vh) / 2, vw, vh);
    }

    /// <summary>A window pixel (y up from the window's bottom-left) in viewport pixels; points in the surround fall outside 0..size.</summary>
    public Vector2 WindowToViewport(Vector2 window) => new(window.X - viewportX, window.Y - viewportY);

    /// <summary>Whether a viewport point lies inside the viewport.</summary>
    public bool Contains(Vector2 point) => point.X >= 0f && point.Y >= 0f && point.X <= width && point.Y <= height;

    /// <summary>Raises <see cref="changed"/> once for any number of changes since the last call; the scene calls it each frame.</summary>
    internal void AnnounceChanges(Scene scene)
    {
        if (_announcedVersion == version) return;
        _announcedVersion = version;
        try { changed?.Invoke(); }
        catch (Exception e) { scene.ReportException(e, "a screen-changed handler"); }
    }
}
