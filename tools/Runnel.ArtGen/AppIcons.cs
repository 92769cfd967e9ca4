using System.Buffers.Binary;
using SkiaSharp;

namespace Runnel.ArtGen;

/// <summary>
/// The application icon in every size the desktops ask for, drawn down from one large picture of the window icon:
/// PNGs for Linux's hicolor theme, a Windows .ico and a macOS .icns, each holding PNG images.
/// </summary>
public static class AppIcons
{
    /// <summary>The size the icon is drawn at before it is scaled down to each size.</summary>
    public const int MasterSize = 1024;

    /// <summary>The hicolor sizes the Linux tarball installs (icons/hicolor/NxN/apps/runnel.png).</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes Windows picks from for the taskbar, the title bar, Explorer and the desktop.</summary>
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>macOS's icon types and their pixel sizes (the @2x types hold twice the point size).</summary>
    static readonly (string type, int size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>
    /// The application icon: the runner's head large on the window icon's badge, the body below cut off by the
    /// badge's edge, so that even the 16 pixel icon reads as the runner.
    /// </summary>
    public static Rgba Master(string art, CharacterParts ch, Rig rig)
    {
        const float k = MasterSize / 256f;
        var bg = SvgRaster.Render(System.Xml.Linq.XDocument.Load(Path.Combine(art, "ui", "icon_bg.svg")), k);
        using var bmp = new SKBitmap(new SKImageInfo(MasterSize, MasterSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using (var b1 = bg.ToBitmap())
            using (var i1 = SKImage.FromBitmap(b1))
                canvas.DrawImage(i1, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
            // Inside the badge's outline (the art's rounded square: 240 across at 8, corner radius 56, a 10 wide stroke).
            var inner = new SKRoundRect(new SKRect(13 * k, 13 * k, 243 * k, 243 * k), 51 * k);
            canvas.Save();
            canvas.ClipRoundRect(inner, SKClipOperation.Intersect, antialias: true);
            var (l, b, r, t) = Portraits.Bounds(ch, rig);
            // The head sits right of the middle of the whole figure (the tail sticks out behind it).
            float s = 1.08f * MasterSize / (t - b);
            float ox = MasterSize * 0.5f - (l + 0.6f * (r - l)) * s;
            float oy = 0.13f * MasterSize + t * s;
            Portraits.Draw(canvas, ch, rig, s, ox, oy);
            canvas.Restore();
            using var outline = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 10 * k, Color = new SKColor(0x3B, 0x2A, 0x2A), IsAntialias = true };
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(8 * k, 8 * k, 248 * k, 248 * k), 56 * k), outline);
        }
        return Rgba.FromBitmap(bmp);
    }

    public static void Add(IDictionary<string, byte[]> files, Rgba master)
    {
        if (master.W != MasterSize || master.H != MasterSize)
            throw new InvalidDataException($"the icon master is {master.W}x{master.H}, not {MasterSize}");
        var png = new Dictionary<int, byte[]>();
        byte[] At(int size) => png.TryGetValue(size, out var b) ? b : png[size] = (size == MasterSize ? master : Scaled(master, size)).EncodePng();
        foreach (var s in PngSizes) files[$"icons/runnel-{s}.png"] = At(s);
        files["icons/runnel.ico"] = Ico(IcoSizes.Select(s => (s, At(s))).ToList());
        files["icons/runnel.icns"] = Icns(IcnsTypes.Select(t => (t.type, At(t.size))).ToList());
    }

    static Rgba Scaled(Rgba master, int size)
    {
        using var src = master.ToBitmap();
        using var image = SKImage.FromBitmap(src);
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            // Mipmaps keep the small sizes from aliasing: a 16 pixel icon is a 64th of the master across.
            canvas.DrawImage(image, new SKRect(0, 0, master.W, master.H), new SKRect(0, 0, size, size),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        return Rgba.FromBitmap(bmp);
    }

    /// <summary>An .ico: the header, one directory entry per image, then the PNGs (Windows reads PNG entries since Vista).</summary>
    static byte[] Ico(List<(int size, byte[] png)> images)
    {
        int offset = 6 + 16 * images.Count;
        var result = new byte[offset + images.Sum(i => i.png.Length)];
        var span = result.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = span.Slice(6 + 16 * i, 16);
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return result;
    }

    /// <summary>An .icns: "icns" and the file's length, then per image its type, its length with this header, and the PNG.</summary>
    static byte[] Icns(List<(string type, byte[] png)> images)
    {
        var result = new byte[8 + images.Sum(i => 8 + i.png.Length)];
        var span = result.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)result.Length);
        int at = 8;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(at + 8)..]);
            at += 8 + png.Length;
        }
        return result;
    }
}
