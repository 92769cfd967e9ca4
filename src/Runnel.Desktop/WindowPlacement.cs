using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>A rectangle in desktop pixels: the window's drawing area, or a monitor. y runs down, as on the desktop.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public long OverlapArea(PixelRect o)
    {
        // In longs: a remembered place near int.MaxValue must not wrap round onto a monitor.
        long w = Math.Min((long)x + width, (long)o.x + o.width) - Math.Max(x, o.x);
        long h = Math.Min((long)y + height, (long)o.y + o.height) - Math.Max(y, o.y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>Where the window goes: a pure function of the wanted place and the monitors there are.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// Puts a window of the wanted size on a monitor. With a position, it stays on the monitor it overlaps most and
    /// is moved just enough to lie wholly on it; a window that overlaps no monitor (its monitor was unplugged, say)
    /// comes back to the middle of the first one, the primary. Without a position it goes to the primary's middle.
    /// A window larger than its monitor shrinks to it, and none is smaller than the minimum size.
    /// </summary>
    public static PixelRect Place(int? x, int? y, int width, int height, ReadOnlySpan<PixelRect> monitors, int minWidth, int minHeight)
    {
        width = Math.Max(width, minWidth);
        height = Math.Max(height, minHeight);
        if (monitors.IsEmpty) return new PixelRect(x ?? 0, y ?? 0, width, height);

        var monitor = monitors[0];
        bool placed = false;
        if (x is { } wx && y is { } wy)
        {
            long best = 0;
            var wanted = new PixelRect(wx, wy, width, height);
            foreach (var m in monitors)
            {
                long overlap = wanted.OverlapArea(m);
                if (overlap > best) (best, monitor) = (overlap, m);
            }
            placed = best > 0;
        }

        width = Math.Clamp(width, minWidth, Math.Max(minWidth, monitor.width));
        height = Math.Clamp(height, minHeight, Math.Max(minHeight, monitor.height));
        if (!placed) return new PixelRect(monitor.x + (monitor.width - width) / 2, monitor.y + (monitor.height - height) / 2, width, height);
        return new PixelRect(
            Math.Clamp(x!.Value, monitor.x, Math.Max(monitor.x, monitor.x + monitor.width - width)),
            Math.Clamp(y!.Value, monitor.y, Math.Max(monitor.y, monitor.y + monitor.height - height)),
            width, height);
    }
}

/// <summary>The window as the player left it: its place when not fullscreen, and whether it was fullscreen.</summary>
public readonly record struct WindowState(PixelRect windowed, bool fullscreen);

/// <summary>
/// Remembers the window in the preferences file, so the next start opens it where the player left it. A change is
/// written once the window has kept it for <see cref="SettleSeconds"/> (a drag or a resize writes once, at its
/// end, not every frame), and whatever is still unwritten goes out at exit.
/// </summary>
public sealed class WindowMemory
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY",
        FullscreenKey = "WindowFullscreen";

    /// <summary>How long the window keeps a new state before it is written.</summary>
    public const double SettleSeconds = 0.5;

    readonly Preferences _preferences;
    WindowState _written;
    bool _hasWritten;
    WindowState _pending;
    double _pendingSince;
    bool _hasPending;

    public WindowMemory(Preferences preferences)
    {
        _preferences = preferences;
        if (Read(preferences) is { x: { } x, y: { } y, width: { } w, height: { } h, fullscreen: { } f })
        {
            _written = new WindowState(new PixelRect(x, y, w, h), f);
            _hasWritten = true;
        }
    }

    /// <summary>What the preferences remember of the window; each part is null when never written.</summary>
    public readonly record struct Remembered(int? x, int? y, int? width, int? height, bool? fullscreen);

    public static Remembered Read(Preferences p)
    {
        int? Get(string key) => p.HasKey(key) ? p.GetInt(key) : null;
        // A size below the minimum is a hand-edited file; the placement raises it anyway.
        return new Remembered(Get(XKey), Get(YKey), Get(WidthKey), Get(HeightKey), Get(FullscreenKey) is { } f ? f != 0 : null);
    }

    /// <summary>
    /// The window to open: each of width, height and fullscreen given on the command line wins over its remembered
    /// value, which wins over the default. The position is the remembered one (null: the placement centres it).
    /// </summary>
    public static (int? x, int? y, int width, int height, bool fullscreen) StartRequest(RunOptions options, Remembered r) =>
        (r.x, r.y, options.width ?? r.width ?? RunOptions.DefaultWidth, options.height ?? r.height ?? RunOptions.DefaultHeight,
            options.fullscreen ?? r.fullscreen ?? false);

    /// <summary>The host reports the window each frame at real time <paramref name="now"/> (seconds); it writes a settled change.</summary>
    public void Observe(WindowState state, double now)
    {
        if (_hasPending && state == _pending)
        {
            if (now - _pendingSince >= SettleSeconds) Flush();
            return;
        }
        if (!_hasPending && _hasWritten && state == _written) return;
        _pending = state;
        _pendingSince = now;
        _hasPending = true;
    }

    /// <summary>Writes the latest reported state now if it is not written yet (at exit).</summary>
    public void Flush()
    {
        if (!_hasPending) return;
        _hasPending = false;
        if (_hasWritten && _pending == _written) return;
        var r = _pending.windowed;
        _preferences.SetInts(new[]
        {
            (XKey, r.x), (YKey, r.y), (WidthKey, r.width), (HeightKey, r.height), (FullscreenKey, _pending.fullscreen ? 1 : 0),
        });
        _written = _pending;
        _hasWritten = true;
    }
}

