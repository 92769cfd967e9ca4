using System.Globalization;

namespace Runnel.Engine;

/// <summary>Where text sits in its rectangle: top, middle or bottom, by left, centre or right.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label drawn from the scene's glyph atlas: wrapped on spaces to the rectangle's width, broken at '\n', aligned in
/// its rectangle, with an optional outline and drop shadow. Counters write numbers through <see cref="SetNumber(int)"/>
/// into a reused buffer, and the layout is redone only when the text, its size or its rectangle change, so a label
/// updated every frame allocates nothing.
/// </summary>
public sealed class Text : Graphic, IColorTarget
{
    char[] _chars = new char[32];
    int _length;
    string? _string = "";
    int _version;

    public int fontSize = 48;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>Breaks lines that would pass the rectangle's width at their last space.</summary>
    public bool wrap = true;
    public Color? outlineColor;
    public float outlineWidth = 3f;
    public Color? shadowColor;
    public Vector2 shadowOffset = new(4f, -4f);

    // The layout: glyph quads relative to the rectangle's lower-left corner, and the key it was made for.
    GlyphQuad[] _quads = new GlyphQuad[32];
    int _quadCount;
    int _lineCount;
    float _widest;
    int _laidVersion = -1;
    int _laidFontSize;
    Vector2 _laidSize;
    TextAnchor _laidAlignment;
    float _laidSpacing;
    bool _laidWrap;
    FontAtlas? _laidFont;

    public Text() => raycastTarget = false; // labels let taps through to what they sit on

