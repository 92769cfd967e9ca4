namespace Runnel.Engine;

/// <summary>
/// A sprite, or a plain rectangle when there is none, over the element's rectangle: stretched (simple), nine-sliced
/// (fixed borders, stretched centre) or filled part-way (meters).
/// </summary>
public sealed class Image : Graphic, IColorTarget, ISpriteTarget
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical }

    public Sprite? sprite { get; set; }
    public Type type;
    /// <summary>Keeps the sprite's proportions inside the rectangle (simple images).</summary>
    public bool preserveAspect;
    public FillMethod fillMethod;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    float _fillAmount = 1f;
    /// <summary>Sprite pixels per canvas pixel for the sliced borders: 2 draws them at half size.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    // A button's sprite swap shows its pressed or hover sprite without touching the game's own.
    internal Sprite? overrideSprite;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite as drawn, after a button's swap.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(sprite.width, sprite.height);
    }

    internal override void Emit(DrawList list, in UIFrame frame)
    {
        var s = activeSprite;
        var r = frame.rect;
        var c = drawColor;
        switch (type)
        {
            case Type.Sliced when s != null && s.border != Vector4.Zero:
                EmitSliced(list, frame, s, c);
                break;
            case Type.Filled:
                EmitFilled(list, frame, s, c);
                break;
            default:
                if (s != null && preserveAspect) r = Fit(r, s.width, s.height);
                Whole(list, frame, s, c, r);
                break;
        }
    }

    static Rect Fit(Rect r, float w, float h)
    {
        if (w <= 0f || h <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float scale = MathF.Min(r.width / w, r.height / h);
        var size = new Vector2(w * scale, h * scale);
        return new Rect(r.center - size * 0.5f, size);
    }

    /// <summary>
    /// A quad over (x0, y0)-(x1, y1) of the local rectangle showing the part (px0, py0)-(px1, py1) of the sprite, in
    /// sprite pixels from its bottom-left.
    /// </summary>
    static void Part(DrawList list, in UIFrame frame, Sprite? s, Color c, float x0, float y0, float x1, float y1,
        float px0, float py0, float px1, float py1)
    {
        if (s == null)
        {
            AddQuad(list, frame, x0, y0, x1, y1, TextureIds.White, 0f, 0f, 1f, 1f, c);
            return;
        }
        // Texture rows run downward, so the sprite's top (py1) is the smaller v.
        float bottom = s.y + s.height;
        AddQuad(list, frame, x0, y0, x1, y1, s.texture, s.x + px0, bottom - py1, s.x + px1, bottom - py0, c);
    }

    static void Whole(DrawList list, in UIFrame frame, Sprite? s, Color c, Rect r) =>
        Part(list, frame, s, c, r.xMin, r.yMin, r.xMax, r.yMax, 0f, 0f, s?.width ?? 1f, s?.height ?? 1f);

    void EmitFilled(DrawList list, in UIFrame frame, Sprite? s, Color c)
    {
        var r = frame.rect;
        float f = _fillAmount;
        if (f <= 0f) return;
        float w = s?.width ?? 1f, h = s?.height ?? 1f;
        if (fillMethod == FillMethod.Horizontal)
        {
            if (fillOrigin == 0) Part(list, frame, s, c, r.xMin, r.yMin, r.xMin + r.width * f, r.yMax, 0f, 0f, w * f, h);
            else Part(list, frame, s, c, r.xMax - r.width * f, r.yMin, r.xMax, r.yMax, w - w * f, 0f, w, h);
        }
        else
        {
            if (fillOrigin == 0) Part(list, frame, s, c, r.xMin, r.yMin, r.xMax, r.yMin + r.height * f, 0f, 0f, w, h * f);
            else Part(list, frame, s, c, r.xMin, r.yMax - r.height * f, r.xMax, r.yMax, 0f, h - h * f, w, h);
        }
    }

    void EmitSliced(DrawList list, in UIFrame frame, Sprite s, Color c)
    {
        var r = frame.rect;
        var b = s.border; // left, bottom, right, top in sprite pixels
        float k = pixelsPerUnitMultiplier > 0f ? 1f / pixelsPerUnitMultiplier : 1f;
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // A rectangle smaller than its borders shrinks them evenly rather than folding them over.
        if (left + right > r.width && left + right > 0f)
        {
            float shrink = r.width / (left + right);
            left *= shrink;
            right *= shrink;
        }
        if (bottom + top > r.height && bottom + top > 0f)
        {
            float shrink = r.height / (bottom + top);
            bottom *= shrink;
            top *= shrink;
        }
        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        Span<float> pxs = stackalloc float[4] { 0f, b.X, s.width - b.Z, s.width };
        Span<float> pys = stackalloc float[4] { 0f, b.Y, s.height - b.W, s.height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                Part(list, frame, s, c, xs[col], ys[row], xs[col + 1], ys[row + 1], pxs[col], pys[row], pxs[col + 1], pys[row + 1]);
    }
}
