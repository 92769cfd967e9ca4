namespace Runnel.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite once, at its own size.</summary>
    Simple,
    /// <summary>The sprite repeated across <see cref="SpriteRenderer.size"/> from the top-left; the last tiles are cut.</summary>
    Tiled,
    /// <summary>
    /// Nine slices: the corners keep their size, the edges repeat along their length and the centre repeats both
    /// ways, so a block of any size keeps its rim (a grass top over an earth body that repeats downward).
    /// </summary>
    Sliced,
}

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget, ISpriteTarget
{
    Sprite? _sprite;
    Vector2 _size = Vector2.One;
    bool _sizeSet;
    Material? _material;
    bool _ownsMaterial;

    public Color color { get; set; } = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>
    /// Sliced only: the left or right rim is left out and the centre runs on to that edge, so a neighbour of the
    /// same shape placed edge to edge reads as one piece with it (a run of ground blocks of one height).
    /// </summary>
    public bool joinLeft, joinRight;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            // Until a size is given, the drawn size is the sprite's own.
            if (!_sizeSet && value != null) _size = value.size;
        }
    }

    /// <summary>The drawn size in local units for the tiled and sliced modes; the simple mode draws the sprite's own size.</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            _size = value;
            _sizeSet = true;
        }
    }

    /// <summary>The material shared with other renderers (the scene's sprite material unless one was given).</summary>
    public Material sharedMaterial
    {
        get => _material ?? scene.rendering.defaultMaterial;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first use makes a copy of the shared one, so changing it (a flash) touches
    /// this renderer alone. Assigning one makes it this renderer's own.
    /// </summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(sharedMaterial);
                _ownsMaterial = true;
            }
            return _material!;
        }
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            _ownsMaterial = true;
        }
    }

    /// <summary>The drawn rectangle in local units, before flipping.</summary>
    void LocalRect(Sprite s, out float x0, out float y0, out float x1, out float y1)
    {
        var drawn = drawMode == SpriteDrawMode.Simple ? s.size : _size;
        x0 = -s.pivot.X * drawn.X;
        y0 = -s.pivot.Y * drawn.Y;
        x1 = x0 + drawn.X;
        y1 = y0 + drawn.Y;
    }

    /// <summary>The drawn rectangle in local units as it lands after flipping.</summary>
    void FlippedRect(Sprite s, out float x0, out float y0, out float x1, out float y1)
    {
        LocalRect(s, out x0, out y0, out x1, out y1);
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
    }

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            if (_sprite == null) return Bounds.FromMinMax(m.Translation, m.Translation);
            FlippedRect(_sprite, out float x0, out float y0, out float x1, out float y1);
            var a = new Affine2D(m);
            var p0 = a.Apply(x0, y0);
            var p1 = a.Apply(x1, y0);
            var p2 = a.Apply(x1, y1);
            var p3 = a.Apply(x0, y1);
            var (min, max) = Box(p0, p1, p2, p3);
            float z = m.M43;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    /// <summary>The box around four corners.</summary>
    static (Vector2 min, Vector2 max) Box(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));

    // Where the drawing lies, worked out from the transform and the settings and kept while neither changes: most
    // sprites stand still (the level's blocks, the backdrop between its steps), so a frame mostly only compares a
    // few values and tests a box against the view. The transform's change counter says whether it moved.
    int _placedVersion = -1;
    Sprite? _placedSprite;
    Vector2 _placedSize;
    SpriteDrawMode _placedMode;
    bool _placedFlipX, _placedFlipY;
    Affine2D _placedMatrix;
    // The drawn rectangle in local units, before flipping.
    float _rx0, _ry0, _rx1, _ry1;
    // The world box tested against the view: for a simple sprite the box of its quad's corners (the very test a
    // quad gets), for a tiling the box of the whole tiling with a margin, which any piece of it lies within.
    float _boxMinX, _boxMinY, _boxMaxX, _boxMaxY;
    // A simple sprite's one quad.
    Vector2 _bl, _br, _tr, _tl;

    bool PlacementStale(Transform t, Sprite s) =>
        t.version != _placedVersion || !ReferenceEquals(s, _placedSprite) || drawMode != _placedMode
        || flipX != _placedFlipX || flipY != _placedFlipY || (drawMode != SpriteDrawMode.Simple && _size != _placedSize);

    void Place(Transform t, Sprite s)
    {
        // Reading the matrix brings the transform up to date; a change after this moves its counter on.
        _placedMatrix = new Affine2D(t.WorldMatrix());
        _placedVersion = t.version;
        _placedSprite = s;
        _placedSize = _size;
        _placedMode = drawMode;
        _placedFlipX = flipX;
        _placedFlipY = flipY;
        LocalRect(s, out _rx0, out _ry0, out _rx1, out _ry1);
        float sx = flipX ? -1f : 1f, sy = flipY ? -1f : 1f;
        float x0 = _rx0 * sx, x1 = _rx1 * sx, y0 = _ry0 * sy, y1 = _ry1 * sy;
        var m = _placedMatrix;
        var bl = m.Apply(x0, y0);
        var br = m.Apply(x1, y0);
        var tr = m.Apply(x1, y1);
        var tl = m.Apply(x0, y1);
        var (min, max) = Box(bl, br, tr, tl);
        if (drawMode == SpriteDrawMode.Simple)
        {
            (_bl, _br, _tr, _tl) = (bl, br, tr, tl);
        }
        else
        {
            // Each piece's corners land inside the box of the rectangle's own corners (the mapping is linear and
            // rounding keeps order); the margin covers pieces cut a rounding error past the rectangle's edge.
            var margin = (max - min) * 1e-4f + new Vector2(1e-4f) + (Vector2.Abs(min) + Vector2.Abs(max)) * 1e-6f;
            min -= margin;
            max += margin;
        }
        (_boxMinX, _boxMinY, _boxMaxX, _boxMaxY) = (min.X, min.Y, max.X, max.Y);
    }

    internal override void AppendQuads(DrawList list, in ViewRect view)
    {
        isVisible = false;
        var s = _sprite;
        if (s == null || color.a <= 0f) return;
        var t = transform;
        if (PlacementStale(t, s)) Place(t, s);
        // Wholly outside the view: no piece is made (for a simple sprite this is its quad's own test).
        if (view.bounded && (_boxMaxX < view.minX || _boxMinX > view.maxX || _boxMaxY < view.minY || _boxMinY > view.maxY)) return;
        var mat = _material ?? scene.rendering.defaultMaterial;
        if (drawMode == SpriteDrawMode.Simple)
        {
            list.AddQuad(s.texture, s.x, s.y, s.x + s.width, s.y + s.height, _bl, _br, _tr, _tl, color, mat.flashAmount, mat.flashColor);
            isVisible = true;
            return;
        }
        var q = new QuadWriter(list, view, _placedMatrix, s.texture, color, mat.flashAmount, mat.flashColor, flipX, flipY);
        if (drawMode == SpriteDrawMode.Tiled)
        {
            var tile = s.size;
            var cols = new Span(_rx0, _rx1, s.x, s.width, tile.X);
            var rows = new Span(_ry0, _ry1, s.y, s.height, tile.Y);
            q.Tile(cols, rows);
        }
        else EmitSliced(ref q, s, _rx0, _ry0, _rx1, _ry1, joinLeft, joinRight);
        isVisible = q.emitted;
    }

    static void EmitSliced(ref QuadWriter q, Sprite s, float x0, float y0, float x1, float y1, bool joinLeft, bool joinRight)
    {
        float ppu = s.pixelsPerUnit;
        // Border sizes in pixels: left, bottom, right, top.
        float lp = s.border.X, bp = s.border.Y, rp = s.border.Z, tp = s.border.W;
        float centreW = s.width - lp - rp, centreH = s.height - bp - tp;
        // A joined right side has no rim: the centre runs to the edge. A joined left side keeps the rim's width but
        // shows the end of the centre there, so the centre's repeats line up as they would behind the rim and the
        // pattern runs on from a joined neighbour's centre (whose repeats are a whole number of pixels long).
        bool leftFromCentre = joinLeft && centreW >= lp;
        if (joinRight) rp = 0f;
        float l = lp / ppu, b = bp / ppu, r = rp / ppu, t = tp / ppu;
        // A drawn size smaller than the borders squeezes them, as a 9-slice does.
        float w = x1 - x0, h = y1 - y0;
        if (l + r > w && l + r > 0f)
        {
            float k = w / (l + r);
            l *= k;
            r *= k;
        }
        if (b + t > h && b + t > 0f)
        {
            float k = h / (b + t);
            b *= k;
            t *= k;
        }
        // The centre repeats: it is read half a pixel in from its edges, so where one repeat meets the next (or a
        // rim) the filtering never blends in the pixels beyond it, at any sub-pixel position on screen.
        float cx = s.x + lp, cw = centreW, cy = s.y + tp, ch = centreH;
        if (cw > 1f)
        {
            cx += 0.5f;
            cw -= 1f;
        }
        if (ch > 1f)
        {
            cy += 0.5f;
            ch -= 1f;
        }
        // Spans along x (left to right) and y (top to bottom, so the top rim comes first).
        Span4 cols = default, rows = default;
        int nc = 0, nr = 0;
        if (l > 0f)
            cols[nc++] = leftFromCentre ? new Span(x0, x0 + l, cx + cw - lp * cw / centreW, lp * cw / centreW, l) : new Span(x0, x0 + l, s.x, lp, l);
        // A centre thinner than rounding error is no centre (the rims meet).
        const float eps = 1e-5f;
        if (centreW > 0f && w - l - r > eps) cols[nc++] = new Span(x0 + l, x1 - r, cx, cw, centreW / ppu);
        if (r > 0f) cols[nc++] = new Span(x1 - r, x1, s.x + s.width - rp, rp, r);
        if (t > 0f) rows[nr++] = new Span(y1 - t, y1, s.y, tp, t);
        if (centreH > 0f && h - b - t > eps) rows[nr++] = new Span(y0 + b, y1 - t, cy, ch, centreH / ppu);
        if (b > 0f) rows[nr++] = new Span(y0, y0 + b, s.y + s.height - bp, bp, b);
        // Each span's pieces that can reach the view, worked out once for all the rows or columns it meets.
        Span4Range colRange = default, rowRange = default;
        for (int i = 0; i < nc; i++) q.Columns(cols[i], out colRange[i].first, out colRange[i].last);
        for (int j = 0; j < nr; j++) q.Rows(rows[j], out rowRange[j].first, out rowRange[j].last);
        for (int j = 0; j < nr; j++)
        {
            if (rowRange[j].first > rowRange[j].last) continue;
            for (int i = 0; i < nc; i++)
                if (colRange[i].first <= colRange[i].last)
                    q.Fill(cols[i], colRange[i].first, colRange[i].last, rows[j], rowRange[j].first, rowRange[j].last);
        }
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        // The copy stands on a transform of its own: it places itself afresh.
        _placedVersion = -1;
        _placedSprite = null;
        // A copy of a renderer with its own material gets its own too, or both would flash together.
        var src = (SpriteRenderer)source;
        if (src._ownsMaterial && src._material != null) _material = new Material(src._material);
    }
}

