using Raylib_cs;
using Runnel.Engine;
using EngineColor = Runnel.Engine.Color;

namespace Runnel.Desktop;

/// <summary>
/// Draws the scene's two draw lists in the window: the world through the main camera (its orthographic size × 2
/// world units fill the viewport's height, y up), then the interface in canvas pixels placed by the interface's
/// scale and offset; both inside the screen's viewport, with the rest of the window a plain dark surround.
/// Both lists are placed in window pixels here, in list order, into a <see cref="QuadBatch"/> drawn once at the end
/// of the frame. A software rasteriser waits for everything sent so far whenever the scissor changes, so the
/// interface's clips cut unturned quads here instead of setting one.
/// </summary>
public sealed class RaylibRenderer
{
    const int TextureSlots = 3;
    const int MaxClipDepth = 32;

    readonly uint[] _textureIds = new uint[TextureSlots];
    readonly float[] _invWidth = new float[TextureSlots];
    readonly float[] _invHeight = new float[TextureSlots];
    Texture2D _atlas, _font, _white;
    SpriteAtlas? _loadedAtlas;
    FontAtlas? _loadedFont;
    bool _loaded;

    Shader _flash;
    int _flashAmountLoc, _flashColorLoc;

    readonly QuadBatch _batch = new();

    // Where the viewport lies in the window, for the scissor rectangles and the placing of quads.
    int _viewportX, _viewportY, _viewportWidth, _viewportHeight, _windowHeight;

    // Clip rectangles in viewport pixels, y up; each is the intersection with the one below it and the viewport.
    readonly (int x0, int y0, int x1, int y1)[] _clips = new (int, int, int, int)[MaxClipDepth];
    int _clipDepth;
    // The scissor of the quads placed now (window pixels from the top), if any: the viewport's when the window has a
    // surround, a clip's for a quad that cannot be cut here.
    bool _scissored;
    (int x, int y, int w, int h) _scissor;
    bool _surround;

    public RaylibRenderer() { }

    /// <summary>Loads the textures and the flash shader; call once the window is open.</summary>
    public void Load(RenderSystem rendering)
    {
        if (!_loaded)
        {
            var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
            _white = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            _flash = Raylib.LoadShaderFromMemory(null, Rlgl.GetVersion() == GlVersion.OpenGlEs20 ? FlashShader.Glsl100 : FlashShader.Glsl330);
            if (!Raylib.IsShaderValid(_flash)) throw new InvalidOperationException("The flash shader did not compile");
            _flashAmountLoc = Raylib.GetShaderLocation(_flash, FlashShader.AmountUniform);
            _flashColorLoc = Raylib.GetShaderLocation(_flash, FlashShader.ColorUniform);
            _loaded = true;
        }
        LoadAtlas(rendering.atlas);
        LoadFont(rendering.font);
        SetSlot(TextureIds.White, _white);
    }

    void LoadAtlas(SpriteAtlas? atlas)
    {
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        _atlas = atlas == null ? default : LoadImageTexture(atlas.imagePath, "sprite atlas");
        _loadedAtlas = atlas;
        SetSlot(TextureIds.Atlas, atlas == null ? _white : _atlas);
    }

    void LoadFont(FontAtlas? font)
    {
        if (_font.Id != 0) Raylib.UnloadTexture(_font);
        _font = font == null ? default : LoadImageTexture(font.imagePath, "font");
        _loadedFont = font;
        SetSlot(TextureIds.Font, font == null ? _white : _font);
    }

    // Images decoded ahead, by full path; decoding needs no window, so it runs while the window opens.
    static readonly Dictionary<string, Task<Raylib_cs.Image>> Decoding = new();

    /// <summary>Starts decoding the scene's images on worker threads; <see cref="Load"/> then only uploads them.</summary>
    public static void Prefetch(RenderSystem rendering)
    {
        foreach (var path in new[] { rendering.atlas?.imagePath, rendering.font?.imagePath }) Prefetch(path);
    }

    /// <summary>
    /// Starts decoding one image on a worker thread (the scene names it as it is composed: see
    /// <see cref="RenderSystem.imageNamed"/>); <see cref="Load"/> then only uploads it.
    /// </summary>
    public static void Prefetch(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        // raylib's loaders log each file they read unless told otherwise first; the window sets the same level later.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string full = Path.GetFullPath(path);
        lock (Decoding)
            if (!Decoding.ContainsKey(full)) Decoding[full] = Task.Run(() => Raylib.LoadImage(full));
    }

