using System.Text.Json;

namespace Runnel.ArtGen;

/// <summary>One picture headed for the atlas, with how the game is to place and stretch it.</summary>
public sealed record SpriteImage(string Name, Rgba Image, float PivotX, float PivotY, int[] Border, float PixelsPerUnit, bool WrapX, bool WrapY);

public sealed record PlacedSprite(SpriteImage Sprite, int X, int Y);

/// <summary>Packs sprites into one image on shelves, tallest first, each ringed by extruded edge pixels.</summary>
public static class AtlasPacker
{
    public const int Pad = 2;
    public const int MaxSize = 4096;

    public static (Rgba Image, List<PlacedSprite> Placed) Pack(IReadOnlyList<SpriteImage> sprites)
    {
        // Ordinal name as the tie-break keeps the layout the same from run to run.
        var order = sprites.OrderByDescending(s => s.Image.H).ThenByDescending(s => s.Image.W).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        foreach (var width in new[] { 1024, 2048, 4096 })
        {
            var placed = TryShelves(order, width, out var height);
            if (placed == null) continue;
            var h = 64;
            while (h < height) h *= 2;
            if (h > MaxSize) continue;
            var atlas = new Rgba(width, h);
            foreach (var p in placed) Extrude(atlas, p);
            return (atlas, placed.OrderBy(p => p.Sprite.Name, StringComparer.Ordinal).ToList());
        }
        throw new InvalidOperationException("Sprites do not fit in a 4096 x 4096 atlas");
    }

    static List<PlacedSprite>? TryShelves(List<SpriteImage> order, int width, out int height)
    {
        var placed = new List<PlacedSprite>();
        int x = 0, y = 0, shelf = 0;
        foreach (var s in order)
        {
            var w = s.Image.W + 2 * Pad;
            var h = s.Image.H + 2 * Pad;
            if (w > width) { height = 0; return null; }
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            placed.Add(new PlacedSprite(s, x + Pad, y + Pad));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf;
        return height <= MaxSize ? placed : null;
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
