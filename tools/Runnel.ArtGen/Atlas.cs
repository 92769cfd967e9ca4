using System.Text.Json;

namespace Runnel.ArtGen;

/// <summary>One picture headed for the atlas, with how the game is to place and stretch it.</summary>
public sealed record SpriteImage(string Name, Rgba Image, float PivotX, float PivotY, int[] Border, float PixelsPerUnit, bool WrapX, bool WrapY);

public sealed record PlacedSprite(SpriteImage Sprite, int X, int Y);

/// <summary>
/// Packs sprites into one image with a skyline (each sprite goes where its top ends lowest), each ringed by
/// extruded edge pixels. The atlas is the smallest of the candidate sizes the sprites fit, cut down to the rows in
/// use, so loading it reads no empty rows.
/// </summary>
public static class AtlasPacker
{
    public const int Pad = 2;
    public const int MaxWidth = 4096;
    public const int MaxHeight = 2048;

    // Smallest area first; a wide atlas before a tall one of the same area.
    static readonly (int W, int H)[] Sizes =
        new[] { 1024, 2048, 4096 }.SelectMany(w => new[] { 512, 1024, 2048 }.Select(h => (W: w, H: h)))
            .Where(s => s.W <= MaxWidth && s.H <= MaxHeight)
            .OrderBy(s => (long)s.W * s.H).ThenByDescending(s => s.W).ToArray();

    public static (Rgba Image, List<PlacedSprite> Placed) Pack(IReadOnlyList<SpriteImage> sprites)
    {
        // Ordinal name as the tie-break keeps the layout the same from run to run.
        var order = sprites.OrderByDescending(s => s.Image.H).ThenByDescending(s => s.Image.W).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        foreach (var (width, height) in Sizes)
        {
            var placed = TrySkyline(order, width, height);
            if (placed == null) continue;
            // Rows above the highest sprite are cut off (to a multiple of 64; textures need not be powers of two).
            int used = placed.Max(p => p.Y + p.Sprite.Image.H + Pad);
            var atlas = new Rgba(width, Math.Min(height, (used + 63) / 64 * 64));
            foreach (var p in placed) Extrude(atlas, p);
            return (atlas, placed.OrderBy(p => p.Sprite.Name, StringComparer.Ordinal).ToList());
        }
        throw new InvalidOperationException($"Sprites do not fit in a {MaxWidth} x {MaxHeight} atlas");
    }

    /// <summary>The skyline is a run of segments (x, top) left to right, each reaching to the next one's x.</summary>
    static List<PlacedSprite>? TrySkyline(List<SpriteImage> order, int width, int height)
    {
        var xs = new List<int> { 0 };
        var tops = new List<int> { 0 };
        var placed = new List<PlacedSprite>();
        foreach (var s in order)
        {
            int w = s.Image.W + 2 * Pad, h = s.Image.H + 2 * Pad;
            int bestI = -1, bestY = int.MaxValue, bestX = 0;
            for (int i = 0; i < xs.Count; i++)
            {
                int x = xs[i];
                if (x + w > width) break;
                // The sprite rests on the highest segment it spans.
                int y = 0;
                for (int j = i; j < xs.Count && xs[j] < x + w; j++) y = Math.Max(y, tops[j]);
                if (y + h <= height && y < bestY) (bestI, bestY, bestX) = (i, y, x);
            }
            if (bestI < 0) return null;
            placed.Add(new PlacedSprite(s, bestX + Pad, bestY + Pad));
            Raise(xs, tops, bestX, bestX + w, bestY + h, width);
        }
        return placed;
    }

    /// <summary>Sets the skyline to <paramref name="top"/> over [from, to).</summary>
    static void Raise(List<int> xs, List<int> tops, int from, int to, int top, int width)
    {
        // The top of the skyline where the raised span ends, to continue it after.
        int after = -1;
        for (int i = 0; i < xs.Count; i++)
            if (xs[i] < to && (i + 1 == xs.Count || xs[i + 1] > to - 1)) { after = tops[i]; break; }
        int k = 0;
        while (k < xs.Count && xs[k] < from) k++;
        int removeEnd = k;
        while (removeEnd < xs.Count && xs[removeEnd] < to) removeEnd++;
        xs.RemoveRange(k, removeEnd - k);
        tops.RemoveRange(k, removeEnd - k);
        xs.Insert(k, from);
        tops.Insert(k, top);
        if (to < width && (k + 1 >= xs.Count || xs[k + 1] != to))
        {
            xs.Insert(k + 1, to);
            tops.Insert(k + 1, after);
        }
        // Neighbours of equal height merge, which keeps the scan short.
        for (int i = xs.Count - 1; i > 0; i--)
            if (tops[i] == tops[i - 1]) { xs.RemoveAt(i); tops.RemoveAt(i); }
    }

    /// <summary>Copies the sprite in, then fills its padding from its edges (or the opposite edge for tiling sprites) so filtering never reads a neighbour.</summary>
    static void Extrude(Rgba atlas, PlacedSprite p)
    {
        var img = p.Sprite.Image;
        atlas.Blit(img, p.X, p.Y);
        for (var y = -Pad; y < img.H + Pad; y++)
        for (var x = -Pad; x < img.W + Pad; x++)
        {
            if (x >= 0 && y >= 0 && x < img.W && y < img.H) continue;
            var sx = p.Sprite.WrapX ? (x + img.W) % img.W : Math.Clamp(x, 0, img.W - 1);
            var sy = p.Sprite.WrapY ? (y + img.H) % img.H : Math.Clamp(y, 0, img.H - 1);
            Buffer.BlockCopy(img.Px, (sy * img.W + sx) * 4, atlas.Px, ((p.Y + y) * atlas.W + p.X + x) * 4, 4);
        }
    }

    public static byte[] IndexJson(Rgba atlas, List<PlacedSprite> placed, float ppu)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("image", "atlas.png");
            w.WriteNumber("width", atlas.W);
            w.WriteNumber("height", atlas.H);
            w.WriteNumber("pixelsPerUnit", ppu);
            w.WriteStartArray("sprites");
            foreach (var p in placed)
            {
                var s = p.Sprite;
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("w", s.Image.W);
                w.WriteNumber("h", s.Image.H);
                w.WriteNumber("pivotX", Math.Round(s.PivotX, 4));
                w.WriteNumber("pivotY", Math.Round(s.PivotY, 4));
                w.WriteStartArray("border");
                foreach (var b in s.Border) w.WriteNumberValue(b);
                w.WriteEndArray();
                w.WriteNumber("pixelsPerUnit", s.PixelsPerUnit);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
