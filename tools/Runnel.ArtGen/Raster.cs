using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Runnel.ArtGen;

/// <summary>An RGBA image with straight (not premultiplied) alpha, rows top to bottom.</summary>
public sealed class Rgba
{
    public readonly int W, H;
    public readonly byte[] Px;

    public Rgba(int w, int h) { W = w; H = h; Px = new byte[w * h * 4]; }

    public static Rgba FromBitmap(SKBitmap bmp)
    {
        // Skia draws premultiplied; the atlas stores straight alpha, so read back unpremultiplied.
        var info = new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var dst = new SKBitmap(info);
        using var img = SKImage.FromBitmap(bmp);
        img.ReadPixels(info, dst.GetPixels(), dst.RowBytes, 0, 0);
        var r = new Rgba(bmp.Width, bmp.Height);
        Marshal.Copy(dst.GetPixels(), r.Px, 0, r.Px.Length);
        return r;
    }

    public SKBitmap ToBitmap()
    {
        var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(Px, 0, bmp.GetPixels(), Px.Length);
        return bmp;
    }

    public byte[] EncodePng()
    {
        using var bmp = ToBitmap();
        using var pm = bmp.PeekPixels();
        // Fixed encoder settings and no metadata chunks, so equal pixels give equal files.
        var opts = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pm.Encode(opts) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public void Blit(Rgba src, int dx, int dy)
    {
        for (var y = 0; y < src.H; y++)
            Buffer.BlockCopy(src.Px, y * src.W * 4, Px, ((dy + y) * W + dx) * 4, src.W * 4);
    }

    /// <summary>True when no pixel is even slightly visible.</summary>
    public bool IsEmpty()
    {
        for (var i = 3; i < Px.Length; i += 4) if (Px[i] != 0) return false;
        return true;
    }
}

/// <summary>Turns SVG source text into pixels with Svg.Skia.</summary>
public static class SvgRaster
{
    public static XNamespace Ns = "http://www.w3.org/2000/svg";

    /// <summary>The SVG's own size (its width and height attributes, in pixels at 120 per unit).</summary>
    public static (float W, float H) Size(XDocument doc)
    {
        var root = doc.Root!;
        return (Num(root.Attribute("width")?.Value), Num(root.Attribute("height")?.Value));
    }

    static float Num(string? s)
    {
        if (s == null) throw new InvalidDataException("SVG root needs width and height");
        s = s.Replace("px", "");
        return float.Parse(s, CultureInfo.InvariantCulture);
    }

    public static SKPicture Picture(XDocument doc, out SKSvg owner)
    {
        owner = new SKSvg();
        return owner.FromSvg(doc.ToString(SaveOptions.DisableFormatting)) ?? throw new InvalidDataException("SVG did not parse");
    }

    public static Rgba Render(XDocument doc, float scale)
    {
        var (w, h) = Size(doc);
        var pw = (int)MathF.Ceiling(w * scale);
        var ph = (int)MathF.Ceiling(h * scale);
        var pic = Picture(doc, out var owner);
        using (owner)
        {
            using var bmp = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.DrawPicture(pic);
            }
            return Rgba.FromBitmap(bmp);
        }
    }

    /// <summary>Keeps only the frame group "frame-{name}" of a multi-frame file; other frame groups go.</summary>
    public static XDocument SelectFrame(XDocument src, string? frame)
    {
        var doc = new XDocument(src);
        if (frame == null) return doc;
        var want = "frame-" + frame;
        var frames = doc.Descendants().Where(e => ((string?)e.Attribute("id"))?.StartsWith("frame-", StringComparison.Ordinal) == true).ToList();
        if (!frames.Any(e => (string?)e.Attribute("id") == want))
            throw new InvalidDataException($"No group with id \"{want}\"");
        foreach (var e in frames)
            if ((string?)e.Attribute("id") != want) e.Remove();
        // Frames are usually kept hidden in the editor; show the chosen one.
        var keep = doc.Descendants().First(e => (string?)e.Attribute("id") == want);
        keep.Attribute("display")?.Remove();
        var style = (string?)keep.Attribute("style");
        if (style != null) keep.SetAttributeValue("style", style.Replace("display:none", ""));
        return doc;
    }
}
