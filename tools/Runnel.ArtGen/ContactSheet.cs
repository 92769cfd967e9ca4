/*
 * Draws a finished build onto one PNG for checking by eye. The upper block is a grid of sprites
 * sorted by name, each shrunk to its cell with a red dot on its pivot. The lower block assembles
 * each character through Portraits.Draw, standing on a strip of ground, so errors in the rig or
 * pivots show up. Both blocks advance by cell plus label height, and the bitmap's height is worked
 * out from the same numbers before drawing starts.
 */
using SkiaSharp;

namespace Runnel.ArtGen;

/// <summary>One picture of everything the build made: each sprite with its name, then each character on the rig.</summary>
public static class ContactSheet
{
    /// <summary>
    /// In pixels. Twelve cells of 200 make the sheet 2400 wide, which leaves each of the ten
    /// character columns 240, the same as CharCell.
    /// </summary>
    const int Cell = 200, Label = 26, Cols = 12, CharCell = 240;

    public static byte[] Draw(BuildOutput output)
    {
        var sprites = output.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        // Rounds up to whole rows: 25 sprites give (25 + 11) / 12 = 3.
        var rows = (sprites.Count + Cols - 1) / Cols;
        var charCols = 10;
        var charRows = (output.Characters.Count + charCols - 1) / charCols;
        var width = Cols * Cell;
        var height = rows * (Cell + Label) + charRows * (CharCell + Label) + 20;
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(0x9A, 0xB4, 0xC8));
        // Labels use this font whatever the recipe names, so FindFont throws if it is not
        // installed.
        using var typeface = SKTypeface.FromFile(FontBaker.FindFont("Comfortaa-Bold.ttf"));
        using var font = new SKFont(typeface, 14);
        using var ink = new SKPaint { Color = new SKColor(0x20, 0x18, 0x18), IsAntialias = true };
        using var cellBg = new SKPaint { Color = new SKColor(0xB4, 0xC8, 0xD8) };
        using var pivotDot = new SKPaint { Color = SKColors.Red, IsAntialias = true };

        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var cx = i % Cols * Cell;
            var cy = i / Cols * (Cell + Label);
            canvas.DrawRect(cx + 3, cy + 3, Cell - 6, Cell - 6, cellBg);
            // Shrinks to leave an 8 pixel margin but never enlarges: a 400 x 100 sprite gets 184 /
            // 400 = 0.46, while a 50 x 50 one stays at 1.
            var k = MathF.Min(1f, (Cell - 16f) / MathF.Max(s.Image.W, s.Image.H));
            var w = s.Image.W * k;
            var h = s.Image.H * k;
            using var b = s.Image.ToBitmap();
            using var img = SKImage.FromBitmap(b);
            var x0 = cx + (Cell - w) / 2;
            var y0 = cy + (Cell - h) / 2;
            canvas.DrawImage(img, SKRect.Create(x0, y0, w, h), new SKSamplingOptions(SKFilterMode.Linear));
            // Pivots count y upwards and the canvas counts it downwards, hence 1 - PivotY.
            canvas.DrawCircle(x0 + s.PivotX * w, y0 + (1 - s.PivotY) * h, 2.5f, pivotDot);
            canvas.DrawText(s.Name, cx + Cell / 2f, cy + Cell + 16, SKTextAlign.Center, font, ink);
        }

        // The 10 here is the gap between the blocks; the 20 added to the height covers it and
        // leaves 10 below.
        var top = rows * (Cell + Label) + 10;
        using var ground = new SKPaint { Color = new SKColor(0x6E, 0xB8, 0x3C) };
        for (var c = 0; c < output.Characters.Count; c++)
        {
            var cx = c % charCols * (width / charCols);
            var cy = top + c / charCols * (CharCell + Label);
            var scale = 150f;
            var feet = cy + CharCell - 30;
            canvas.DrawRect(cx + 10, feet, width / charCols - 20, 8, ground);
            // The rig origin sits half a unit above the feet.
            Portraits.Draw(canvas, output.Characters[c], output.Rig, scale, cx + width / charCols / 2f, feet - 0.5f * scale);
            // The number is the index used in the character's sprite names, so a label leads
            // straight to char_body_ and the rest.
            canvas.DrawText($"{c} {output.Characters[c].Name}", cx + width / charCols / 2f, cy + CharCell + 14, SKTextAlign.Center, font, ink);
        }
        canvas.Flush();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
