using System.Xml.Linq;
using SkiaSharp;

namespace Runnel.ArtGen;

/// <summary>Where each of the nine renderers of a character sits: the rig shared by every character, live and dead.</summary>
public sealed class Rig
{
    public float PixelsPerUnit { get; set; } = 120;
    public List<RigRenderer> Renderers { get; set; } = new();

    public static Rig Load(string path)
    {
        var rig = ArtBuilder.ReadJson<Rig>(path);
        if (rig.Renderers.Count != 9) throw new InvalidDataException("The rig needs nine renderers");
        for (var i = 0; i < 9; i++)
            if (rig.Renderers[i].Index != i) throw new InvalidDataException($"Rig renderer {i} is out of order");
        return rig;
    }
}

public sealed class RigRenderer
{
    public int Index { get; set; }
    public string Name { get; set; } = "";
    /// <summary>body, single, arm, leg, top or face: which of the character's sprites it shows.</summary>
    public string Slot { get; set; } = "";
    public float X { get; set; }
    public float Y { get; set; }
    public int Order { get; set; }
    public bool FlipX { get; set; }
    /// <summary>Colour multiplier for the far one of a pair, so it reads as further away.</summary>
    public float Shade { get; set; } = 1;
    public float Swing { get; set; }
    public float Phase { get; set; }
}

/// <summary>A rendered character piece with its pivot (normalised, y up) and its source, kept for larger renders.</summary>
public sealed class PartImage
{
    public required XDocument Svg { get; init; }
    public required Rgba Image { get; init; }
    public required float PivotX { get; init; }
    public required float PivotY { get; init; }
    public float WidthUnits => SvgRaster.Size(Svg).W / ArtBuilder.PixelsPerUnit;
    public float HeightUnits => SvgRaster.Size(Svg).H / ArtBuilder.PixelsPerUnit;

    public SpriteImage ToSprite(string name) => new(name, Image, PivotX, PivotY, [0, 0, 0, 0], ArtBuilder.PixelsPerUnit, false, false);
}

public sealed class CharacterParts
{
    public required string Name { get; init; }
    public required PartImage Body { get; init; }
    public required PartImage Face { get; init; }
    /// <summary>single, arm, leg, top: parts 4c to 4c+3.</summary>
    public required PartImage[] Parts { get; init; }

    public PartImage ForSlot(string slot) => slot switch
    {
        "body" => Body,
        "face" => Face,
        "single" => Parts[0],
        "arm" => Parts[1],
        "leg" => Parts[2],
        "top" => Parts[3],
        _ => throw new InvalidDataException("Unknown rig slot " + slot),
    };
}

/// <summary>Makes every character from the shared templates, a palette and a choice of pieces per character.</summary>
public static class CharacterFactory
{
    public sealed class Template
    {
        public string File { get; set; } = "";
        public float[] Pivot { get; set; } = [0.5f, 0.5f];
    }

    public sealed class Character
    {
        public string Name { get; set; } = "";
        public string Body { get; set; } = "";
        public List<string> Overlays { get; set; } = new();
        public string Single { get; set; } = "";
        public string Arm { get; set; } = "";
        public string Leg { get; set; } = "";
        public string Top { get; set; } = "";
        public string Face { get; set; } = "";
        public Dictionary<string, string> Colors { get; set; } = new();
    }

    public sealed class Table
    {
        /// <summary>The stand-in colours the templates are drawn with, by palette name.</summary>
        public Dictionary<string, string> Keys { get; set; } = new();
        public Dictionary<string, Dictionary<string, Template>> Templates { get; set; } = new();
        public List<Character> Characters { get; set; } = new();
    }

    public static List<CharacterParts> Load(string dir)
    {
        var table = ArtBuilder.ReadJson<Table>(Path.Combine(dir, "characters.json"));
        var result = new List<CharacterParts>();
        foreach (var ch in table.Characters)
        {
            PartImage Make(string kind, string id, IEnumerable<string>? overlays = null)
            {
                if (!table.Templates.TryGetValue(kind, out var set) || !set.TryGetValue(id, out var t))
                    throw new InvalidDataException($"{ch.Name}: no {kind} template \"{id}\"");
                var doc = Paint(Path.Combine(dir, t.File), table.Keys, ch);
                foreach (var o in overlays ?? [])
                {
                    if (!table.Templates["overlay"].TryGetValue(o, out var ot)) throw new InvalidDataException($"{ch.Name}: no overlay \"{o}\"");
                    var layer = Paint(Path.Combine(dir, ot.File), table.Keys, ch);
                    // An overlay is drawn over the template at the same size: its groups join the template's.
                    doc.Root!.Add(layer.Root!.Elements().Where(e => e.Name.LocalName is "g" or "path" or "ellipse" or "circle" or "rect"));
                    var defs = layer.Root!.Elements(SvgRaster.Ns + "defs").SelectMany(d => d.Elements()).ToList();
                    if (defs.Count > 0) doc.Root!.AddFirst(new XElement(SvgRaster.Ns + "defs", defs));
                }
                var img = SvgRaster.Render(doc, 1f);
                if (img.IsEmpty()) throw new InvalidDataException($"{ch.Name}: {kind} \"{id}\" renders empty");
                return new PartImage { Svg = doc, Image = img, PivotX = t.Pivot[0], PivotY = t.Pivot[1] };
            }
            result.Add(new CharacterParts
            {
                Name = ch.Name,
                Body = Make("body", ch.Body, ch.Overlays),
                Face = Make("face", ch.Face),
                Parts = [Make("single", ch.Single), Make("arm", ch.Arm), Make("leg", ch.Leg), Make("top", ch.Top)],
            });
        }
        return result;
    }

