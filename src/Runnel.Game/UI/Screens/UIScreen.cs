using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// One screen of the interface: its panel, where it stands among the others, and what the back key does while it
/// is the topmost. A screen is opened and closed only through the <see cref="ScreenStack"/>, so the stack always
/// says what is on screen; the back key (Esc, the pad's B or Start) acts on its top.
/// </summary>
/// <remarks>
/// A new screen is its own subclass: made with the interface it joins the stack, and Back, the reset to the menu
/// and the keys' focus take it in with nothing else to change. The focus needs nothing of a screen either: the
/// keys reach only the buttons a tap could press now, so an opened panel takes the focus (its button marked
/// <see cref="Button.focusFirst"/>, else its first in reading order) and a closed dialog hands it back to the
/// button it covered.
/// </remarks>
public abstract class UIScreen
{
    protected UIScreen(ScreenStack stack)
    {
        this.stack = stack;
        stack.Add(this);
    }

    public ScreenStack stack { get; }

    /// <summary>The screen's panel, built with the rest of the interface.</summary>
    public GameObject panel = null!;

    /// <summary>
    /// Where the screen stands: a screen opened later stays under those of a higher layer that are open already
    /// (a notice stays on top of the panel a reset brings up under it).
    /// </summary>
    public virtual ScreenLayer layer => ScreenLayer.Panel;

    /// <summary>True for a screen that takes the place of the one under it (hidden while this is open), false for one that covers it.</summary>
    public virtual bool replacesBelow => false;

    /// <summary>True for a screen the reset to the menu leaves as it is (a notice stays until it is answered).</summary>
    public virtual bool staysOverReset => false;

    public bool isOpen => stack.IsOpen(this);

    /// <summary>The back key while this is the topmost screen. Nothing by default: the screen waits for its own buttons.</summary>
    public virtual void Back() { }

    /// <summary>Puts the panel up, as the stack's top (or under the open screens of a higher layer).</summary>
    public void Show() => stack.Open(this);

    /// <summary>Takes the panel down; the screen it took the place of comes back.</summary>
    public void Hide() => stack.Close(this);
}

/// <summary>The bands screens stand in, lowest first.</summary>
public enum ScreenLayer
{
    /// <summary>A whole panel: the menus, the pause, the win and death screens, the lessons.</summary>
    Panel,
    /// <summary>A question or a message in a box over a panel.</summary>
    Dialog,
    /// <summary>The game's notice, over everything.</summary>
    Notice,
}

/// <summary>The open screens, the topmost last, and every screen of the interface, open or not.</summary>
public sealed class ScreenStack
{
    readonly List<UIScreen> _all = new(16);
    readonly List<UIScreen> _open = new(8);

    /// <summary>The open screens from the bottom up.</summary>
    public IReadOnlyList<UIScreen> open => _open;

    /// <summary>Every screen of the interface, in the order they were made.</summary>
    public IReadOnlyList<UIScreen> all => _all;

    /// <summary>The screen the back key acts on; null when none is open (a run, or a moment between screens).</summary>
    public UIScreen? top => _open.Count > 0 ? _open[^1] : null;

    internal void Add(UIScreen s) => _all.Add(s);

    public bool IsOpen(UIScreen s) => IndexOf(s) >= 0;

    // By reference, and without the comparer IndexOf would make on its first use in a frame of the run.
    int IndexOf(UIScreen s)
    {
        for (int i = 0; i < _open.Count; i++)
            if (ReferenceEquals(_open[i], s)) return i;
        return -1;
    }

    /// <summary>
    /// Opens a screen on top, but under those of a higher layer; one that replaces its neighbour below hides it.
    /// An open screen stays where it is.
    /// </summary>
    public void Open(UIScreen s)
    {
        if (IsOpen(s)) return;
        int at = _open.Count;
        while (at > 0 && _open[at - 1].layer > s.layer) at--;
        if (s.replacesBelow && at > 0) _open[at - 1].panel.SetActive(false);
        _open.Insert(at, s);
        s.panel.SetActive(true);
    }

    /// <summary>Closes a screen; the one it replaced is shown again, unless another screen has taken its place.</summary>
    public void Close(UIScreen s)
    {
        s.panel.SetActive(false);
        int at = IndexOf(s);
        if (at < 0) return;
        _open.RemoveAt(at);
        if (s.replacesBelow && at > 0 && (at == _open.Count || !_open[at].replacesBelow)) _open[at - 1].panel.SetActive(true);
    }

    /// <summary>The back key: the topmost screen goes back. False when no screen is open.</summary>
    public bool Back()
    {
        if (top is not { } s) return false;
        s.Back();
        return true;
    }

    /// <summary>The reset to the menu: every screen is closed, save those that stay over it, and no hidden one comes back.</summary>
    public void CloseForReset()
    {
        for (int i = _open.Count - 1; i >= 0; i--)
            if (!_open[i].staysOverReset) _open.RemoveAt(i);
        foreach (var s in _all)
            if (!s.staysOverReset) s.panel.SetActive(false);
    }
}
