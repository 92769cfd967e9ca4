using Raylib_cs;
using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>
/// What the keyboard, the mouse and the first gamepad did since the last frame, in raylib's own terms. The host
/// samples raylib after every poll of the window's events (several a frame: it polls while it waits for the next
/// frame), so a press and release that both fall between two frames is still seen; tests fill it by hand.
/// </summary>
public sealed class DeviceSnapshot
{
    const int KeyCount = 512;
    const int ButtonCount = 32;

    public readonly bool[] keyDown = new bool[KeyCount];
    /// <summary>
    /// How often each key went down since the last frame, from raylib's queue of key presses: a press and release
    /// between two polls is in the queue although the key is never seen down, and two presses count two.
    /// </summary>
    public readonly int[] keyPresses = new int[KeyCount];
    public bool gamepad;
    public readonly bool[] buttonDown = new bool[ButtonCount];
    /// <summary>Went down at one of the frame's polls (the pad is only polled: a press between two polls is not seen).</summary>
    public readonly bool[] buttonPressed = new bool[ButtonCount];
    /// <summary>The left stick, -1 to 1 on each axis; y runs down as raylib reports it.</summary>
    public Vector2 leftStick;
    /// <summary>The mouse in window pixels, y down from the window's top, as raylib reports it.</summary>
    public Vector2 mouse;
    public bool mouseOnWindow;
    /// <summary>The left button: held at the last poll, and whether it went down or up at any poll since the last frame.</summary>
    public bool leftDown, leftPressed, leftReleased;
    /// <summary>The wheel's turn since the last frame, in notches (positive away from the player).</summary>
    public float wheel;

    public void Clear()
    {
        Array.Clear(keyDown);
        Array.Clear(buttonDown);
        gamepad = mouseOnWindow = leftDown = false;
        leftStick = mouse = default;
        ClearEvents();
    }

    /// <summary>Forgets the presses and releases once a frame has taken them; what is held stays.</summary>
    public void ClearEvents()
    {
        Array.Clear(keyPresses);
        Array.Clear(buttonPressed);
        leftPressed = leftReleased = false;
        wheel = 0f;
    }

    public void Press(KeyboardKey k)
    {
        keyDown[(int)k] = true;
        keyPresses[(int)k]++;
    }

    public void Press(GamepadButton b)
    {
        gamepad = true;
        buttonDown[(int)b] = buttonPressed[(int)b] = true;
    }

    /// <summary>
    /// Adds what raylib's latest poll of the window's events saw (window open): the presses in its key queue, the
    /// edges of the mouse and pad buttons, and what is held now. Call it once after every poll, no more.
    /// </summary>
    public void Sample()
    {
        // The queue holds every key that went down in the poll, in order, even one already released again.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < KeyCount) keyPresses[k]++;
        foreach (var (k, _) in DesktopInput.KeyMap) keyDown[(int)k] = Raylib.IsKeyDown(k);
        keyDown[(int)KeyboardKey.LeftAlt] = Raylib.IsKeyDown(KeyboardKey.LeftAlt);
        keyDown[(int)KeyboardKey.RightAlt] = Raylib.IsKeyDown(KeyboardKey.RightAlt);
        gamepad = Raylib.IsGamepadAvailable(0);
        if (gamepad)
        {
            foreach (var (b, _) in DesktopInput.ButtonMap)
            {
                buttonDown[(int)b] = Raylib.IsGamepadButtonDown(0, b);
                buttonPressed[(int)b] |= Raylib.IsGamepadButtonPressed(0, b);
            }
            leftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        var m = Raylib.GetMousePosition();
        mouse = new Vector2(m.X, m.Y);
        mouseOnWindow = Raylib.IsCursorOnScreen();
        leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        leftPressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        leftReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        wheel += Raylib.GetMouseWheelMove();
    }
}

/// <summary>
/// Turns a frame's device snapshot into the engine's input: keys and gamepad buttons into game keys, the left mouse
/// button into a touch in viewport pixels (y up), and the fullscreen shortcut. A pure function of the snapshot and
/// the screen's shape, so it is tested without a window.
/// </summary>
public static class DesktopInput
{
    internal static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    {
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Escape, Key.Back),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.Zero, Key.Alpha0), (KeyboardKey.One, Key.Alpha1),
        (KeyboardKey.Nine, Key.Alpha9), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    // A is the bottom face button, B the right one (raylib names them by position).
    internal static readonly (GamepadButton raylib, Key key)[] ButtonMap =
    {
        (GamepadButton.RightFaceDown, Key.A), (GamepadButton.RightFaceRight, Key.Back), (GamepadButton.MiddleRight, Key.Back),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
    };

    /// <summary>How far the stick leans before it counts as a direction held.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>What the host itself does with the frame's input.</summary>
    public readonly record struct Result(bool toggleFullscreen, Vector2? hover);

    /// <summary>Reports the snapshot to the scene's input for the coming frame.</summary>
    public static Result Apply(DeviceSnapshot s, InputState input, ScreenInfo screen, bool[] held)
    {
        bool alt = s.keyDown[(int)KeyboardKey.LeftAlt] || s.keyDown[(int)KeyboardKey.RightAlt];
        bool enterPressed = s.keyPresses[(int)KeyboardKey.Enter] > 0 || s.keyPresses[(int)KeyboardKey.KpEnter] > 0;
        bool toggle = s.keyPresses[(int)KeyboardKey.F11] > 0 || (alt && enterPressed);

        Array.Clear(held);
        foreach (var (raylib, key) in KeyMap)
        {
            // Alt+Enter is the fullscreen shortcut, not a tap.
            if (key == Key.Enter && alt) continue;
            // Two device keys can be one game key (Enter and keypad Enter): held when either is.
            held[(int)key] |= s.keyDown[(int)raylib];
            // Every press counts, however quick: the input model hands out one a frame.
            for (int n = s.keyPresses[(int)raylib]; n > 0; n--) input.ReportKeyPressed(key);
        }
        if (s.gamepad)
        {
            foreach (var (raylib, key) in ButtonMap)
            {
                held[(int)key] |= s.buttonDown[(int)raylib];
                if (s.buttonPressed[(int)raylib]) input.ReportKeyPressed(key);
            }
            // The stick leans like the d-pad is held; the input model makes the key-down edge of it.
            held[(int)Key.Left] |= s.leftStick.X <= -StickThreshold;
            held[(int)Key.Right] |= s.leftStick.X >= StickThreshold;
            held[(int)Key.Up] |= s.leftStick.Y <= -StickThreshold;
            held[(int)Key.Down] |= s.leftStick.Y >= StickThreshold;
        }
        for (int k = 0; k < held.Length; k++) input.ReportKey((Key)k, held[k]);

        // The left button is a touch (touchscreens reach a desktop window as the mouse). Raylib's y runs down from
        // the window's top; the game's runs up from the viewport's bottom.
        var pos = screen.WindowToViewport(new Vector2(s.mouse.X, screen.windowHeight - s.mouse.Y));
        // A click quicker than a frame arrives as an up without a down; the input model turns it into a whole tap.
        // Released and pressed again since the last frame: the old touch ends and a new one begins.
        if (s.leftDown && s.leftPressed && s.leftReleased) input.ReportPointer(0, false, pos);
        if (s.leftDown) input.ReportPointer(0, true, pos);
        else if (s.leftReleased || s.leftPressed) input.ReportPointer(0, false, pos);
        if (s.wheel != 0f) input.ReportWheel(s.wheel, pos);
        return new Result(toggle, s.mouseOnWindow ? pos : null);
    }
}