    /// <summary>The characters shown. Setting a string equal to the current one changes nothing and costs nothing.</summary>
    public string text
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _string)) return;
            if (value.AsSpan().SequenceEqual(_chars.AsSpan(0, _length)))
            {
                _string = value;
                return;
            }
            Store(value);
            _string = value;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> chars => _chars.AsSpan(0, _length);

    /// <summary>Shows the characters of a span; nothing is allocated once the buffer is large enough.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(_chars.AsSpan(0, _length))) return;
        Store(value);
        _string = null;
    }

    /// <summary>Shows a number as plain decimal digits.</summary>
    public void SetNumber(int value) => SetNumber(value, default);

    /// <summary>Shows a prefix followed by a number ("x " and the count, say).</summary>
    public void SetNumber(int value, ReadOnlySpan<char> prefix)
    {
        Span<char> buffer = stackalloc char[prefix.Length + 11];
        prefix.CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        SetText(buffer[..(prefix.Length + written)]);
    }

    void Store(ReadOnlySpan<char> value)
    {
        if (value.Length > _chars.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
        _version++;
    }

    /// <summary>The width of the widest laid-out line, in canvas pixels.</summary>
    public float preferredWidth
    {
        get
        {
            var font = scene.rendering.font;
            if (font == null) return 0f;
            EnsureLayout(font, rectTransform.rect.size);
            return _widest;
        }
    }

    /// <summary>How many lines the text takes in its rectangle.</summary>
    public int lineCount
    {
        get
        {
            var font = scene.rendering.font;
            if (font == null) return 0;
            EnsureLayout(font, rectTransform.rect.size);
            return _lineCount;
        }
    }

    /// <summary>The laid-out glyphs' bounds on the canvas, their outline included; empty when nothing is drawn.</summary>
    internal Rect inkRect
    {
        get
        {
            var font = scene.rendering.font;
            var r = rectTransform.worldRect;
            if (font == null) return default;
            EnsureLayout(font, r.size);
            if (_quadCount == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < _quadCount; i++)
            {
                ref readonly var q = ref _quads[i];
                x0 = MathF.Min(x0, q.x0); y0 = MathF.Min(y0, q.y0); x1 = MathF.Max(x1, q.x1); y1 = MathF.Max(y1, q.y1);
            }
            float o = outlineColor != null ? outlineWidth : 0f;
            return Rect.MinMax(r.min + new Vector2(x0 - o, y0 - o), r.min + new Vector2(x1 + o, y1 + o));
        }
    }

    internal override void Emit(DrawList list, in UIFrame frame)
    {
        var font = scene.rendering.font;
        if (font == null || _length == 0) return;
        EnsureLayout(font, frame.rect.size);
        var c = drawColor;
        if (shadowColor is { } sc) EmitQuads(list, frame, shadowOffset, sc.WithAlpha(sc.a * c.a));
        if (outlineColor is { } oc)
        {
            var o = oc.WithAlpha(oc.a * c.a);
            float d = outlineWidth, e = outlineWidth * 0.7071f;
            EmitQuads(list, frame, new Vector2(d, 0f), o);
            EmitQuads(list, frame, new Vector2(-d, 0f), o);
            EmitQuads(list, frame, new Vector2(0f, d), o);
            EmitQuads(list, frame, new Vector2(0f, -d), o);
            EmitQuads(list, frame, new Vector2(e, e), o);
            EmitQuads(list, frame, new Vector2(-e, e), o);
            EmitQuads(list, frame, new Vector2(e, -e), o);
            EmitQuads(list, frame, new Vector2(-e, -e), o);
        }
        EmitQuads(list, frame, Vector2.Zero, c);
    }

    void EmitQuads(DrawList list, in UIFrame frame, Vector2 offset, Color color)
    {
        var origin = frame.rect.min + offset;
        for (int i = 0; i < _quadCount; i++)
        {
            ref readonly var q = ref _quads[i];
            AddQuad(list, frame, origin.X + q.x0, origin.Y + q.y0, origin.X + q.x1, origin.Y + q.y1, TextureIds.Font, q.u0, q.v0, q.u1, q.v1, color);
        }
    }

    internal void EnsureLayout(FontAtlas font, Vector2 size)
    {
        if (_laidVersion == _version && _laidFont == font && _laidFontSize == fontSize && _laidSize == size &&
            _laidAlignment == alignment && _laidSpacing == lineSpacing && _laidWrap == wrap) return;
        _laidVersion = _version;
        _laidFont = font;
        _laidFontSize = fontSize;
        _laidSize = size;
        _laidAlignment = alignment;
        _laidSpacing = lineSpacing;
        _laidWrap = wrap;
        Layout(font, size);
    }

    void Layout(FontAtlas font, Vector2 size)
    {
        _quadCount = 0;
        _lineCount = 0;
        _widest = 0f;
        float scale = fontSize / font.size;
        float maxWidth = wrap ? size.X : float.PositiveInfinity;
        float lineH = font.lineHeight * scale * lineSpacing;
        float ascent = (font.ascent > 0f ? font.ascent : font.size * 0.8f) * scale;
        float descent = font.descent * scale;

        // First pass counts the lines, so the block can be placed vertically before the glyphs are.
        int lines = 0;
        for (int start = 0; start <= _length;)
        {
            NextLine(font, scale, maxWidth, start, out int next);
            lines++;
            if (next > _length) break;
            start = next;
        }

        float block = (lines - 1) * lineH + ascent + descent;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch { 0 => size.Y, 1 => (size.Y + block) * 0.5f, _ => block };
        float baseline = top - ascent;

        for (int start = 0; start <= _length;)
        {
            int end = NextLine(font, scale, maxWidth, start, out int next);
            int trimmed = end;
            while (trimmed > start && _chars[trimmed - 1] == ' ') trimmed--;
            float width = Width(font, scale, start, trimmed);
            _widest = MathF.Max(_widest, width);
            float pen = col switch { 0 => 0f, 1 => (size.X - width) * 0.5f, _ => size.X - width };
            for (int i = start; i < trimmed; i++)
            {
                char ch = _chars[i];
                if (ch == '\r') continue;
                if (!font.GlyphFor(ch, out var g))
                {
                    pen += font.size * 0.5f * scale;
                    continue;
                }
                if (g.w > 0f && g.h > 0f)
                {
                    if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
                    float x0 = pen + g.offsetX * scale;
                    float y1 = baseline - g.offsetY * scale; // the bitmap's top, offsets run downward
                    _quads[_quadCount++] = new GlyphQuad
                    {
                        x0 = x0, y1 = y1, x1 = x0 + g.w * scale, y0 = y1 - g.h * scale,
                        u0 = g.x, v0 = g.y, u1 = g.x + g.w, v1 = g.y + g.h,
                    };
                }
                pen += g.advance * scale;
            }
            _lineCount++;
            baseline -= lineH;
            if (next > _length) break;
            start = next;
        }
    }

    /// <summary>
    /// The end (exclusive) of the line starting at <paramref name="start"/>, and where the next begins; past the text
    /// (length + 1) when this is the last line.
    /// </summary>
    int NextLine(FontAtlas font, float scale, float maxWidth, int start, out int next)
    {
        float width = 0f;
        int lastSpace = -1;
        for (int i = start; i < _length; i++)
        {
            char ch = _chars[i];
            if (ch == '\n')
            {
                next = i + 1;
                return i;
            }
            if (ch == '\r') continue;
            float adv = font.Advance(ch) * scale;
            if (ch == ' ') lastSpace = i;
            else if (width + adv > maxWidth && lastSpace >= start)
            {
                // Break at the last space; a word wider than the whole line stays on its own line, overflowing.
                next = lastSpace + 1;
                return lastSpace;
            }
            width += adv;
        }
        next = _length + 1;
        return _length;
    }

    float Width(FontAtlas font, float scale, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++)
            if (_chars[i] != '\r') w += font.Advance(_chars[i]) * scale;
        return w;
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        // The copy keeps the text but lays itself out afresh.
        _quads = new GlyphQuad[32];
        _quadCount = 0;
        _laidVersion = -1;
        _laidFont = null;
    }

    struct GlyphQuad
    {
        public float x0, y0, x1, y1, u0, v0, u1, v1;
    }
}
