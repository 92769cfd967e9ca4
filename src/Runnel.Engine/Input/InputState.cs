namespace Runnel.Engine;

/// <summary>
/// The input of the current frame. Hosts report raw state (which keys are held, where pointers are) before the
/// frame; this turns it into touch phases and key-down edges.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] _held = new bool[KeyCount];
    readonly bool[] _wasHeld = new bool[KeyCount];
    readonly bool[] _reportedHeld = new bool[KeyCount];
    readonly bool[] _pressedThisFrame = new bool[KeyCount];
    // Presses reported and not yet handed out: a key pressed twice between two frames is down in two frames.
    readonly int[] _pendingPresses = new int[KeyCount];
    readonly List<Touch> _touches = new(8);
    readonly List<(int id, bool down, Vector2 pos)> _reportedPointers = new(8);
    readonly List<(int id, Vector2 pos)> _lastPointers = new(8);

    public int touchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];
    /// <summary>The touches of this frame, in a buffer reused every frame: read it, don't keep it.</summary>
    public ReadOnlySpan<Touch> touches => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches);

    readonly bool[] _consumed = new bool[KeyCount];

    /// <summary>True in the frame the key went down, unless the interface took that press (it moved or pressed its focus).</summary>
    public bool GetKeyDown(Key k) => !_consumed[(int)k] && (_held[(int)k] && !_wasHeld[(int)k] || _pressedThisFrame[(int)k]);

    /// <summary>The interface took this frame's press of the key: game code does not see it go down.</summary>
    internal void Consume(Key k) => _consumed[(int)k] = true;
    public bool GetKey(Key k) => _held[(int)k] || _pressedThisFrame[(int)k];
    public bool GetKeyUp(Key k) => !_held[(int)k] && _wasHeld[(int)k];

    /// <summary>True when any key that counts as a tap went down: A, Space or Enter (the host maps gamepad A to A).</summary>
    public bool anyTapKeyDown => GetKeyDown(Key.A) || GetKeyDown(Key.Space) || GetKeyDown(Key.Enter);

    // ---- host side ----

    /// <summary>The host reports a key's state for the coming frame.</summary>
    public void ReportKey(Key k, bool held) => _reportedHeld[(int)k] = held;

    /// <summary>
    /// A press of the key since the last frame, however quick (down and up again between two frames still counts
    /// as a key-down). Each report is one key-down: several presses of one key are handed out one a frame.
    /// </summary>
    public void ReportKeyPressed(Key k) => _pendingPresses[(int)k]++;

    /// <summary>The host reports every pointer that is down, or went up, since the last frame.</summary>
    public void ReportPointer(int id, bool down, Vector2 position) => _reportedPointers.Add((id, down, position));

    float _reportedWheel, _wheel;
    Vector2 _reportedWheelAt, _wheelAt;

    /// <summary>The mouse wheel's turn this frame, in notches (positive away from the player), and where the mouse was.</summary>
    public float wheelDelta => _wheel;
    public Vector2 wheelPosition => _wheelAt;

    /// <summary>The host reports the wheel's turn since the last frame (notches, positive away from the player) at a screen position.</summary>
    public void ReportWheel(float notches, Vector2 position)
    {
        _reportedWheel += notches;
        _reportedWheelAt = position;
    }

    /// <summary>Turns the reports into this frame's state; called first in a frame.</summary>
    internal void BeginFrame()
    {
        _wheel = _reportedWheel;
        _wheelAt = _reportedWheelAt;
        _reportedWheel = 0f;
        for (int i = 0; i < KeyCount; i++)
        {
            _wasHeld[i] = _held[i];
            _held[i] = _reportedHeld[i];
            if (_pendingPresses[i] > 0)
            {
                _pendingPresses[i]--;
                _pressedThisFrame[i] = true;
            }
        }

        _touches.Clear();
        // Pointers that are still down or just came up.
        foreach (var (id, down, pos) in _reportedPointers)
        {
            int last = IndexOfLast(id);
            if (down)
            {
                var phase = last < 0 ? TouchPhase.Began : (_lastPointers[last].pos == pos ? TouchPhase.Stationary : TouchPhase.Moved);
                _touches.Add(new Touch(id, phase, pos));
                if (last < 0) _lastPointers.Add((id, pos));
                else _lastPointers[last] = (id, pos);
            }
            else if (last >= 0)
            {
                _touches.Add(new Touch(id, TouchPhase.Ended, pos));
                _lastPointers.RemoveAt(last);
            }
            else
            {
                // Down and up between two frames: a tap all the same, reported as a begin now and an end next frame.
                _touches.Add(new Touch(id, TouchPhase.Began, pos));
                _lastPointers.Add((id, pos));
                _deferredEnds.Add((id, pos));
            }
        }
        // Pointers that vanished without an up report were cancelled (the window lost focus, say).
        for (int i = _lastPointers.Count - 1; i >= 0; i--)
        {
            var (id, pos) = _lastPointers[i];
            if (!Reported(id) && !IsDeferred(id))
            {
                _touches.Add(new Touch(id, TouchPhase.Canceled, pos));
                _lastPointers.RemoveAt(i);
            }
        }
        _reportedPointers.Clear();
        foreach (var d in _deferredEnds) _reportedPointers.Add((d.id, false, d.pos));
        _deferredEnds.Clear();
    }

    /// <summary>Clears the one-frame presses; called at the end of a frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(_pressedThisFrame);
        Array.Clear(_consumed);
    }

    readonly List<(int id, Vector2 pos)> _deferredEnds = new(4);

    int IndexOfLast(int id)
    {
        for (int i = 0; i < _lastPointers.Count; i++)
            if (_lastPointers[i].id == id) return i;
        return -1;
    }

    bool Reported(int id)
    {
        foreach (var p in _reportedPointers)
            if (p.id == id) return true;
        return false;
    }

    bool IsDeferred(int id)
    {
        foreach (var p in _deferredEnds)
            if (p.id == id) return true;
        return false;
    }
}
