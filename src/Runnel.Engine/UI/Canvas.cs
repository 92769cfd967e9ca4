namespace Runnel.Engine;

/// <summary>
/// The root of an interface tree. Every canvas is laid out on the 1080 x 1920 reference scaled to the window (see
/// <see cref="UISystem"/>); canvases draw in <see cref="sortingOrder"/>, the higher on top, and those of equal order in
/// the order they were made. A canvas inside another canvas's tree draws as its own tree, by its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    int _sortingOrder;
    internal int sequence;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (owner != null) scene.ui.MarkCanvasOrderDirty();
        }
    }

    /// <summary>
    /// Whether the keyboard and gamepad focus may land on this canvas's buttons. A heads-up display turns it off,
    /// so that during a run Space, Enter and A stay the game's own keys.
    /// </summary>
    public bool takesFocus = true;

    public RectTransform rectTransform { get; private set; } = null!;

    internal override void OnAttached()
    {
        rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        rectTransform.canvas = this;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) scene.ui.AddCanvas(this);
        else scene.ui.RemoveCanvas(this);
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        sequence = 0;
        takesFocus = ((Canvas)source).takesFocus;
    }
}