    static Texture2D LoadImageTexture(string path, string what)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"The {what} image '{path}' does not exist", path);
        Task<Raylib_cs.Image>? decoding;
        lock (Decoding) Decoding.Remove(Path.GetFullPath(path), out decoding);
        Texture2D texture;
        if (decoding != null)
        {
            var image = decoding.Result;
            texture = image.Width > 0 ? Raylib.LoadTextureFromImage(image) : default;
            Raylib.UnloadImage(image);
        }
        else
        {
            texture = Raylib.LoadTexture(path);
        }
        if (texture.Id == 0) throw new InvalidDataException($"The {what} image '{path}' could not be loaded");
        // Sprites are drawn at every window size; bilinear keeps them smooth when scaled.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    void SetSlot(int slot, Texture2D texture)
    {
        _textureIds[slot] = texture.Id;
        _invWidth[slot] = 1f / Math.Max(1, texture.Width);
        _invHeight[slot] = 1f / Math.Max(1, texture.Height);
    }

    /// <summary>Draws one frame; the host calls it between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        var rendering = scene.rendering;
        if (!_loaded) Load(rendering);
        if (!ReferenceEquals(rendering.atlas, _loadedAtlas)) LoadAtlas(rendering.atlas);
        if (!ReferenceEquals(rendering.font, _loadedFont)) LoadFont(rendering.font);

        var cam = rendering.mainCamera;
        if (cam != null && !cam.isActiveAndEnabled) cam = null;
        var screen = scene.screen;
        int windowHeight = Raylib.GetScreenHeight(), windowWidth = Raylib.GetScreenWidth();
        int width = screen.width, height = screen.height;
        _viewportX = screen.viewportX;
        _viewportY = screen.viewportY;
        _viewportWidth = width;
        _viewportHeight = height;
        _windowHeight = windowHeight;
        bool surround = width != windowWidth || height != windowHeight;
        // The window outside the viewport is a plain dark surround; the viewport is cleared to the camera's colour.
        Raylib.ClearBackground(ToRaylib(surround ? rendering.surroundColor : cam?.backgroundColor ?? rendering.background));
        if (surround)
        {
            Raylib.BeginScissorMode(_viewportX, windowHeight - _viewportY - height, width, height);
            Raylib.ClearBackground(ToRaylib(cam?.backgroundColor ?? rendering.background));
            Raylib.EndScissorMode();
        }

        _batch.Clear();
        _clipDepth = 0;
        _scissored = false;
        _surround = surround;
        if (surround) SetScissor(ViewportScissor());

        if (cam != null)
        {
            var p = cam.transform.position;
            float halfH = cam.orthographicSize, halfW = halfH * width / Math.Max(1, height);
            // World to window: x from the view's left edge, y from its bottom edge, turned to run down the window.
            float kx = width / (2f * halfW), ky = height / (2f * halfH);
            var place = new Placing(_viewportX - (p.X - halfW) * kx, windowHeight - _viewportY + (p.Y - halfH) * ky, kx, -ky);
            DrawWorld(rendering.world.AsSpan(), place);
        }
        DrawInterface(rendering.ui.AsSpan(), scene.ui.canvasScale, scene.ui.canvasOffset);
        _clipDepth = 0;
        // Anything drawn through rlgl before the renderer goes first, so it lies under the frame's quads.
        Rlgl.DrawRenderBatchActive();
        _batch.Submit(windowWidth, windowHeight, _flash, _flashAmountLoc, _flashColorLoc);
    }

    /// <summary>A point of a pass's space to window pixels: x * kx + x0, y * ky + y0.</summary>
    readonly struct Placing(float x0, float y0, float kx, float ky)
    {
        public Vector2 this[Vector2 p] => new(p.X * kx + x0, p.Y * ky + y0);
    }

    void DrawWorld(ReadOnlySpan<DrawCommand> list, Placing place)
    {
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var c = ref list[i];
            if (c.kind == DrawCommandKind.Quad) Quad(c, place[c.bl], place[c.br], place[c.tr], place[c.tl], c.u0, c.v0, c.u1, c.v1);
        }
    }

    void DrawInterface(ReadOnlySpan<DrawCommand> list, float scale, Vector2 offset)
    {
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.kind)
            {
                case DrawCommandKind.Quad:
                    InterfaceQuad(c, offset + c.bl * scale, offset + c.br * scale, offset + c.tr * scale, offset + c.tl * scale);
                    break;
                case DrawCommandKind.PushClip:
                    PushClip(offset + c.bl * scale, offset + c.tr * scale);
                    break;
                case DrawCommandKind.PopClip:
                    if (_clipDepth > 0) _clipDepth--;
                    break;
            }
        }
    }

    // Viewport pixels (y up) to window pixels (y down).
    Vector2 Window(Vector2 v) => new(_viewportX + v.X, _windowHeight - (_viewportY + v.Y));

    /// <summary>
    /// An interface quad (corners in viewport pixels, y up) inside the clips: an unturned one is cut to the innermost
    /// clip here, its source cut alike; any other is drawn under a scissor. Either way the same pixels are covered.
    /// </summary>
    void InterfaceQuad(in DrawCommand c, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        float u0 = c.u0, v0 = c.v0, u1 = c.u1, v1 = c.v1;
        if (_clipDepth > 0)
        {
            var r = _clips[Math.Min(_clipDepth, MaxClipDepth) - 1];
            // Clips that do not meet leave nothing to draw.
            if (r.x1 <= r.x0 || r.y1 <= r.y0) return;
            bool unturned = bl.X == tl.X && br.X == tr.X && bl.Y == br.Y && tl.Y == tr.Y;
            if (!unturned)
            {
                // The scissor wants the batch drawn first, which a software rasteriser waits for: the last resort.
                SetScissor(ClipScissor(r));
                Quad(c, Window(bl), Window(br), Window(tr), Window(tl), u0, v0, u1, v1);
                SetScissor(_surround ? ViewportScissor() : null);
                return;
            }
            // x runs from the left side (u0) to the right side (u1), y from the bottom (v1) to the top (v0); either
            // may run backwards (a mirrored quad).
            if (!Cut(bl.X, br.X, r.x0, r.x1, ref u0, ref u1, out float xa, out float xb)) return;
            if (!Cut(bl.Y, tl.Y, r.y0, r.y1, ref v1, ref v0, out float ya, out float yb)) return;
            bl = new Vector2(xa, ya);
            br = new Vector2(xb, ya);
            tr = new Vector2(xb, yb);
            tl = new Vector2(xa, yb);
        }
        Quad(c, Window(bl), Window(br), Window(tr), Window(tl), u0, v0, u1, v1);
    }

    /// <summary>
    /// Cuts the edge from <paramref name="a"/> (source <paramref name="sa"/>) to <paramref name="b"/> (source
    /// <paramref name="sb"/>) to [lo, hi]; false when nothing of it is left. An edge inside keeps its exact numbers.
    /// </summary>
    static bool Cut(float a, float b, float lo, float hi, ref float sa, ref float sb, out float ca, out float cb)
    {
        ca = Math.Clamp(a, lo, hi);
        cb = Math.Clamp(b, lo, hi);
        if (ca == cb) return false;
        float ra = sa, rb = sb, span = b - a;
        if (ca != a) sa = ra + (rb - ra) * ((ca - a) / span);
        if (cb != b) sb = ra + (rb - ra) * ((cb - a) / span);
        return true;
    }

    void PushClip(Vector2 min, Vector2 max)
    {
        var r = ((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y), (int)MathF.Ceiling(max.X), (int)MathF.Ceiling(max.Y));
        // Inside the one below, and inside the viewport, which is all the interface draws into.
        (int x0, int y0, int x1, int y1) o = _clipDepth > 0 ? _clips[Math.Min(_clipDepth, MaxClipDepth) - 1] : (0, 0, _viewportWidth, _viewportHeight);
        r = (Math.Max(r.Item1, o.x0), Math.Max(r.Item2, o.y0), Math.Min(r.Item3, o.x1), Math.Min(r.Item4, o.y1));
        // Clips deeper than the stack keep the innermost one that fits.
        if (_clipDepth < MaxClipDepth) _clips[_clipDepth] = r;
        _clipDepth++;
    }

    // The viewport's rectangle and a clip's (viewport pixels, y up) as raylib's scissor takes them: window pixels
    // from the top of the window.
    (int, int, int, int) ViewportScissor() => (_viewportX, _windowHeight - _viewportY - _viewportHeight, _viewportWidth, _viewportHeight);

    (int, int, int, int) ClipScissor((int x0, int y0, int x1, int y1) r) =>
        (_viewportX + r.x0, _windowHeight - _viewportY - r.y1, Math.Max(0, r.x1 - r.x0), Math.Max(0, r.y1 - r.y0));

    void SetScissor((int x, int y, int w, int h)? rect)
    {
        if (rect is { } r)
        {
            _scissored = true;
            _scissor = r;
        }
        else _scissored = false;
    }

    void Quad(in DrawCommand c, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, float su0, float sv0, float su1, float sv1)
    {
        int slot = (uint)c.texture < TextureSlots ? c.texture : TextureIds.White;
        uint id = _textureIds[slot];
        if (id == 0) id = _white.Id;
        float iw = _invWidth[slot], ih = _invHeight[slot];
        _batch.Add(id, c.flashAmount, c.flashColor, _scissored, _scissor, bl, br, tr, tl, su0 * iw, sv0 * ih, su1 * iw, sv1 * ih, c.color);
    }

    static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));

    /// <summary>Frees the textures and the shader; call before the window closes.</summary>
    public void Unload()
    {
        if (!_loaded) return;
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        if (_font.Id != 0) Raylib.UnloadTexture(_font);
        Raylib.UnloadTexture(_white);
        Raylib.UnloadShader(_flash);
        _batch.FreeBuffer();
        _atlas = _font = _white = default;
        _loadedAtlas = null;
        _loadedFont = null;
        Array.Clear(_textureIds);
        _loaded = false;
    }
}