/// <summary>
/// The window sizes the monitors can show, checked before the window is shown: raylib and the display server fail
/// hard on a size they cannot make (a negative one crashes, a huge one ends in an X error).
/// </summary>
public static class WindowSize
{
    /// <summary>With no monitor known (headless, or a display that lists none), no window side may be larger than this.</summary>
    public const int MaxSide = 16384;

    /// <summary>The largest window the monitors can show: the widest monitor's width and the tallest one's height.</summary>
    public static (int width, int height) Largest(ReadOnlySpan<PixelRect> monitors)
    {
        if (monitors.IsEmpty) return (MaxSide, MaxSide);
        int w = 0, h = 0;
        foreach (var m in monitors)
        {
            w = Math.Max(w, m.width);
            h = Math.Max(h, m.height);
        }
        return (Math.Clamp(w, DesktopHost.MinWidth, MaxSide), Math.Clamp(h, DesktopHost.MinHeight, MaxSide));
    }

    /// <summary>Why the size asked for on the command line cannot be shown, or null when it can.</summary>
    public static string? CheckCommandLine(int? width, int? height, ReadOnlySpan<PixelRect> monitors)
    {
        var (w, h) = Largest(monitors);
        if (width > w || height > h)
        {
            string asked = width > w ? $"--width {width}" : $"--height {height}";
            return $"{asked} is larger than the monitors can show: the largest window is {w} x {h}";
        }
        return null;
    }

    /// <summary>
    /// The remembered size with a side outside what the monitors show (below the minimum, or beyond the largest:
    /// a hand-edited or damaged file) left out, so the default is used; and the one line that says so, or null.
    /// </summary>
    public static (WindowMemory.Remembered remembered, string? log) CheckRemembered(WindowMemory.Remembered r, ReadOnlySpan<PixelRect> monitors)
    {
        var (w, h) = Largest(monitors);
        bool badWidth = r.width is { } rw && (rw < DesktopHost.MinWidth || rw > w);
        bool badHeight = r.height is { } rh && (rh < DesktopHost.MinHeight || rh > h);
        if (!badWidth && !badHeight) return (r, null);
        string log = $"The remembered window size {r.width?.ToString() ?? "-"} x {r.height?.ToString() ?? "-"} is outside what the monitors can show "
            + $"({DesktopHost.MinWidth} x {DesktopHost.MinHeight} to {w} x {h}); the default size is used and the window's size is written anew at exit";
        return (r with { width = badWidth ? null : r.width, height = badHeight ? null : r.height }, log);
    }
}
