namespace Runnel.Engine;

/// <summary>The actions a button runs when it is clicked, in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    readonly List<Action> _listeners = new(2);

    public int listenerCount => _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemoveListener(Action action) => _listeners.Remove(action);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; those added now wait for the next click.
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
    }

    /// <summary>For a copied button: each listener follows <see cref="DelegateRemap"/>.</summary>
    internal void RemapTargets(Dictionary<object, object> map)
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i] = DelegateRemap.Remap(_listeners[i], map)!;
    }

    internal ButtonClickedEvent Copy()
    {
        var copy = new ButtonClickedEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// <summary>
/// A tappable element. It clicks when a finger that went down on it comes up on it again, while it is interactable,
/// enabled and shown. Its look (a colour tint or swapped sprites on its target graphic) follows the pointer: normal,
/// highlighted under the mouse, pressed while held inside, disabled when not interactable.
/// </summary>
public sealed class Button : Behaviour
{
    public enum Transition { None, ColorTint, SpriteSwap }
    internal enum State { Normal, Highlighted, Pressed, Disabled }

    bool _interactable = true;

    /// <summary>The graphic whose look changes; the element's own graphic when unset.</summary>
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
    public ButtonClickedEvent onClick = new();
    /// <summary>Whether the keyboard and gamepad focus can land on it (see <see cref="UISystem.focused"/>).</summary>
    public bool focusable = true;
    /// <summary>The panel's main button: the focus starts here rather than on the first button in reading order.</summary>
    public bool focusFirst;
    /// <summary>
    /// The focus may rest on it while it cannot be pressed yet (a control that waits for something): the focus
    /// shows where Enter will act once it can, and pressing it before does nothing.
    /// </summary>
    public bool focusWhileDisabled;

    // Set by the interface's input routing each frame.
    internal bool held;
    internal bool hovered;
    internal bool focusShown;

    /// <summary>Whether taps click it; a button that is not interactable still stops taps and shows its disabled look.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            UpdateLook();
        }
    }

    public RectTransform rectTransform { get; private set; } = null!;

    public bool IsInteractable() => _interactable && isActiveAndEnabled;

    internal override void OnAttached()
    {
        rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        rectTransform.button = this;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) scene.ui.AddButton(this);
        else
        {
            scene.ui.RemoveButton(this);
            held = hovered = focusShown = false;
            UpdateLook();
        }
    }

    internal State state =>
        !_interactable ? State.Disabled :
        !isActiveAndEnabled ? State.Normal :
        held ? State.Pressed :
        hovered || focusShown ? State.Highlighted : State.Normal;

    internal void UpdateLook()
    {
        var target = targetGraphic ?? (owner != null ? rectTransform?.graphic : null);
        if (target == null) return;
        var s = state;
        switch (transition)
        {
            case Transition.ColorTint:
                target.tint = s switch
                {
                    State.Highlighted => highlightedColor,
                    State.Pressed => pressedColor,
                    State.Disabled => disabledColor,
                    _ => normalColor,
                };
                break;
            case Transition.SpriteSwap when target is Image image:
                image.overrideSprite = s switch
                {
                    State.Highlighted => highlightedSprite,
                    State.Pressed => pressedSprite,
                    State.Disabled => disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    /// <summary>Clicks the button from code, as a tap would (only when it is interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        try
        {
            onClick.Invoke();
        }
        catch (Exception e)
        {
            scene.ReportException(e, $"a click of '{name}'");
        }
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        onClick = ((Button)source).onClick.Copy();
        focusable = ((Button)source).focusable;
        focusWhileDisabled = ((Button)source).focusWhileDisabled;
        held = hovered = focusShown = false;
    }
}
