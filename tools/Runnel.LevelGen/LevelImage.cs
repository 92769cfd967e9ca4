using StbImageSharp;

namespace Runnel.LevelGen;

/// <summary>
/// The pixels of one level image, exactly as stored (no colour management), addressed with y = 0 at the bottom row.
/// </summary>
public sealed class LevelImage
{
    /// <summary>Where the image came from, for messages.</summary>
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    // RGBA, 8 bits per channel, rows from the top as the decoder delivers them.
    private readonly byte[] _rgba;

    public LevelImage(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        }
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>Reads a PNG (or any format the decoder knows); a file that cannot be decoded is reported with its name.</summary>
    public static LevelImage Load(string path)
    {
        byte[] bytes;
        try
        {
            // Bounded, and only a regular file: a link to /dev/zero would never end, a pipe would wait for ever.
            bytes = Runnel.Engine.SmallFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read level image \"{path}\": {e.Message}", e);
        }
        return Decode(path, bytes);
    }

    /// <summary>
    /// The largest image taken, in pixels a side: one column is a unit of level, so no playable level is wider, and
    /// a small compressed file cannot claim gigabytes of pixels.
    /// </summary>
    public const int MaxSide = Runnel.Game.Level.LevelFile.MaxLength;

    public static LevelImage Decode(string name, byte[] bytes)
    {
        ImageResult result;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is { } known && (known.Width > MaxSide || known.Height > MaxSide))
                throw new InvalidDataException($"{known.Width} x {known.Height} pixels, larger than the {MaxSide} x {MaxSide} a level image may be");
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder throws plain exceptions with terse texts ("unknown image type"); name the file.
            throw new InvalidDataException($"cannot read level image \"{name}\": {e.Message}", e);
        }
        return new LevelImage(name, result.Width, result.Height, result.Data);
    }

    /// <summary>The pixel at column x and row y counted from the bottom, as 0 … 1 components without any conversion.</summary>
    public PixelColor GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width} x {Height}");
        }
        int i = (((Height - 1 - y) * Width) + x) * 4;
        return new PixelColor(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }
}

/// <summary>A colour as four components from 0 to 1 (red, green, blue, alpha).</summary>
public readonly record struct PixelColor(float r, float g, float b, float a)
{
    public static readonly PixelColor blue = new(0f, 0f, 1f, 1f);
    public static readonly PixelColor red = new(1f, 0f, 0f, 1f);
    public static readonly PixelColor green = new(0f, 1f, 0f, 1f);
    public static readonly PixelColor black = new(0f, 0f, 0f, 1f);

    /// <summary>The colour with red, green and blue taken from gamma (sRGB) to linear space; alpha stays.</summary>
    public PixelColor linear => new(GammaToLinear(r), GammaToLinear(g), GammaToLinear(b), a);

    /// <summary>
    /// Whether this image colour stands for the pure colour <paramref name="pure"/>: its linear components lie within
    /// a squared distance of 1e-10, so in practice only the exact pure colour matches.
    /// </summary>
    public bool Matches(PixelColor pure)
    {
        PixelColor l = linear;
        float dr = l.r - pure.r, dg = l.g - pure.g, db = l.b - pure.b, da = l.a - pure.a;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10f;
    }

    public static float GammaToLinear(float c) =>
        c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
