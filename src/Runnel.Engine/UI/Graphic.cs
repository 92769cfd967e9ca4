namespace Runnel.Engine;

/// <summary>
/// Something an interface element draws: a colour and whether taps land on it. Disabling the component hides what it
/// draws (its children still draw); an element carries at most one graphic.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    Color _color = Color.white;

    /// <summary>Whether taps stop at this graphic (and go to the button it belongs to) or pass through it.</summary>
    public bool raycastTarget = true;

    // A button's look multiplies the game's own colour, so an animated colour and a pressed look combine.
    internal Color tint = Color.white;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    public RectTransform rectTransform { get; private set; } = null!;

    internal Color drawColor => _color * tint;

    internal override void OnAttached()
    {
        rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        if (rectTransform.graphic != null && rectTransform.graphic != this)
            throw new InvalidOperationException($"'{name}' already has a {rectTransform.graphic.GetType().Name}; an element draws one graphic");
        rectTransform.graphic = this;
    }

    /// <summary>Adds this graphic's quads for the given frame.</summary>
    internal abstract void Emit(DrawList list, in UIFrame frame);

    /// <summary>A quad over part of the element's local rectangle, textured from the given source rectangle.</summary>
    internal static void AddQuad(DrawList list, in UIFrame frame, float x0, float y0, float x1, float y1, int texture,
        float u0, float v0, float u1, float v1, Color color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        ref var c = ref list.Add();
        c.kind = DrawCommandKind.Quad;
        c.texture = texture;
        c.u0 = u0;
        c.v0 = v0;
        c.u1 = u1;
        c.v1 = v1;
        c.bl = frame.ToCanvas(new Vector2(x0, y0));
        c.br = frame.ToCanvas(new Vector2(x1, y0));
        c.tr = frame.ToCanvas(new Vector2(x1, y1));
        c.tl = frame.ToCanvas(new Vector2(x0, y1));
        c.color = color;
    }
}
