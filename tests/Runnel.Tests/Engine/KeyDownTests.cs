using Runnel.Engine;

namespace Runnel.Tests.Engine;

/// <summary>Keys as the desktop reports them before each frame: a key is down in one frame only, however it came.</summary>
public class KeyDownTests
{
    sealed class KeyWatcher : Behaviour
    {
        public Key key;
        public readonly List<bool> down = new(), held = new();
        protected override void Update()
        {
            down.Add(Input.GetKeyDown(key));
            held.Add(Input.GetKey(key));
        }
    }

    // What the desktop reports before each of four frames: (pressed since the last frame, held now).
    public static TheoryData<string, Key, (bool pressed, bool held)[], bool[]> Reports => new()
    {
        // A tap quicker than a frame: pressed and already up when the frame reads it.
        { "quick tap", Key.Space, [(true, false), (false, false), (false, false), (false, false)], [true, false, false, false] },
        // The gamepad's A, pressed and held for three frames.
        { "gamepad A held", Key.A, [(true, true), (false, true), (false, true), (false, false)], [true, false, false, false] },
        // A key whose press the desktop saw both as a press and as held.
        { "key held", Key.Enter, [(true, true), (false, true), (false, false), (true, false)], [true, false, false, true] },
        // Two quick taps in successive frames are two presses.
        { "two quick taps", Key.Space, [(true, false), (true, false), (false, false), (false, false)], [true, true, false, false] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_reported_press_is_down_for_one_frame_only(string what, Key key, (bool pressed, bool held)[] reports, bool[] expectedDown)
    {
        using var t = new TempScene();
        var w = t.scene.CreateObject("Watcher").AddComponent<KeyWatcher>();
        w.key = key;
        t.host.Step();
        w.down.Clear();
        foreach (var (pressed, held) in reports)
        {
            if (pressed) t.scene.input.ReportKeyPressed(key);
            t.scene.input.ReportKey(key, held);
            t.host.Step();
        }
        Assert.True(expectedDown.SequenceEqual(w.down), $"{what}: down in frames [{string.Join(", ", w.down)}]");
    }
}