    /// <summary>Swaps the templates' stand-in colours for the character's own.</summary>
    static XDocument Paint(string file, Dictionary<string, string> keys, Character ch)
    {
        var text = File.ReadAllText(file);
        foreach (var (name, key) in keys)
        {
            if (!ch.Colors.TryGetValue(name, out var colour)) continue;
            text = text.Replace(key, colour, StringComparison.OrdinalIgnoreCase);
        }
        return XDocument.Parse(text);
    }
}

/// <summary>Draws characters assembled on the rig: portraits, the window icon and the contact sheet.</summary>
public static class Portraits
{
    /// <summary>Bounds of the assembled character in world units (left, bottom, right, top).</summary>
    public static (float L, float B, float R, float T) Bounds(CharacterParts ch, Rig rig)
    {
        float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
        foreach (var rr in rig.Renderers)
        {
            var p = ch.ForSlot(rr.Slot);
            var x0 = rr.X - p.PivotX * p.WidthUnits;
            var x1 = x0 + p.WidthUnits;
            if (rr.FlipX) (x0, x1) = (2 * rr.X - x1, 2 * rr.X - x0);
            var y0 = rr.Y - p.PivotY * p.HeightUnits;
            l = MathF.Min(l, x0); r = MathF.Max(r, x1);
            b = MathF.Min(b, y0); t = MathF.Max(t, y0 + p.HeightUnits);
        }
        return (l, b, r, t);
    }

    /// <summary>Draws the character with its rig origin at canvas point (ox, oy), s pixels per unit, rendering each piece afresh at that scale.</summary>
    public static void Draw(SKCanvas canvas, CharacterParts ch, Rig rig, float s, float ox, float oy)
    {
        foreach (var rr in rig.Renderers.OrderBy(r => r.Order).ThenBy(r => r.Index))
        {
            var p = ch.ForSlot(rr.Slot);
            var img = SvgRaster.Render(p.Svg, s / ArtBuilder.PixelsPerUnit);
            using var bmp = img.ToBitmap();
            using var image = SKImage.FromBitmap(bmp);
            var w = p.WidthUnits * s;
            var h = p.HeightUnits * s;
            canvas.Save();
            canvas.Translate(ox + rr.X * s, oy - rr.Y * s);
            if (rr.FlipX) canvas.Scale(-1, 1);
            using var paint = new SKPaint { IsAntialias = true };
            if (rr.Shade < 1)
            {
                var k = rr.Shade;
                paint.ColorFilter = SKColorFilter.CreateColorMatrix([k, 0, 0, 0, 0, 0, k, 0, 0, 0, 0, 0, k, 0, 0, 0, 0, 0, 1, 0]);
            }
            var dest = SKRect.Create(-p.PivotX * w, -(1 - p.PivotY) * h, w, h);
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear), paint);
            canvas.Restore();
        }
    }

    public static Rgba Render(CharacterParts ch, Rig rig, int size, float maxScale)
    {
        var (l, b, r, t) = Bounds(ch, rig);
        var s = MathF.Min(maxScale, size * 0.9f / MathF.Max(r - l, t - b));
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            var ox = size * 0.5f - (l + r) * 0.5f * s;
            var oy = size * 0.5f + (b + t) * 0.5f * s;
            Draw(canvas, ch, rig, s, ox, oy);
        }
        return Rgba.FromBitmap(bmp);
    }

    /// <summary>The window icon: the first character on its badge.</summary>
    public static Rgba Icon(string art, CharacterParts ch, Rig rig)
    {
        var bg = SvgRaster.Render(XDocument.Load(Path.Combine(art, "ui", "icon_bg.svg")), 1f);
        var face = Render(ch, rig, 220, 400);
        using var bmp = new SKBitmap(new SKImageInfo(bg.W, bg.H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var b1 = bg.ToBitmap();
            using var i1 = SKImage.FromBitmap(b1);
            canvas.DrawImage(i1, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
            using var b2 = face.ToBitmap();
            using var i2 = SKImage.FromBitmap(b2);
            canvas.DrawImage(i2, (bg.W - face.W) / 2f, (bg.H - face.H) / 2f + 8, new SKSamplingOptions(SKFilterMode.Linear));
        }
        return Rgba.FromBitmap(bmp);
    }
}
