using System.Diagnostics;
using Raylib_cs;
using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>
/// Runs a scene in a resizable raylib window: paces frames to the target frame rate, feeds the mouse, keys and a
/// gamepad's A button to the input model, draws, plays sound, and writes captures.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    {
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.Zero, Key.Alpha0), (KeyboardKey.One, Key.Alpha1),
        (KeyboardKey.Nine, Key.Alpha9), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    readonly Scene _scene;
    readonly RunOptions _options;
    readonly RaylibRenderer _renderer = new();
    readonly RaylibAudio _audio;
    int _appliedFrameRate = int.MinValue;
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];

    public DesktopHost(Scene scene, RunOptions options)
    {
        _scene = scene;
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.width, options.height, "Runnel");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc belongs to the game (pause, back out of a panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        string icon = scene.storage.AssetPath(Path.Combine("sprites", "icon.png"));
        if (File.Exists(icon))
        {
            var image = Raylib.LoadImage(icon);
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
        if (options.fullscreen) Raylib.ToggleBorderlessWindowed();
        ReportScreen();
        _audio = new RaylibAudio(scene);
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
        _renderer.Load(_scene.rendering);
        while (!Raylib.WindowShouldClose() && !_scene.application.quitRequested)
        {
            if (frames is { } budget && frame >= budget) break;
            ApplyFrameRate();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;

            stats?.BeginFrame();
            ReadWindow();
            ReadInput();
            _scene.RunFrame(dt);
            Raylib.BeginDrawing();
            _renderer.Draw(_scene);
            // Captures read the finished frame before it is swapped away.
            WriteCaptures(frames is { } b && frame + 1 >= b ? screenshot : null);
            // What follows is the swap and the frame pacing: waiting, not the frame's work.
            stats?.EndWork();
            Raylib.EndDrawing();
            stats?.EndFrame();
            frame++;
        }
    }

    void ApplyFrameRate()
    {
        int target = _scene.application.targetFrameRate;
        if (target <= 0) target = _scene.screen.refreshRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        Raylib.SetTargetFPS(target);
    }

    void ReadWindow()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        ReportScreen();
        _scene.application.ReportFocus(Raylib.IsWindowFocused());
    }

    void ReportScreen()
    {
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        _scene.screen.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), refresh, full);
    }

    void ReadInput()
    {
        var input = _scene.input;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        Array.Clear(_held);
        foreach (var (raylib, key) in KeyMap)
        {
            // Alt+Enter is the fullscreen shortcut, not a tap.
            if (key == Key.Enter && alt) continue;
            // Two raylib keys can be one game key (Enter and keypad Enter): held when either is.
            _held[(int)key] |= Raylib.IsKeyDown(raylib);
            if (Raylib.IsKeyPressed(raylib)) input.ReportKeyPressed(key);
        }
        for (int k = 0; k < _held.Length; k++) input.ReportKey((Key)k, _held[k]);
        // A gamepad's A button taps like the A key.
        if (Raylib.IsGamepadAvailable(0))
        {
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) input.ReportKey(Key.A, true);
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)) input.ReportKeyPressed(Key.A);
        }
        // The left mouse button is a touch (touchscreens reach a desktop window as the mouse). Raylib's y runs
        // down from the top; the game's runs up from the bottom.
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, _scene.screen.height - m.Y);
        // A click quicker than a frame arrives as an up without a down; the input model turns it into a whole tap.
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
            input.ReportPointer(0, true, pos);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.ReportPointer(0, false, pos);
        _scene.ui.ReportHover(Raylib.IsCursorOnScreen() ? pos : null);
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
        _audio.Dispose();
        _renderer.Unload();
        Raylib.CloseWindow();
    }
}
