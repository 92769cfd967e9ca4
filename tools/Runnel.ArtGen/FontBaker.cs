/*
 * Bakes a font into a glyph image and a JSON table of where each glyph lies and how it is placed.
 * Bake first measures every code point, then assigns places in rows, and only then draws, because
 * the bitmap's height depends on the finished layout. The glyph and place lists run in parallel by
 * index, and both the drawing and the JSON rely on that. ArtBuilder calls it twice with the same
 * recipe, once plain and once outlined.
 */
using System.Text.Json;
using SkiaSharp;

namespace Runnel.ArtGen;

/// <summary>Which font to bake and how: art/fonts/font.json.</summary>
public sealed class FontRecipe
{
    /// <summary>File name of the font, looked up in the system font folders (installed by setup.sh).</summary>
    public string File { get; set; } = "";
    public int Size { get; set; } = 96;
    /// <summary>
    /// Pixels the outline reaches beyond the glyph's edge; used only for the outlined bake.
    /// </summary>
    public float Outline { get; set; } = 8;
    public string OutlineColor { get; set; } = "#3B2A2A";
    /// <summary>Code points beyond printable ASCII.</summary>
    public List<int> Extra { get; set; } = new();
}

public sealed record BakedFont(Rgba Image, byte[] Json);

/// <summary>The recipe's font is not on this machine: a matter of set-up, told in one line.</summary>
public sealed class FontNotInstalledException(string fileName)
    : Exception($"the font {fileName} is not installed; install it with: bash tools/Runnel.ArtGen/setup.sh (Debian's fonts-comfortaa)");

