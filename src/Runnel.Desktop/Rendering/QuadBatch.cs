using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Runnel.Engine.Color;

namespace Runnel.Desktop;

/// <summary>
/// The frame's quads, in window pixels and in the order they are drawn, in one vertex buffer of the renderer's own:
/// sent in one upload a frame and drawn in runs, a run ending only where the texture, the flash or the scissor
/// changes. Feeding rlgl a call per vertex cost more than all the rest of the renderer; rlgl's own state is left as
/// it was, so anything drawn through raylib after it draws as usual.
/// </summary>
internal sealed unsafe class QuadBatch
{
    // One vertex as the buffer holds it: window pixels, normalised texture coordinates, colour bytes (r, g, b, a).
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public float x, y, u, v;
        public uint rgba;
    }

    // A stretch of the frame's quads drawn with one texture, one flash and one scissor.
    struct Run
    {
        public uint texture;
        public float flashAmount;
        public EngineColor flashColor;
        public bool scissored;
        public (int x, int y, int w, int h) scissor;
        public int first, count;
    }

    // Two triangles a quad: the buffer is drawn as plain triangles, which every OpenGL draws alike.
    const int VerticesPerQuad = 6;
    const int FirstQuadCapacity = 4096;
    Vertex[] _vertices = new Vertex[FirstQuadCapacity * VerticesPerQuad];
    Run[] _runs = new Run[64];
    int _quadCount, _runCount;
    uint _vertexArray, _vertexBuffer;
    int _bufferQuads;
    static readonly Vector4 White = new(1, 1, 1, 1);

    /// <summary>Empties the batch for a new frame.</summary>
    public void Clear()
    {
        _quadCount = 0;
        _runCount = 0;
    }

    /// <summary>
    /// Adds one quad by its corners in window pixels and its normalised source rectangle (v0 at the top), drawn with
    /// the texture, flash and scissor (window pixels from the top, when <paramref name="scissored"/>) given.
    /// </summary>
    public void Add(uint texture, float flashAmount, EngineColor flashColor, bool scissored, (int x, int y, int w, int h) scissor,
        Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, float u0, float v0, float u1, float v1, EngineColor color)
    {
        float flash = flashAmount > 0f ? flashAmount : 0f;
        if (flash == 0f) flashColor = default;
        if (!scissored) scissor = default;
        // A new run only where something a draw call holds changes.
        if (_runCount == 0 || !SameRun(_runs[_runCount - 1], texture, flash, flashColor, scissored, scissor))
        {
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount++] = new Run
            {
                texture = texture, flashAmount = flash, flashColor = flashColor,
                scissored = scissored, scissor = scissor, first = _quadCount,
            };
        }
        _runs[_runCount - 1].count++;

        if ((_quadCount + 1) * VerticesPerQuad > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        uint rgba = Rgba(color);
        // Corners in the order rlgl's quads take them, split at the tl-br diagonal as rlgl splits them.
        var q = new Span<Vertex>(_vertices, _quadCount * VerticesPerQuad, VerticesPerQuad);
        q[0] = new Vertex { x = tl.X, y = tl.Y, u = u0, v = v0, rgba = rgba };
        q[1] = new Vertex { x = bl.X, y = bl.Y, u = u0, v = v1, rgba = rgba };
        q[2] = new Vertex { x = br.X, y = br.Y, u = u1, v = v1, rgba = rgba };
        q[3] = q[0];
        q[4] = q[2];
        q[5] = new Vertex { x = tr.X, y = tr.Y, u = u1, v = v0, rgba = rgba };
        _quadCount++;
    }

    static bool SameRun(in Run run, uint texture, float flash, EngineColor flashColor, bool scissored, (int, int, int, int) scissor) =>
        run.texture == texture && run.flashAmount == flash && run.flashColor == flashColor
        && run.scissored == scissored && run.scissor == scissor;

    // The bytes rlgl makes of a float colour: each channel times 255, truncated.
    static uint Rgba(EngineColor c) =>
        Byte(c.r) | (uint)Byte(c.g) << 8 | (uint)Byte(c.b) << 16 | (uint)Byte(c.a) << 24;

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Sends the frame's vertices in one upload and draws its runs, a flashing run with <paramref name="flash"/> (its
    /// amount and colour at the uniform locations given), the rest with raylib's default shader.
    /// </summary>
    public void Submit(int windowWidth, int windowHeight, Shader flash, int flashAmountLoc, int flashColorLoc)
    {
        if (_quadCount == 0) return;
        EnsureBuffer();
        bool hasArray = _vertexArray != 0 && Rlgl.EnableVertexArray(_vertexArray);
        fixed (Vertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vertexBuffer, v, _quadCount * VerticesPerQuad * sizeof(Vertex), 0);
        if (!hasArray) SetAttributes();

        var projection = Raymath.MatrixOrtho(0, windowWidth, windowHeight, 0, -1, 1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        bool first = true, flashing = false, scissored = false;
        float amount = 0f;
        EngineColor flashColor = default;
        (int, int, int, int) scissor = default;
        for (int r = 0; r < _runCount; r++)
        {
            ref readonly var run = ref _runs[r];
            bool flashes = run.flashAmount > 0f;
            if (first || flashes != flashing)
            {
                uint program = flashes ? flash.Id : Rlgl.GetShaderIdDefault();
                int* locs = flashes ? flash.Locs : Rlgl.GetShaderLocsDefault();
                Rlgl.EnableShader(program);
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], projection);
                var white = White;
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
                int unit = 0;
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
                flashing = flashes;
                if (flashes) amount = -1f;
            }
            if (flashes && (run.flashAmount != amount || run.flashColor != flashColor))
            {
                amount = run.flashAmount;
                flashColor = run.flashColor;
                Rlgl.SetUniform(flashAmountLoc, &amount, (int)ShaderUniformDataType.Float, 1);
                var c = new Vector4(flashColor.r, flashColor.g, flashColor.b, flashColor.a);
                Rlgl.SetUniform(flashColorLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (first || run.scissored != scissored || (run.scissored && run.scissor != scissor))
            {
                if (run.scissored)
                {
                    // raylib's scissor counts y from the window's top, OpenGL's from its bottom.
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(run.scissor.x, windowHeight - (run.scissor.y + run.scissor.h), run.scissor.w, run.scissor.h);
                }
                else Rlgl.DisableScissorTest();
                scissored = run.scissored;
                scissor = run.scissor;
            }
            first = false;
            Rlgl.EnableTexture(run.texture);
            Rlgl.DrawVertexArray(run.first * VerticesPerQuad, run.count * VerticesPerQuad);
        }

        if (hasArray) Rlgl.DisableVertexArray();
        else DisableAttributes();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (scissored) Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The vertex buffer on the GPU, made (or made again, larger) to hold the frame's quads.</summary>
    void EnsureBuffer()
    {
        if (_vertexBuffer != 0 && _bufferQuads * VerticesPerQuad >= _vertices.Length) return;
        FreeBuffer();
        _bufferQuads = _vertices.Length / VerticesPerQuad;
        // Where vertex arrays exist (desktop OpenGL 3.3 needs one to draw) the attribute layout is kept in one.
        _vertexArray = Rlgl.LoadVertexArray();
        if (_vertexArray != 0) Rlgl.EnableVertexArray(_vertexArray);
        fixed (Vertex* v = _vertices) _vertexBuffer = Rlgl.LoadVertexBuffer(v, _vertices.Length * sizeof(Vertex), true);
        if (_vertexArray != 0)
        {
            SetAttributes();
            Rlgl.DisableVertexArray();
        }
    }

    // raylib's shaders take the position, texture coordinate and colour at its fixed attribute locations.
    const uint PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    void SetAttributes()
    {
        Rlgl.EnableVertexBuffer(_vertexBuffer);
        Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, sizeof(Vertex), 8);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
        Rlgl.EnableVertexAttribute(ColorAttribute);
    }

    static void DisableAttributes()
    {
        Rlgl.DisableVertexAttribute(PositionAttribute);
        Rlgl.DisableVertexAttribute(TexCoordAttribute);
        Rlgl.DisableVertexAttribute(ColorAttribute);
    }

    /// <summary>Frees the buffer on the GPU; call before the window closes.</summary>
    public void FreeBuffer()
    {
        if (_vertexArray != 0) Rlgl.UnloadVertexArray(_vertexArray);
        if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
        _vertexArray = _vertexBuffer = 0;
        _bufferQuads = 0;
    }

}
