namespace Runnel.Engine;

/// <summary>
/// A dragged list: a finger that moves past the drag threshold on it scrolls <see cref="content"/> inside the
/// viewport (its own rectangle unless set; give it a <see cref="Mask"/> to hide what lies outside) instead of
/// pressing the button under it. The content stops at its edges and glides on after a flick.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>The share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    Vector2 _velocity;
    internal bool dragging;

    public RectTransform rectTransform { get; private set; } = null!;
    public Vector2 velocity => _velocity;

    internal override void OnAttached()
    {
        rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        rectTransform.scrollRect = this;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) scene.ui.AddScrollRect(this);
        else
        {
            scene.ui.RemoveScrollRect(this);
            dragging = false;
            _velocity = Vector2.Zero;
        }
    }

    RectTransform view => viewport ?? rectTransform;

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        var c = content.worldRect;
        var v = view.worldRect;
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float room = cSize - vSize;
        if (room <= 0f) return 0f;
        // How far the viewport's low edge has come up the content, as a share of the room to move.
        return Math.Clamp((vMin - cMin) / room, 0f, 1f);
    }

    void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var c = content.worldRect;
        var v = view.worldRect;
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float room = MathF.Max(0f, cSize - vSize);
        float wantedMin = vMin - Math.Clamp(value, 0f, 1f) * room;
        var delta = axis == 0 ? new Vector2(wantedMin - cMin, 0f) : new Vector2(0f, wantedMin - cMin);
        MoveContent(delta);
        _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a distance in canvas pixels (the wheel's step, say), kept within its edges.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        MoveContent(Axes(canvasDelta));
        _velocity = Vector2.Zero;
    }

    /// <summary>Scrolls the least distance that shows the element (a part of the content) whole inside the viewport.</summary>
    public void ScrollIntoView(RectTransform element)
    {
        var e = element.worldRect;
        var v = view.worldRect;
        float dy = e.yMax > v.yMax ? v.yMax - e.yMax : e.yMin < v.yMin ? v.yMin - e.yMin : 0f;
        float dx = e.xMin < v.xMin ? v.xMin - e.xMin : e.xMax > v.xMax ? v.xMax - e.xMax : 0f;
        if (dx != 0f || dy != 0f) ScrollBy(new Vector2(dx, dy));
    }

    /// <summary>Whether the element lies inside this list's content.</summary>
    internal bool Holds(Transform element)
    {
        if (content == null) return false;
        for (var t = element.parent; t != null; t = t.parent)
            if (t == content.transform) return true;
        return false;
    }

    /// <summary>The viewport's rectangle in canvas pixels.</summary>
    internal Rect viewRect => view.worldRect;

    internal void BeginDrag()
    {
        dragging = true;
        _velocity = Vector2.Zero;
    }

    /// <summary>Follows the finger by a distance in canvas pixels; the time is for the glide speed.</summary>
    internal void Drag(Vector2 canvasDelta, float unscaledDeltaTime)
    {
        var moved = MoveContent(Axes(canvasDelta));
        if (unscaledDeltaTime > 0f)
            _velocity = Vector2.Lerp(_velocity, moved / unscaledDeltaTime, MathF.Min(1f, unscaledDeltaTime * 10f));
    }

    internal void EndDrag() => dragging = false;

    /// <summary>The glide after a flick, in real time (a menu scrolls while the game stands still).</summary>
    internal void Tick(float unscaledDeltaTime)
    {
        if (dragging || !inertia || unscaledDeltaTime <= 0f) return;
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
            return;
        }
        var wanted = _velocity * unscaledDeltaTime;
        var moved = MoveContent(wanted);
        // An edge stops the glide along that axis.
        if (MathF.Abs(moved.X - wanted.X) > 0.01f) _velocity.X = 0f;
        if (MathF.Abs(moved.Y - wanted.Y) > 0.01f) _velocity.Y = 0f;
        _velocity *= MathF.Pow(decelerationRate, unscaledDeltaTime);
    }

    Vector2 Axes(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    /// <summary>Moves the content by up to a canvas-pixel distance, kept within its edges; returns how far it went.</summary>
    Vector2 MoveContent(Vector2 canvasDelta)
    {
        if (content == null) return Vector2.Zero;
        var c = content.worldRect;
        var v = view.worldRect;
        var d = new Vector2(horizontal ? Limit(canvasDelta.X, c.xMin, c.xMax, v.xMin, v.xMax, alignLow: true) : 0f,
                            vertical ? Limit(canvasDelta.Y, c.yMin, c.yMax, v.yMin, v.yMax, alignLow: false) : 0f);
        if (d == Vector2.Zero) return d;
        // Canvas pixels to the content's parent space (its parents may be scaled).
        float scale = ParentScale();
        content.anchoredPosition += d / scale;
        return d;
    }

    /// <summary>
    /// The part of a move along one axis that keeps the content covering the viewport; content smaller than the viewport
    /// sits at the left (horizontal) or the top (vertical).
    /// </summary>
    static float Limit(float delta, float cMin, float cMax, float vMin, float vMax, bool alignLow)
    {
        if (cMax - cMin <= vMax - vMin) return alignLow ? vMin - cMin : vMax - cMax;
        // After the move the content's low edge must stay at or below the viewport's, its high edge at or above.
        return Math.Clamp(delta, vMax - cMax, vMin - cMin);
    }

    float ParentScale()
    {
        var parent = content!.parentRect;
        if (parent == null) return 1f;
        var m = parent.ResolveFrame().toCanvas;
        float s = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return s > 0f ? s : 1f;
    }
}
