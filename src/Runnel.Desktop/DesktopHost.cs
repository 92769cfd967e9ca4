using System.Diagnostics;
using Raylib_cs;
using Runnel.Engine;
using Runnel.Game.Autoplay;

namespace Runnel.Desktop;

/// <summary>
/// Runs a scene in a resizable raylib window: paces frames to the target frame rate, feeds the mouse, keys and a
/// gamepad (through DesktopInput) to the input model, draws, plays sound, and writes captures. The window opens where
/// the player left it (WindowMemory) and closes when the scene asks to quit.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    readonly Scene _scene;
    readonly RunOptions _options;
    readonly RaylibRenderer _renderer = new();
    readonly RaylibAudio _audio;
    int _appliedFrameRate = int.MinValue;
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly DeviceSnapshot _devices = new();
    readonly WindowMemory _memory;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    PixelRect _windowed;
    readonly AutoplayDriver? _autoplay;

    /// <param name="autoplay">The bot that plays in this window: the frames then last a fixed 1/50 s, paced at 50 Hz,
    /// so its taps land as they did when it planned them headless, and the player's devices are not read.</param>
    public DesktopHost(Scene scene, RunOptions options, AutoplayDriver? autoplay = null)
        : this(scene, options, () => autoplay)
    {
    }

    /// <summary>
    /// Opens the window while the scene is still being composed on another thread (only the preferences are read
    /// here meanwhile), then waits for <paramref name="composed"/>, which finishes the composition and gives the bot.
    /// </summary>
    public DesktopHost(Scene scene, RunOptions options, Func<AutoplayDriver?> composed)
        : this(() => scene, options, composed)
    {
    }

    /// <summary>
    /// As above, with the scene itself still being made on another thread: <paramref name="made"/> waits for it once
    /// the window exists (nothing here before that needs it).
    /// </summary>
    public DesktopHost(Func<Scene> made, RunOptions options, Func<AutoplayDriver?> composed)
    {
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window's icons are decoded meanwhile on a worker; they are set once the window is in place. The
        // memory the first textures take is readied meanwhile too (see TextureMemory).
        var icons = Task.Run(() => LoadWindowIcons(made()));
        TextureMemory.Prepare();
        // Hidden until it is in place: the monitors can only be asked once the window exists. It opens at the
        // default size, which every display can make; the size wanted is checked against the monitors first.
        // No multisampling: sprites have soft edges of their own, and a multisampled pixel where two pieces of a
        // tiled block meet reads each piece's texture a little beyond its edge, which showed faint seams in the ground.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(RunOptions.DefaultWidth, RunOptions.DefaultHeight, "Runnel");
        Scene scene;
        try
        {
            scene = made();
        }
        catch
        {
            // The scene could not be made: no window stays open behind the error.
            Raylib.CloseWindow();
            throw;
        }
        _scene = scene;
        _memory = new WindowMemory(scene.preferences);
        var monitors = Monitors();
        if (WindowSize.CheckCommandLine(options.width, options.height, monitors) is { } tooLarge)
        {
            Raylib.CloseWindow();
            throw new WindowSizeException(tooLarge);
        }
        var (remembered, ignored) = WindowSize.CheckRemembered(WindowMemory.Read(scene.preferences), monitors);
        if (ignored != null) scene.debug.Log(ignored);
        var wanted = WindowMemory.StartRequest(options, remembered);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        _windowed = WindowPlacement.Place(wanted.x, wanted.y, wanted.width, wanted.height, monitors, MinWidth, MinHeight);
        Raylib.SetWindowSize(_windowed.width, _windowed.height);
        Raylib.SetWindowPosition(_windowed.x, _windowed.y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Esc belongs to the game (pause, back out of a panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetWindowIcons(icons.GetAwaiter().GetResult());
        if (wanted.fullscreen) Raylib.ToggleBorderlessWindowed();
        try
        {
            _autoplay = composed();
        }
        catch
        {
            // The composition failed: no window stays open behind the error.
            Raylib.CloseWindow();
            throw;
        }
        ReportScreen();
        _audio = new RaylibAudio(scene);
    }

    /// <summary>The application icon's sizes the window offers the desktop, which picks one for each place it shows it.</summary>
    static readonly int[] WindowIconSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// The window's icon: every size of the application icon there is (the desktop picks the one it needs), else the
    /// single window icon of older asset folders. Decoding needs no window.
    /// </summary>
    static Raylib_cs.Image[] LoadWindowIcons(Scene scene)
    {
        var images = new List<Raylib_cs.Image>();
        foreach (int size in WindowIconSizes)
        {
            string path = scene.storage.AssetPath(Path.Combine("icons", $"runnel-{size}.png"));
            if (File.Exists(path)) images.Add(Raylib.LoadImage(path));
        }
        string single = scene.storage.AssetPath(Path.Combine("sprites", "icon.png"));
        if (images.Count == 0 && File.Exists(single)) images.Add(Raylib.LoadImage(single));
        return images.ToArray();
    }

    static unsafe void SetWindowIcons(Raylib_cs.Image[] images)
    {
        if (images.Length == 0) return;
        fixed (Raylib_cs.Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    /// <summary>Runs until the window closes, the scene quits, or the frame budget is spent.</summary>
    public void Run(FrameStats? stats) => Loop(_options.frames, _options.screenshot, stats);

    /// <summary>Runs more frames in the open window, capturing the last one when asked (tests use it).</summary>
    public void RunMore(int frames, string? screenshot = null) => Loop(frames, screenshot, null);

    void Loop(int? frames, string? screenshot, FrameStats? stats)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        _scene.Begin();
        TextureMemory.Release();
        _renderer.Load(_scene.rendering);
        TextureMemory.Settle();
        while (!Raylib.WindowShouldClose() && !_scene.application.quitRequested)
        {
            if (frames is { } budget && frame >= budget) break;
            ApplyFrameRate();
            double now = clock.Elapsed.TotalSeconds;
            float dt = _autoplay != null ? PlaySession.FrameTime : (float)(now - last);
            last = now;

            stats?.BeginFrame();
            ReadWindow();
            if (_autoplay != null) _autoplay.BeforeFrame();
            else ReadInput();
            _scene.RunFrame(dt);
            _autoplay?.AfterFrame();
            Raylib.BeginDrawing();
            _renderer.Draw(_scene);
            // Captures read the finished frame before it is swapped away.
            WriteCaptures(frames is { } b && frame + 1 >= b ? screenshot : null);
            // What follows is the swap and the frame pacing: waiting, not the frame's work.
            stats?.EndWork();
            Raylib.EndDrawing();
            // EndDrawing swapped and polled the window's events once; the rest of the frame's time is waited out
            // here, polling all along, so that a press and release quicker than a frame is still seen.
            if (_autoplay == null) _devices.Sample();
            WaitForNextFrame(clock, now);
            stats?.EndFrame();
            frame++;
        }
    }

    static PixelRect[] Monitors()
    {
        var monitors = new PixelRect[Raylib.GetMonitorCount()];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    /// <summary>The window now; while fullscreen, its place is the one it goes back to.</summary>
    WindowState CurrentWindow()
    {
        bool full = IsFullscreen();
        if (!full && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            _windowed = new PixelRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        return new WindowState(_windowed, full);
    }

    static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    void ApplyFrameRate()
    {
        int target = _scene.application.targetFrameRate;
        if (target <= 0) target = _scene.screen.refreshRate;
        if (_autoplay != null) target = (int)MathF.Round(1f / PlaySession.FrameTime);
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        // raylib waits for the frame rate with one poll of the events at the end: a click that goes down and up
        // during that wait is never seen. The host paces the frames itself instead (WaitForNextFrame).
        Raylib.SetTargetFPS(0);
    }

    /// <summary>How often the events are polled while the host waits for the next frame, in seconds.</summary>
    const double PollInterval = 0.001;

    /// <summary>
    /// Waits until the frame that began at <paramref name="frameStart"/> has lasted one frame at the target rate,
    /// polling the window's events about every millisecond and adding each poll to the device snapshot. A press and
    /// release is then lost only when both fall within one poll interval.
    /// </summary>
    void WaitForNextFrame(Stopwatch clock, double frameStart)
    {
        if (_appliedFrameRate <= 0) return;
        double end = frameStart + 1.0 / _appliedFrameRate;
        while (true)
        {
            double left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            // A sleep may overrun by a millisecond or more on a busy machine, so the last few are waited precisely.
            if (left > 4 * PollInterval) Thread.Sleep(1);
            else Raylib.WaitTime(Math.Min(left, PollInterval));
            if (_autoplay != null) continue;
            Raylib.PollInputEvents();
            _devices.Sample();
        }
    }

    void ReadWindow()
    {
        ReportScreen();
        // The autoplay's window is only watched: another window taking the focus must not pause its run, whose taps
        // are planned frame for frame.
        _scene.application.ReportFocus(_autoplay != null || Raylib.IsWindowFocused());
        _memory.Observe(CurrentWindow(), _clock.Elapsed.TotalSeconds);
    }

    void ReportScreen()
    {
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _scene.screen.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), refresh, IsFullscreen());
    }

    void ReadInput()
    {
        var result = DesktopInput.Apply(_devices, _scene.input, _scene.screen, _held);
        _devices.ClearEvents();
        _scene.ui.ReportHover(result.hover);
        if (result.toggleFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            // The new size reaches the scene in this very frame, so the camera is sized again before it is drawn.
            ReportScreen();
        }
    }

    void WriteCaptures(string? lastFrameCapture)
    {
        while (_scene.application.TakeScreenshotRequest() is { } requested) Capture(requested);
        if (lastFrameCapture != null) Capture(lastFrameCapture);
    }

    /// <summary>Saves what the window shows now as a PNG.</summary>
    void Capture(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _scene.debug.Log($"Screenshot could not be written to '{path}': {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) _scene.debug.Log($"Screenshot could not be written to '{full}'");
    }

    public void Dispose()
    {
        _scene.End();
        _memory.Observe(CurrentWindow(), _clock.Elapsed.TotalSeconds);
        _memory.Flush();
        _audio.Dispose();
        _renderer.Unload();
        Raylib.CloseWindow();
    }
}

/// <summary>The command line asked for a window larger than the monitors can show; the message names the largest.</summary>
public sealed class WindowSizeException(string message) : Exception(message);