/// <summary>
/// A stretch along one axis: local range [start, end] filled with copies of the source range [src, src + srcLength)
/// pixels, each copy <see cref="tile"/> local units long; the last copy is cut short.
/// </summary>
internal readonly struct Span
{
    public readonly float start, end, src, srcLength, tile;

    public Span(float start, float end, float src, float srcLength, float tile)
    {
        this.start = start;
        this.end = end;
        this.src = src;
        this.srcLength = srcLength;
        this.tile = tile;
    }

    public int pieces => tile <= 0f || end <= start ? 0 : Math.Max(1, (int)MathF.Ceiling((end - start) / tile - 1e-4f));
}

[System.Runtime.CompilerServices.InlineArray(4)]
internal struct Span4
{
    Span _first;
}

/// <summary>A range of pieces, first to last.</summary>
internal struct PieceRange
{
    public int first, last;
}

[System.Runtime.CompilerServices.InlineArray(4)]
internal struct Span4Range
{
    PieceRange _first;
}

/// <summary>Writes a renderer's quads into a draw list: transforms the corners and drops what lies outside the view.</summary>
internal ref struct QuadWriter
{
    readonly DrawList _list;
    readonly ViewRect _view;
    readonly Affine2D _m;
    readonly int _texture;
    readonly Color _color, _flashColor;
    readonly float _flashAmount;
    readonly float _sx, _sy;
    // The view in the renderer's local units, when the transform neither turns nor skews (then a piece's place
    // along x depends on its column alone and along y on its row alone), so a tiling can skip to the pieces that
    // can be seen; each one still meets the exact test in Quad.
    readonly bool _localView;
    readonly float _lx0, _ly0, _lx1, _ly1;
    public bool emitted;

    public QuadWriter(DrawList list, in ViewRect view, Affine2D m, int texture, Color color, float flashAmount, Color flashColor, bool flipX, bool flipY)
    {
        _list = list;
        _view = view;
        _m = m;
        _texture = texture;
        _color = color;
        _flashAmount = flashAmount;
        _flashColor = flashColor;
        // Flipping mirrors the drawing about the object's origin, like a negative scale.
        _sx = flipX ? -1f : 1f;
        _sy = flipY ? -1f : 1f;
        emitted = false;
        _localView = false;
        _lx0 = _ly0 = _lx1 = _ly1 = 0f;
        if (view.bounded && m.axisAligned)
        {
            // world x = (sx * local x) * m11 + tx, so local x = (world x - tx) / (m11 * sx); likewise y.
            float kx = m.m11 * _sx, ky = m.m22 * _sy;
            float ax = (view.minX - m.tx) / kx, bx = (view.maxX - m.tx) / kx;
            float ay = (view.minY - m.ty) / ky, by = (view.maxY - m.ty) / ky;
            _lx0 = MathF.Min(ax, bx);
            _lx1 = MathF.Max(ax, bx);
            _ly0 = MathF.Min(ay, by);
            _ly1 = MathF.Max(ay, by);
            _localView = float.IsFinite(_lx0) && float.IsFinite(_lx1) && float.IsFinite(_ly0) && float.IsFinite(_ly1);
        }
    }

    /// <summary>
    /// The pieces [first, last] of a span of <paramref name="count"/> pieces that can reach the local range [lo, hi],
    /// with pieces counted from <paramref name="from"/> in steps of <paramref name="step"/> (negative: downward).
    /// One piece of slack each side keeps rounding from dropping a piece that the exact test would keep.
    /// </summary>
    static void Reach(float from, float step, float lo, float hi, int count, out int first, out int last)
    {
        first = 0;
        last = count - 1;
        float a = (lo - from) / step, b = (hi - from) / step;
        float f = MathF.Floor(MathF.Min(a, b)) - 1f, l = MathF.Floor(MathF.Max(a, b)) + 1f;
        if (!float.IsFinite(f) || !float.IsFinite(l)) return;
        if (f > first) first = f >= count ? count : (int)f;
        if (l < last) last = l < 0f ? -1 : (int)l;
    }

    /// <summary>Covers the rectangle with pieces: columns left to right, rows top to bottom.</summary>
    public void Tile(in Span cols, in Span rows)
    {
        Columns(cols, out int i0, out int i1);
        Rows(rows, out int j0, out int j1);
        Fill(cols, i0, i1, rows, j0, j1);
    }

    /// <summary>The columns of a span that can reach the view (first past last when none can).</summary>
    public readonly void Columns(in Span cols, out int first, out int last)
    {
        int n = cols.pieces;
        first = 0;
        last = n - 1;
        if (_localView && n > 1) Reach(cols.start, cols.tile, _lx0, _lx1, n, out first, out last);
    }

    /// <summary>The rows of a span, counted from its top, that can reach the view (first past last when none can).</summary>
    public readonly void Rows(in Span rows, out int first, out int last)
    {
        int n = rows.pieces;
        first = 0;
        last = n - 1;
        if (_localView && n > 1) Reach(rows.end, -rows.tile, _ly0, _ly1, n, out first, out last);
    }

    /// <summary>The pieces in columns [i0, i1] and rows [j0, j1] of the two spans, each tested against the view.</summary>
    public void Fill(in Span cols, int i0, int i1, in Span rows, int j0, int j1)
    {
        for (int j = j0; j <= j1; j++)
        {
            float top = rows.end - j * rows.tile;
            float bottom = MathF.Max(top - rows.tile, rows.start);
            // A cut row keeps the top of its source (texture y runs down).
            float v0 = rows.src, v1 = rows.src + rows.srcLength * ((top - bottom) / rows.tile);
            for (int i = i0; i <= i1; i++)
            {
                float left = cols.start + i * cols.tile;
                float right = MathF.Min(left + cols.tile, cols.end);
                float u0 = cols.src, u1 = cols.src + cols.srcLength * ((right - left) / cols.tile);
                Quad(left, bottom, right, top, u0, v0, u1, v1);
            }
        }
    }

    /// <summary>One quad over the local rectangle, showing the source rectangle (pixels, y down).</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        x0 *= _sx;
        x1 *= _sx;
        y0 *= _sy;
        y1 *= _sy;
        var bl = _m.Apply(x0, y0);
        var br = _m.Apply(x1, y0);
        var tr = _m.Apply(x1, y1);
        var tl = _m.Apply(x0, y1);
        if (!_view.Overlaps(bl, br, tr, tl)) return;
        _list.AddQuad(_texture, u0, v0, u1, v1, bl, br, tr, tl, _color, _flashAmount, _flashColor);
        emitted = true;
    }
}
