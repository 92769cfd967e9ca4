namespace Runnel.Engine;

public enum DrawCommandKind : byte
{
    /// <summary>A textured quad.</summary>
    Quad,
    /// <summary>From here on, clip to the rectangle from <see cref="DrawCommand.bl"/> to <see cref="DrawCommand.tr"/>; clips nest.</summary>
    PushClip,
    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

/// <summary>The textures a draw command can name.</summary>
public static class TextureIds
{
    /// <summary>The sprite atlas.</summary>
    public const int Atlas = 0;
    /// <summary>The glyph atlas of the text font.</summary>
    public const int Font = 1;
    /// <summary>A plain white pixel, for untextured rectangles.</summary>
    public const int White = 2;
}

/// <summary>
/// One thing the host draws. Corners are in the pass's space: world units for the world pass, canvas pixels for
/// the interface pass; y grows upward in both. The source rectangle is in texture pixels with y down.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind kind;
    public int texture;
    public float u0, v0, u1, v1;
    public Vector2 bl, br, tr, tl;
    public Color color;
    public Color flashColor;
    public float flashAmount;
}

/// <summary>A growable list of draw commands that keeps its storage from frame to frame.</summary>
public sealed class DrawList
{
    DrawCommand[] _items = new DrawCommand[256];

    public int count { get; private set; }

    public ref DrawCommand this[int i] => ref _items[i];

    public ReadOnlySpan<DrawCommand> AsSpan() => _items.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>A fresh command at the end of the list, to be filled in place.</summary>
    public ref DrawCommand Add()
    {
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[count++];
        c = default;
        return ref c;
    }

    /// <summary>
    /// A quad at the end of the list: its texture, source rectangle (texture pixels), corners, tint and flash. Every
    /// field is written over what an earlier frame left in the slot, so nothing is cleared first.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void AddQuad(int texture, float u0, float v0, float u1, float v1, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl,
        Color color, float flashAmount, Color flashColor)
    {
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[count++];
        c.kind = DrawCommandKind.Quad;
        c.texture = texture;
        c.u0 = u0;
        c.v0 = v0;
        c.u1 = u1;
        c.v1 = v1;
        c.bl = bl;
        c.br = br;
        c.tr = tr;
        c.tl = tl;
        c.color = color;
        c.flashColor = flashColor;
        c.flashAmount = flashAmount;
    }

    public void PushClip(Vector2 min, Vector2 max)
    {
        ref var c = ref Add();
        c.kind = DrawCommandKind.PushClip;
        c.bl = min;
        c.tr = max;
    }

    public void PopClip() => Add().kind = DrawCommandKind.PopClip;
}
