/*
 * Checks how DesktopInput.Apply turns a DeviceSnapshot of raw keys, gamepad and mouse into the
 * engine's keys and touches. Each test fills a snapshot, applies it to the scene's input and
 * screen, runs one frame, and then reads what the Seen behaviour recorded in its Update. Apply has
 * to come before RunFrame, or that frame would not see the snapshot. The fullscreen toggle and the
 * hover position come back in Apply's result instead. A test passes the same held array to all its
 * Apply calls, since it lasts from frame to frame.
 */
using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Tests.Desktop;

public class DesktopInputTests
{
    /// <summary>What the game saw in the frame after one snapshot was mapped.</summary>
    sealed class Seen : Behaviour
    {
        /// <summary>
        /// A set, so it tells which keys went down but not how often; the test clears it between
        /// frames.
        /// </summary>
        public readonly HashSet<Key> down = new();
        /// <summary>
        /// A list keeps order and repeats, so a test can tell Began then Ended from a doubled
        /// touch.
        /// </summary>
        public readonly List<(TouchPhase phase, Vector2 pos)> touches = new();

        protected override void Update()
        {
            // Asks for all values of Key, so that a key nobody expected is recorded as well.
            foreach (var k in Enum.GetValues<Key>())
                if (Input.GetKeyDown(k)) down.Add(k);
            foreach (var t in Input.touches) touches.Add((t.phase, t.position));
        }
    }

