namespace Runnel.LevelGen;

/// <summary>
/// A level image drawn from code: one pixel column per world unit, y = 0 at the bottom, white background.
/// Black is ground, blue a spike pit, red an enemy, green a spring.
/// </summary>
public sealed class LevelCanvas
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    public LevelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        Array.Fill(_rgba, (byte)255);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width} x {Height}");
        }
        int i = (((Height - 1 - y) * Width) + x) * 4;
        _rgba[i] = r;
        _rgba[i + 1] = g;
        _rgba[i + 2] = b;
        _rgba[i + 3] = a;
    }

    /// <summary>Ground of the given height over columns x … x + length − 1: black from the bottom row up to row height.</summary>
    public void Ground(int x, int length, int height)
    {
        for (int c = x; c < x + length; c++)
        {
            for (int y = 0; y <= height; y++)
            {
                SetPixel(c, y, 0, 0, 0);
            }
        }
    }

    /// <summary>A spike pit whose spikes stand at row height, over black ground below it.</summary>
    public void Spikes(int x, int length, int height) => Marked(x, length, height, 0, 0, 255);

    /// <summary>An enemy element at row height: its column has one unit of ground and the enemy.</summary>
    public void Enemy(int x, int height) => Marked(x, 1, height, 255, 0, 0);

    /// <summary>A spring at row height.</summary>
    public void Spring(int x, int height) => Marked(x, 1, height, 0, 255, 0);

    // The scan stops at the coloured pixel; the black below it only makes the picture read as ground.
    private void Marked(int x, int length, int height, byte r, byte g, byte b)
    {
        for (int c = x; c < x + length; c++)
        {
            for (int y = 0; y < height; y++)
            {
                SetPixel(c, y, 0, 0, 0);
            }
            SetPixel(c, height, r, g, b);
        }
    }

    public LevelImage ToLevelImage(string name) => new(name, Width, Height, (byte[])_rgba.Clone());

    public byte[] ToPng() => PngWriter.Encode(Width, Height, _rgba);
}
