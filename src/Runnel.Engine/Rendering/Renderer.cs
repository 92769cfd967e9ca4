namespace Runnel.Engine;

/// <summary>
/// Something drawn in the world pass. Renderers are drawn by sorting layer, then by order in the layer, then in the
/// order they joined the drawing (an object shown later draws over one shown earlier).
/// </summary>
public abstract class Renderer : Component
{
    string _sortingLayerName = RenderSystem.DefaultLayer;
    internal int layerRank;
    internal int layerVersion = -1;
    // Place in the render system's list while the object is active; -1 outside it.
    internal int slot = -1;
    internal uint sequence;

    /// <summary>Whether the renderer draws; a hidden renderer keeps its place and settings.</summary>
    public bool enabled = true;

    // The render system this renderer joined, told when its drawing order changes so that the sort keys are
    // worked out again only then.
    internal RenderSystem? system;
    int _sortingOrder;

    /// <summary>Order within the sorting layer: higher draws on top. Clamped to a 16-bit range for sorting.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            system?.OrderChanged();
        }
    }

    /// <summary>True when the last prepared frame drew any part of this renderer.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The sorting layer by name; the layers are set on the scene's <see cref="RenderSystem"/>.</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            if (owner != null && !scene.rendering.SortingLayerExists(value))
                throw new ArgumentException($"There is no sorting layer named '{value}' (known: {scene.rendering.DescribeSortingLayers()})");
            _sortingLayerName = value;
            layerVersion = -1;
            system?.OrderChanged();
        }
    }

    /// <summary>The sorting layer as its number in the layer list (0 is drawn first).</summary>
    public int sortingLayerID
    {
        get => scene.rendering.NameToSortingLayerID(_sortingLayerName);
        set => sortingLayerName = scene.rendering.SortingLayerIDToName(value);
    }

    /// <summary>The world-space box of what the renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) scene.rendering.Register(this);
        else scene.rendering.Unregister(this);
    }

    /// <summary>Appends this renderer's quads to the world list, skipping those outside the view.</summary>
    internal abstract void AppendQuads(DrawList list, in ViewRect view);

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        slot = -1;
        sequence = 0;
        isVisible = false;
    }
}

/// <summary>The world rectangle the camera sees, for culling; unbounded when there is no camera.</summary>
internal readonly struct ViewRect
{
    public readonly float minX, minY, maxX, maxY;
    public readonly bool bounded;

    public ViewRect(float minX, float minY, float maxX, float maxY)
    {
        this.minX = minX;
        this.minY = minY;
        this.maxX = maxX;
        this.maxY = maxY;
        bounded = true;
    }

    /// <summary>Whether the box around a quad's corners meets the view.</summary>
    public bool Overlaps(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        if (!bounded) return true;
        float x0 = MathF.Min(MathF.Min(bl.X, br.X), MathF.Min(tr.X, tl.X));
        float x1 = MathF.Max(MathF.Max(bl.X, br.X), MathF.Max(tr.X, tl.X));
        float y0 = MathF.Min(MathF.Min(bl.Y, br.Y), MathF.Min(tr.Y, tl.Y));
        float y1 = MathF.Max(MathF.Max(bl.Y, br.Y), MathF.Max(tr.Y, tl.Y));
        return x1 >= minX && x0 <= maxX && y1 >= minY && y0 <= maxY;
    }
}

/// <summary>The 2D part of a world matrix: how a renderer's local x and y land in the world.</summary>
internal readonly struct Affine2D
{
    public readonly float m11, m12, m21, m22, tx, ty;

    /// <summary>Neither turns nor skews: x lands by x alone and y by y alone.</summary>
    public bool axisAligned => m12 == 0f && m21 == 0f;

    public Affine2D(in Matrix4x4 m)
    {
        m11 = m.M11;
        m12 = m.M12;
        m21 = m.M21;
        m22 = m.M22;
        tx = m.M41;
        ty = m.M42;
    }

    public Vector2 Apply(float x, float y) => new(x * m11 + y * m21 + tx, x * m12 + y * m22 + ty);
}
