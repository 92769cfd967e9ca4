namespace Runnel.Engine;

/// <summary>
/// Drives a scene without a window: a fixed frame time, scripted taps and keys, recorded log lines. The same
/// seed and the same script give a bit-for-bit identical run; tests, the autoplay bot and benchmarks use it.
/// </summary>
public sealed class HeadlessHost
{
    readonly List<ScriptedInput> _script = new();
    int _scriptCursor;
    readonly List<(int id, Vector2 pos, int untilFrame)> _heldPointers = new();
    readonly List<(Key key, int untilFrame)> _heldKeys = new();

    public HeadlessHost(Scene scene, float frameTime = 1f / 60f)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        this.scene = scene;
        this.frameTime = frameTime;
    }

    public Scene scene { get; }
    public float frameTime { get; set; }
    /// <summary>Frames run so far; the next frame to run has this number.</summary>
    public int frame { get; private set; }
    public bool stopped => scene.application.quitRequested;
    public IReadOnlyList<string> logLines => scene.debug.lines;

    /// <summary>Every screen capture the scene asked for, as full paths; there are no pixels to write headless.</summary>
    public IReadOnlyList<string> captures => _captures;
    readonly List<string> _captures = new();

    /// <summary>A finger goes down at <paramref name="atFrame"/> and lifts after <paramref name="holdFrames"/> frames.</summary>
    public HeadlessHost Tap(int atFrame, Vector2 screenPosition, int holdFrames = 1, int fingerId = 0)
    {
        Add(new ScriptedInput(atFrame, null, screenPosition, Math.Max(1, holdFrames), fingerId));
        return this;
    }

    /// <summary>Taps the middle of the screen.</summary>
    public HeadlessHost Tap(int atFrame) => Tap(atFrame, new Vector2(scene.screen.width / 2f, scene.screen.height / 2f));

    /// <summary>A key goes down at <paramref name="atFrame"/> and comes up after <paramref name="holdFrames"/> frames.</summary>
    public HeadlessHost Press(int atFrame, Key key, int holdFrames = 1)
    {
        Add(new ScriptedInput(atFrame, key, default, Math.Max(1, holdFrames), 0));
        return this;
    }

    /// <summary>The window loses (or regains) the focus just before frame <paramref name="atFrame"/> runs.</summary>
    public HeadlessHost SetFocus(int atFrame, bool focused)
    {
        Add(new ScriptedInput(atFrame, null, default, 1, 0, focused));
        return this;
    }

    void Add(ScriptedInput s)
    {
        if (s.frame < frame) throw new ArgumentOutOfRangeException(nameof(s.frame), $"frame {s.frame} has already run");
        int i = _script.Count;
        while (i > _scriptCursor && _script[i - 1].frame > s.frame) i--;
        _script.Insert(i, s);
    }

    /// <summary>Runs one frame with the script's input for it.</summary>
    public void Step()
    {
        var input = scene.input;
        while (_scriptCursor < _script.Count && _script[_scriptCursor].frame == frame)
        {
            var s = _script[_scriptCursor++];
            if (s.focus is { } f) scene.application.ReportFocus(f);
            else if (s.key is { } k) _heldKeys.Add((k, frame + s.holdFrames));
            else _heldPointers.Add((s.fingerId, s.position, frame + s.holdFrames));
        }
        for (int i = _heldKeys.Count - 1; i >= 0; i--)
        {
            bool held = frame < _heldKeys[i].untilFrame;
            input.ReportKey(_heldKeys[i].key, held);
            if (!held) _heldKeys.RemoveAt(i);
        }
        for (int i = _heldPointers.Count - 1; i >= 0; i--)
        {
            var (id, pos, until) = _heldPointers[i];
            bool down = frame < until;
            input.ReportPointer(id, down, pos);
            if (!down) _heldPointers.RemoveAt(i);
        }
        scene.RunFrame(frameTime);
        while (scene.application.TakeScreenshotRequest() is { } capture) _captures.Add(capture);
        frame++;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !stopped; i++) Step();
    }

    /// <summary>Runs until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !stopped; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    readonly record struct ScriptedInput(int frame, Key? key, Vector2 position, int holdFrames, int fingerId, bool? focus = null);
}