    /// <summary>
    /// Each row holds a label for failures, a way to fill the snapshot, the exact keys expected and
    /// whether fullscreen toggles. Alt+Enter expects no key but a toggle, while F11 expects both.
    /// The stick rows bracket the threshold: a lean of 0.3 gives nothing and 0.7 gives Right; (0.1,
    /// -0.9) gives Up alone, as its sideways part is too small. The last row sets only the press
    /// count and never keyDown, as for a key already released when the frame reads it.
    /// </summary>
    public static TheoryData<string, Action<DeviceSnapshot>, Key[], bool> KeyCases => new()
    {
        { "Enter", s => s.Press(KeyboardKey.Enter), new[] { Key.Enter }, false },
        { "keypad Enter is Enter", s => s.Press(KeyboardKey.KpEnter), new[] { Key.Enter }, false },
        { "Alt+Enter toggles fullscreen and is no tap", s => { s.keyDown[(int)KeyboardKey.LeftAlt] = true; s.Press(KeyboardKey.Enter); }, Array.Empty<Key>(), true },
        { "right Alt+keypad Enter as well", s => { s.keyDown[(int)KeyboardKey.RightAlt] = true; s.Press(KeyboardKey.KpEnter); }, Array.Empty<Key>(), true },
        { "F11 toggles and is reported", s => s.Press(KeyboardKey.F11), new[] { Key.F11 }, true },
        { "Space", s => s.Press(KeyboardKey.Space), new[] { Key.Space }, false },
        { "Esc is Escape and back", s => s.Press(KeyboardKey.Escape), new[] { Key.Escape, Key.Back }, false },
        { "gamepad A is A", s => s.Press(GamepadButton.RightFaceDown), new[] { Key.A }, false },
        { "gamepad B is back", s => s.Press(GamepadButton.RightFaceRight), new[] { Key.Back }, false },
        { "gamepad Start is back", s => s.Press(GamepadButton.MiddleRight), new[] { Key.Back }, false },
        { "d-pad left", s => s.Press(GamepadButton.LeftFaceLeft), new[] { Key.Left }, false },
        { "d-pad up", s => s.Press(GamepadButton.LeftFaceUp), new[] { Key.Up }, false },
        { "stick pushed up (raylib's y runs down)", s => { s.gamepad = true; s.leftStick = new Vector2(0.1f, -0.9f); }, new[] { Key.Up }, false },
        { "stick pushed right", s => { s.gamepad = true; s.leftStick = new Vector2(0.7f, 0f); }, new[] { Key.Right }, false },
        { "stick barely leaning is nothing", s => { s.gamepad = true; s.leftStick = new Vector2(0.3f, 0.3f); }, Array.Empty<Key>(), false },
        { "buttons of an unplugged pad are ignored", s => { s.Press(GamepadButton.RightFaceDown); s.gamepad = false; }, Array.Empty<Key>(), false },
        { "a key pressed and released within a frame is down once", s => s.keyPresses[(int)KeyboardKey.Space] = 1, new[] { Key.Space }, false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_and_gamepad_buttons_become_game_keys(string what, Action<DeviceSnapshot> fill, Key[] expected, bool toggles)
    {
        using var t = new TempScene();
        var seen = t.scene.CreateObject("Seen").AddComponent<Seen>();
        // One slot per Key, all false at first: no key counts as held before the first snapshot.
        var held = new bool[Enum.GetValues<Key>().Length];
        var snapshot = new DeviceSnapshot();
        fill(snapshot);
        var result = DesktopInput.Apply(snapshot, t.scene.input, t.scene.screen, held);
        t.scene.RunFrame(1f / 60f);
        Assert.True(toggles == result.toggleFullscreen, what);
        // SetEquals fails on an extra key as well as on a missing one, so Esc must give both
        // Escape and Back and nothing else.
        Assert.True(new HashSet<Key>(expected).SetEquals(seen.down), $"{what}: saw {string.Join(",", seen.down)}");

        // Released in the next frame, nothing is down any more.
        seen.down.Clear();
        // Clearing also drops the press count of the quick-press row, so that press must not be
        // reported a second time.
        snapshot.Clear();
        DesktopInput.Apply(snapshot, t.scene.input, t.scene.screen, held);
        t.scene.RunFrame(1f / 60f);
        Assert.Empty(seen.down);
    }

    /// <summary>
    /// The window's offset is taken off x, and y is flipped. In the 540 x 960 window a mouse y of
    /// 60 becomes 960 - 60 = 900. In the landscape one, x 960 becomes 960 - 555 = 405 and y 540
    /// becomes 1080 - 540 = 540.
    /// </summary>
    [Theory]
    // window, viewport aspects limited?, mouse (raylib: y down from the window top), expected touch in viewport pixels (y up)
    [InlineData(540, 960, 100f, 60f, 100f, 900f)]
    [InlineData(540, 960, 0f, 960f, 0f, 0f)]
    // A landscape window: the viewport (810 x 1080) starts 555 pixels in.
    [InlineData(1920, 1080, 960f, 540f, 405f, 540f)]
    [InlineData(1920, 1080, 555f, 1080f, 0f, 0f)]
    public void The_mouse_is_a_touch_in_viewport_pixels_with_y_up(int windowW, int windowH, float mx, float my, float x, float y)
    {
        using var t = new TempScene(width: windowW, height: windowH);
        // The aspect limits are what narrow the landscape window's viewport to 810 pixels, so they
        // must be set before Apply maps the mouse.
        t.scene.screen.SetViewportAspects(ScreenInfo.PortraitMinAspect, ScreenInfo.PortraitMaxAspect);
        var seen = t.scene.CreateObject("Seen").AddComponent<Seen>();
        var held = new bool[Enum.GetValues<Key>().Length];
        var s = new DeviceSnapshot { mouse = new Vector2(mx, my), mouseOnWindow = true, leftDown = true, leftPressed = true };
        var result = DesktopInput.Apply(s, t.scene.input, t.scene.screen, held);
        t.scene.RunFrame(1f / 60f);
        Assert.Equal(new Vector2(x, y), result.hover);
        // Single also proves that one press makes one touch, not one for the button being down and
        // another for it being pressed.
        Assert.Equal((TouchPhase.Began, new Vector2(x, y)), Assert.Single(seen.touches));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_taps_and_a_mouse_off_the_window_hovers_nothing()
    {
        using var t = new TempScene();
        var seen = t.scene.CreateObject("Seen").AddComponent<Seen>();
        var held = new bool[Enum.GetValues<Key>().Length];
        // Pressed and released between two frames: never down when the frame reads it.
        var s = new DeviceSnapshot { mouse = new Vector2(270f, 480f), leftPressed = true, leftReleased = true };
        var result = DesktopInput.Apply(s, t.scene.input, t.scene.screen, held);
        // mouseOnWindow was left false, so there is no hover, yet the click at the same position
        // still counts as a touch below.
        Assert.Null(result.hover);
        t.scene.RunFrame(1f / 60f);
        s.Clear();
        DesktopInput.Apply(s, t.scene.input, t.scene.screen, held);
        t.scene.RunFrame(1f / 60f);
        // Press and release arrive in one snapshot but are spread over two frames: Began in the
        // first, Ended in the second, so game code sees both phases.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, seen.touches.Select(x => x.phase));
        // The end of the touch keeps the click's position although the snapshot was cleared in
        // between. The y of 480 stays 480 when flipped in a window 960 high.
        Assert.All(seen.touches, x => Assert.Equal(new Vector2(270f, 480f), x.pos));
    }
}
