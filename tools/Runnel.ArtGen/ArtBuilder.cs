/*
 * Turns the art folder's JSON recipes and SVG drawings into finished asset files, held in memory
 * as bytes keyed by relative path. BuildAll drives it: it loads the rig, characters and font,
 * gathers the sprites in one list, checks their names, and then packs that list into the atlas.
 * Sprites must therefore join the list before packing. ManifestSprites supplies those listed in
 * sprites.json, and SpriteNamesOf names those made per character.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using SkiaSharp;

namespace Runnel.ArtGen;

/// <summary>Everything one build makes, by path under assets/, plus what the contact sheet needs.</summary>
public sealed class BuildOutput
{
    /// <summary>
    /// Ordinal order makes enumeration independent of the machine's culture and of the order in
    /// which files were added.
    /// </summary>
    public SortedDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public List<SpriteImage> Sprites { get; } = new();
    public required Rig Rig { get; init; }
    public required List<CharacterParts> Characters { get; init; }
    public required Rgba FontImage { get; init; }
}

public static class ArtBuilder
{
    /// <summary>
    /// Drawing pixels per world unit at scale 1: an SVG 240 wide covers 2 units.
    /// </summary>
    public const float PixelsPerUnit = 120f;
    public static readonly string[] OwnedFolders = ["sprites", "fonts", "sounds", "icons"];

    static readonly JsonSerializerOptions JsonRead = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Deserialize returns null only when the file holds the JSON literal null, which is reported
    /// with the path; malformed JSON throws its own exception.
    /// </summary>
    public static T ReadJson<T>(string path) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonRead) ?? throw new InvalidDataException("Empty " + path);

    public static BuildOutput BuildAll(string root)
    {
        var art = Path.Combine(root, "art");
        var rigPath = Path.Combine(art, "characters", "rig.json");
        var rig = Rig.Load(rigPath);
        var chars = CharacterFactory.Load(Path.Combine(art, "characters"));
        var font = FontBaker.Bake(ReadJson<FontRecipe>(Path.Combine(art, "fonts", "font.json")), outlined: false);
        var output = new BuildOutput { Rig = rig, Characters = chars, FontImage = font.Image };

        output.Sprites.AddRange(ManifestSprites(art));
        for (var c = 0; c < chars.Count; c++)
        {
            var ch = chars[c];
            output.Sprites.Add(ch.Body.ToSprite(SpriteNamesOf.Body(c)));
            output.Sprites.Add(ch.Face.ToSprite(SpriteNamesOf.Face(c)));
            // Parts are numbered across all characters, four each in the order single, arm, leg,
            // top: the arm (k = 1) of character 2 is part 9.
            for (var k = 0; k < 4; k++) output.Sprites.Add(ch.Parts[k].ToSprite(SpriteNamesOf.Part(4 * c + k)));
            // Portraits fill at most 90% of 256 pixels, capped at 190 pixels per unit: a character
            // 2 units tall is drawn at 115.2, one 1 unit tall at 190.
            output.Sprites.Add(new SpriteImage(SpriteNamesOf.Portrait(c), Portraits.Render(ch, rig, 256, 190), 0.5f, 0.5f, [0, 0, 0, 0], PixelsPerUnit, false, false));
        }
        // Uses the first character, so an empty character list fails here.
        var icon = Portraits.Icon(art, chars[0], rig);
        output.Sprites.Add(new SpriteImage("icon", icon, 0.5f, 0.5f, [0, 0, 0, 0], PixelsPerUnit, false, false));

        var dupes = output.Sprites.GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dupes.Count > 0) throw new InvalidDataException("Sprite names used twice: " + string.Join(", ", dupes));

        var (atlas, placed) = AtlasPacker.Pack(output.Sprites);
        output.Files["sprites/atlas.png"] = atlas.EncodePng();
        output.Files["sprites/atlas.json"] = AtlasPacker.IndexJson(atlas, placed, PixelsPerUnit);
        // Copied byte for byte rather than reserialised, so any comments or trailing commas in the
        // source stay in the output.
        output.Files["sprites/rig.json"] = File.ReadAllBytes(rigPath);
        output.Files["sprites/icon.png"] = icon.EncodePng();
        AppIcons.Add(output.Files, AppIcons.Master(art, chars[0], rig));

        output.Files["fonts/font.png"] = font.Image.EncodePng();
        output.Files["fonts/font.json"] = font.Json;
        var outline = FontBaker.Bake(ReadJson<FontRecipe>(Path.Combine(art, "fonts", "font.json")), outlined: true);
        output.Files["fonts/font_outline.png"] = outline.Image.EncodePng();
        output.Files["fonts/font_outline.json"] = outline.Json;

        foreach (var (name, wav) in SoundSynth.BuildAll(Path.Combine(art, "sounds", "sounds.json")))
            output.Files[$"sounds/{name}.wav"] = wav;
        return output;
    }

    sealed record ManifestEntry(string Name, string File, string? Frame, float[]? Pivot, int[]? Border, float? Scale, string? Wrap);
    sealed record Manifest(List<ManifestEntry> Sprites);

    /// <summary>The world, effect and interface sprites listed in art/sprites.json.</summary>
    static IEnumerable<SpriteImage> ManifestSprites(string art)
    {
        var manifest = ReadJson<Manifest>(Path.Combine(art, "sprites.json"));
        // Frames sharing a file parse it once. SelectFrame prunes a copy, so the cached document
        // keeps every frame.
        var cache = new Dictionary<string, XDocument>();
        foreach (var e in manifest.Sprites)
        {
            if (!cache.TryGetValue(e.File, out var doc))
                cache[e.File] = doc = XDocument.Load(Path.Combine(art, e.File));
            var scale = e.Scale ?? 1f;
            var img = SvgRaster.Render(SvgRaster.SelectFrame(doc, e.Frame), scale);
            if (img.IsEmpty()) throw new InvalidDataException($"Sprite {e.Name} renders empty");
            var border = e.Border ?? [0, 0, 0, 0];
            if (border.Length != 4) throw new InvalidDataException($"Sprite {e.Name}: border needs four numbers");
            var pivot = e.Pivot ?? [0.5f, 0.5f];
            // Border and density scale together, so world size stays put: a border of 10 at scale
            // 1.5 becomes 15 pixels at 180 per unit, still 1/12 unit. Halves round to even, so 4.5
            // gives 4.
            yield return new SpriteImage(e.Name, img, pivot[0], pivot[1],
                border.Select(b => (int)MathF.Round(b * scale)).ToArray(), PixelsPerUnit * scale,
                e.Wrap?.Contains('x') == true, e.Wrap?.Contains('y') == true);
        }
    }
}

/// <summary>The indexed character sprite names; the game's SpriteNames uses the same patterns.</summary>
public static class SpriteNamesOf
{
    public static string Body(int c) => $"char_body_{c}";
    public static string Face(int c) => $"char_face_{c}";
    public static string Part(int n) => $"char_part_{n}";
    public static string Portrait(int c) => $"char_portrait_{c}";
}
