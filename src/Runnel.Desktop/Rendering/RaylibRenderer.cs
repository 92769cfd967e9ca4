using Raylib_cs;
using Runnel.Engine;
using EngineColor = Runnel.Engine.Color;

namespace Runnel.Desktop;

/// <summary>
/// Draws the scene's two draw lists in the window: the world through the main camera (its orthographic size × 2
/// world units fill the viewport's height, y up), then the interface in canvas pixels placed by the interface's
/// scale and offset; both inside the screen's viewport, with the rest of the window a plain dark surround. Quads are fed to rlgl's batch in list order; it only starts a new draw call when the texture
/// or the shader changes, so a frame from one atlas is a handful of draw calls.
/// </summary>
public sealed unsafe class RaylibRenderer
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

    // Batch state within a pass.
    uint _boundTexture;
    bool _open;
    bool _flashing;
    float _flashAmount;
    EngineColor _flashColor;

    // Where the viewport lies in the window, for the scissor rectangles.
    int _viewportX, _viewportY, _windowHeight;

    // Clip rectangles in viewport pixels, y up; each is the intersection with the one below it.
    readonly (int x0, int y0, int x1, int y1)[] _clips = new (int, int, int, int)[MaxClipDepth];
    int _clipDepth;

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

        Rlgl.DrawRenderBatchActive();
        var savedModelView = Rlgl.GetMatrixModelview();
        // Both passes draw into the viewport only.
        Rlgl.Viewport(_viewportX, _viewportY, width, height);
        // Mirrored sprites turn their quads over; nothing here has a back to hide.
        Rlgl.DisableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();

        if (cam != null)
        {
            var p = cam.transform.position;
            float halfH = cam.orthographicSize, halfW = halfH * width / Math.Max(1, height);
            BeginPass(p.X - halfW, p.X + halfW, p.Y - halfH, p.Y + halfH);
            DrawWorld(rendering.world.AsSpan());
            EndPass();
        }

        BeginPass(0, width, 0, height);
        DrawInterface(rendering.ui.AsSpan(), scene.ui.canvasScale, scene.ui.canvasOffset);
        EndPass();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    void BeginPass(float left, float right, float bottom, float top)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(left, right, bottom, top, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        _boundTexture = 0;
        _open = false;
        _flashing = false;
        _clipDepth = 0;
    }

    void EndPass()
    {
        CloseRun();
        // The projection is read when the batch is drawn, so the pass's quads go out before it changes.
        Rlgl.DrawRenderBatchActive();
        if (_flashing) Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        _flashing = false;
        if (_clipDepth > 0) Raylib.EndScissorMode();
        _clipDepth = 0;
    }

    void DrawWorld(ReadOnlySpan<DrawCommand> list)
    {
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var c = ref list[i];
            if (c.kind == DrawCommandKind.Quad) Quad(c, c.bl, c.br, c.tr, c.tl);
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
                    Quad(c, offset + c.bl * scale, offset + c.br * scale, offset + c.tr * scale, offset + c.tl * scale);
                    break;
                case DrawCommandKind.PushClip:
                    PushClip(offset + c.bl * scale, offset + c.tr * scale);
                    break;
                case DrawCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }
    }

    void PushClip(Vector2 min, Vector2 max)
    {
        var r = ((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y), (int)MathF.Ceiling(max.X), (int)MathF.Ceiling(max.Y));
        if (_clipDepth > 0)
        {
            var o = _clips[Math.Min(_clipDepth, MaxClipDepth) - 1];
            r = (Math.Max(r.Item1, o.x0), Math.Max(r.Item2, o.y0), Math.Min(r.Item3, o.x1), Math.Min(r.Item4, o.y1));
        }
        // Clips deeper than the stack keep the innermost one that fits.
        if (_clipDepth < MaxClipDepth) _clips[_clipDepth] = r;
        _clipDepth++;
        ApplyClip(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
    }

    void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth == 0)
        {
            CloseRun();
            Raylib.EndScissorMode();
            _boundTexture = 0;
        }
        else ApplyClip(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
    }

    void ApplyClip((int x0, int y0, int x1, int y1) r)
    {
        CloseRun();
        // Clips are in viewport pixels; raylib's scissor rectangle is in window pixels from the top of the window.
        Raylib.BeginScissorMode(_viewportX + r.x0, _windowHeight - _viewportY - r.y1, Math.Max(0, r.x1 - r.x0), Math.Max(0, r.y1 - r.y0));
        _boundTexture = 0;
    }

    void Quad(in DrawCommand c, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        bool flash = c.flashAmount > 0f;
        if (flash != _flashing || (flash && (c.flashAmount != _flashAmount || c.flashColor != _flashColor)))
            SwitchShader(flash, c.flashAmount, c.flashColor);

        int slot = (uint)c.texture < TextureSlots ? c.texture : TextureIds.White;
        uint id = _textureIds[slot];
        if (id == 0) id = _white.Id;
        if (!_open)
        {
            Rlgl.Begin(DrawMode.Quads);
            _open = true;
        }
        // A new texture starts a new draw call in rlgl's batch only when it differs from the last one.
        if (id != _boundTexture)
        {
            Rlgl.SetTexture(id);
            _boundTexture = id;
        }

        float iw = _invWidth[slot], ih = _invHeight[slot];
        float u0 = c.u0 * iw, u1 = c.u1 * iw, v0 = c.v0 * ih, v1 = c.v1 * ih;
        var col = c.color;
        Rlgl.Color4f(col.r, col.g, col.b, col.a);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
    }

    void CloseRun()
    {
        if (!_open) return;
        Rlgl.End();
        _open = false;
    }

    void SwitchShader(bool flash, float amount, EngineColor color)
    {
        CloseRun();
        // Uniforms take effect at once, so the quads batched under the old values are drawn first.
        Rlgl.DrawRenderBatchActive();
        _boundTexture = 0;
        if (flash)
        {
            Rlgl.SetShader(_flash.Id, _flash.Locs);
            Raylib.SetShaderValue(_flash, _flashAmountLoc, amount, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_flash, _flashColorLoc, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        }
        else Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        _flashing = flash;
        _flashAmount = amount;
        _flashColor = color;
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
        _atlas = _font = _white = default;
        _loadedAtlas = null;
        _loadedFont = null;
        Array.Clear(_textureIds);
        _loaded = false;
    }
}
