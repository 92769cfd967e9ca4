namespace Runnel.Engine;

/// <summary>
/// Where an interface element sits in its parent's rectangle: anchors (normalised in the parent rect), a pivot, the
/// pivot's offset from the anchors (<see cref="anchoredPosition"/>) and the size beyond the anchors' span
/// (<see cref="sizeDelta"/>). It lives beside the object's <see cref="Transform"/>, whose local position adds to the
/// anchored position and whose local scale and z rotation apply about the pivot (pops, pulses and spins), so code that
/// moves an element by its local position works as it would on the transform alone.
/// </summary>
public sealed class RectTransform : Component, IRectTarget
{
    public enum Axis { Horizontal, Vertical }

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    // The interface parts on this object, so the walks over the tree never search components.
    internal Graphic? graphic;
    internal Mask? mask;
    internal Button? button;
    internal Canvas? canvas;
    internal ScrollRect? scrollRect;

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    /// <summary>The pivot's offset from the point the anchors give it, in canvas pixels.</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>The size minus the anchors' span; for anchors that meet in a point, the size itself.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>
    /// Covers the whole window, past the canvas's letterbox, whatever the anchors say: for fades and backdrops that
    /// must hide everything. The parents' placement does not apply; the element's own scale does.
    /// </summary>
    public bool stretchToScreen;

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>The rectangle in the element's own space (origin at the pivot, canvas pixels, before its scale).</summary>
    public Rect rect => ResolveFrame().rect;

    /// <summary>The parent object's rect transform, when it has one.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentFrame().rect.size;
        int i = (int)axis;
        float span = (i == 0 ? parentSize.X : parentSize.Y) * (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y);
        if (i == 0) _sizeDelta.X = size - span;
        else _sizeDelta.Y = size - span;
    }

    /// <summary>The four corners in canvas pixels, in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var f = ResolveFrame();
        f.Corners(out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    public void GetWorldCorners(Vector2[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The canvas-pixel box around the drawn rectangle.</summary>
    public Rect worldRect => ResolveFrame().Bounds();


    // ---- layout ----

    /// <summary>This element's frame given its parent's (or the canvas's, for a top element).</summary>
    internal UIFrame ComputeFrame(in UIFrame parent)
    {
        var ui = scene.ui;
        if (stretchToScreen) return Place(ui.screenRectInCanvas.size, ui.screenRectInCanvas.min + _pivot * ui.screenRectInCanvas.size, Matrix3x2.Identity);
        var p = parent.rect;
        var span = p.size * (_anchorMax - _anchorMin);
        var size = span + _sizeDelta;
        var pivotPos = p.min + p.size * _anchorMin + span * _pivot + _anchoredPosition;
        return Place(size, pivotPos, parent.toCanvas);
    }

    /// <summary>The frame of a canvas's own element: the whole canvas.</summary>
    internal UIFrame CanvasRootFrame()
    {
        var size = scene.ui.canvasSize;
        if (stretchToScreen) return ComputeFrame(default);
        return new UIFrame
        {
            rect = new Rect(-_pivot * size, size),
            toCanvas = Matrix3x2.CreateTranslation(_pivot * size),
        };
    }

    UIFrame Place(Vector2 size, Vector2 pivotPos, in Matrix3x2 parentToCanvas)
    {
        var t = transform;
        var lp = t.localPosition;
        var ls = t.localScale;
        var q = t.localRotation;
        var m = Matrix3x2.CreateScale(ls.X, ls.Y);
        if (q != Quaternion.Identity) m *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        m *= Matrix3x2.CreateTranslation(pivotPos.X + lp.X, pivotPos.Y + lp.Y);
        return new UIFrame { rect = new Rect(-_pivot * size, size), toCanvas = m * parentToCanvas };
    }

    /// <summary>The frame found by walking up to the canvas; for queries outside the per-frame walks.</summary>
    internal UIFrame ResolveFrame()
    {
        scene.ui.RefreshLayout();
        if (canvas != null && parentRect == null) return CanvasRootFrame();
        return ComputeFrame(ParentFrame());
    }

    UIFrame ParentFrame()
    {
        var p = parentRect;
        return p != null ? p.ResolveFrame() : scene.ui.canvasFrame;
    }

    public override string ToString() => $"RectTransform of '{name}'";
}

/// <summary>An element's rectangle in its own space and the matrix from that space to canvas pixels.</summary>
internal struct UIFrame
{
    public Rect rect;
    public Matrix3x2 toCanvas;

    public readonly Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, toCanvas);

    public readonly void Corners(out Vector2 bl, out Vector2 tl, out Vector2 tr, out Vector2 br)
    {
        bl = ToCanvas(rect.min);
        tl = ToCanvas(new Vector2(rect.xMin, rect.yMax));
        tr = ToCanvas(rect.max);
        br = ToCanvas(new Vector2(rect.xMax, rect.yMin));
    }

    public readonly Rect Bounds()
    {
        Corners(out var bl, out var tl, out var tr, out var br);
        var lo = Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br));
        var hi = Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br));
        return Rect.MinMax(lo, hi);
    }

    /// <summary>Whether a canvas point falls on the rectangle as drawn (scaled, rotated).</summary>
    public readonly bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inv));
    }
}