/// <summary>Renders a glyph atlas (white glyphs on transparent, so the game tints them) and its metrics.</summary>
public static class FontBaker
{
    static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];
    /// <summary>
    /// Spare pixels on each side of a glyph's box, beyond any outline.
    /// </summary>
    const int Pad = 3;

    /// <summary>
    /// Searches the folders in order, including subfolders. Sorting the matches makes the choice
    /// independent of the order in which the file system lists them.
    /// </summary>
    public static string FindFont(string fileName)
    {
        foreach (var dir in FontFolders)
        {
            if (!Directory.Exists(dir)) continue;
            var hit = Directory.EnumerateFiles(dir, fileName, SearchOption.AllDirectories).Order(StringComparer.Ordinal).FirstOrDefault();
            if (hit != null) return hit;
        }
        throw new FontNotInstalledException(fileName);
    }

    public static BakedFont Bake(FontRecipe recipe, bool outlined)
    {
        using var typeface = SKTypeface.FromFile(FindFont(recipe.File)) ?? throw new InvalidDataException("Font did not load");
        using var font = new SKFont(typeface, recipe.Size) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.None };
        var stroke = outlined ? recipe.Outline : 0f;
        // With an outline of 8 each side grows by 8 + 3 = 11; without one, by 3.
        var grow = (int)MathF.Ceiling(stroke) + Pad;
        // Code points 32 to 126, then the extras. Distinct drops extras already in that range, so
        // no code is baked twice.
        var codes = Enumerable.Range(32, 95).Concat(recipe.Extra).Distinct().ToList();

        var glyphs = new List<(int Code, SKRectI Box, float Advance)>();
        foreach (var code in codes)
        {
            var text = char.ConvertFromUtf32(code);
            var ids = font.GetGlyphs(text);
            // Glyph id 0 is the font's missing-glyph mark, so an unsupported code point stops the
            // build instead of baking an empty box.
            if (ids.Length != 1 || ids[0] == 0) throw new InvalidDataException($"Font lacks U+{code:X4}");
            var adv = font.MeasureText(text, out var bounds);
            // Bounds are relative to the pen on the baseline, with y downwards, so Top is usually
            // negative. They round outwards before growing: with grow 3, a span of 4.2 to 40.6
            // becomes 1 to 44. A space has empty bounds and gets a zero box, but keeps its
            // advance.
            var box = bounds.IsEmpty ? new SKRectI(0, 0, 0, 0)
                : new SKRectI((int)MathF.Floor(bounds.Left) - grow, (int)MathF.Floor(bounds.Top) - grow, (int)MathF.Ceiling(bounds.Right) + grow, (int)MathF.Ceiling(bounds.Bottom) + grow);
            glyphs.Add((code, box, adv));
        }

        // Rows of glyphs in code order, 1024 wide.
        const int width = 1024;
        var places = new List<(int X, int Y)>();
        // One free pixel surrounds each box; row holds the tallest box in the current row.
        int x = 1, y = 1, row = 0;
        foreach (var g in glyphs)
        {
            // A box 43 wide at x = 1000 would need 1044 pixels, so it starts a new row below the
            // tallest box of this one.
            if (x + g.Box.Width + 1 > width) { x = 1; y += row + 1; row = 0; }
            places.Add((x, y));
            x += g.Box.Width + 1;
            row = Math.Max(row, g.Box.Height);
        }
        // Doubles from 64 until the last row fits: 300 needed rows give 512.
        var height = 64;
        while (height < y + row + 1) height *= 2;

        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
            // A stroke is centred on the glyph's edge, so only half falls outside; doubling the
            // width makes the visible outline as wide as the recipe asks.
            using var line = new SKPaint
            {
                Color = SKColor.Parse(recipe.OutlineColor), IsAntialias = true, Style = SKPaintStyle.Stroke,
                StrokeWidth = stroke * 2, StrokeJoin = SKStrokeJoin.Round,
            };
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Box.Width == 0) continue;
                var text = char.ConvertFromUtf32(g.Code);
                // Moves the pen so that the box's corner, not the glyph's origin, lands on the
                // assigned place: with Left at -7 the pen sits 7 pixels to the right of it.
                var penX = places[i].X - g.Box.Left;
                var penY = places[i].Y - g.Box.Top;
                // The outline goes first so that the white fill covers its inner half and the
                // letter keeps its full weight.
                if (outlined) canvas.DrawText(text, penX, penY, SKTextAlign.Left, font, line);
                canvas.DrawText(text, penX, penY, SKTextAlign.Left, font, fill);
            }
        }
        var image = Rgba.FromBitmap(bmp);

        var m = font.Metrics;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Must match the file name ArtBuilder stores the image under.
            w.WriteString("image", outlined ? "font_outline.png" : "font.png");
            w.WriteNumber("size", recipe.Size);
            // All in pixels; ascent above and descent below the baseline, both positive.
            w.WriteNumber("lineHeight", (int)MathF.Round(m.Descent - m.Ascent + m.Leading));
            // Skia gives the ascent as a negative number, hence the sign change here and the
            // subtraction in lineHeight: -80 and 20 with no leading give 100.
            w.WriteNumber("ascent", (int)MathF.Round(-m.Ascent));
            w.WriteNumber("descent", (int)MathF.Round(m.Descent));
            w.WriteNumber("outline", (int)MathF.Ceiling(stroke));
            w.WriteStartArray("glyphs");
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                w.WriteStartObject();
                w.WriteNumber("code", g.Code);
                w.WriteNumber("x", places[i].X);
                w.WriteNumber("y", places[i].Y);
                w.WriteNumber("w", g.Box.Width);
                w.WriteNumber("h", g.Box.Height);
                // The offset from the pen on the baseline to the box's top left corner, padding
                // and outline included. The advance below is the font's own and does not grow with
                // the outline.
                w.WriteNumber("offsetX", g.Box.Left);
                w.WriteNumber("offsetY", g.Box.Top);
                w.WriteNumber("advance", Math.Round(g.Advance, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Written after the JSON writer is disposed, which flushes it, so the newline ends the
        // file.
        ms.WriteByte((byte)'\n');
        return new BakedFont(image, ms.ToArray());
    }
}
