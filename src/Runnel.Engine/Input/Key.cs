namespace Runnel.Engine;

/// <summary>The keyboard keys the game and its tools listen to.</summary>
public enum Key
{
    A,
    C,
    E,
    Space,
    Enter,
    Escape,
    F11,
    Alpha0,
    Alpha1,
    Alpha9,
    KeypadPlus,
    KeypadMinus,
    Left,
    Right,
    Up,
    Down,
    /// <summary>
    /// The "back" signal: Esc on the keyboard, B or Start on a gamepad. Esc is also reported as itself; the game
    /// reads this one to pause a run or back out of a panel.
    /// </summary>
    Back,
}
