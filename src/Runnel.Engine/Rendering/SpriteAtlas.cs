using System.Text.Json;
using System.Text.Json.Serialization;

namespace Runnel.Engine;

/// <summary>The one sprite atlas: its image file and its sprites by name.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>Full path of the atlas image; the host loads it as <see cref="TextureIds.Atlas"/>.</summary>
    public string imagePath { get; init; } = "";
    /// <summary>Size of the atlas image in pixels.</summary>
    public int width { get; init; }
    public int height { get; init; }
    /// <summary>The scale sprites use unless they name their own.</summary>
    public float pixelsPerUnit { get; init; } = 100f;

    public IReadOnlyCollection<Sprite> sprites => _sprites.Values;
    public int count => _sprites.Count;

    /// <summary>Adds a sprite (atlases built in code, for tools and tests); a name may appear once.</summary>
    public void Add(Sprite sprite)
    {
        if (!_sprites.TryAdd(sprite.name, sprite))
            throw new ArgumentException($"The atlas already has a sprite named '{sprite.name}'");
    }

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s)
            ? s
            : throw new KeyNotFoundException($"The sprite atlas '{Path.GetFileName(imagePath)}' has no sprite named '{name}'");

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite) =>
        _sprites.TryGetValue(name, out sprite);

    /// <summary>
    /// Reads an atlas index: the image file name (relative to the index), its size, the default pixels per unit and
    /// every sprite's rectangle (top-left origin), pivot (y up) and slicing border.
    /// </summary>
    public static SpriteAtlas Load(string jsonPath)
    {
        AtlasFile file;
        using (var stream = File.OpenRead(jsonPath))
            file = JsonSerializer.Deserialize(stream, AtlasJson.Default.AtlasFile)
                   ?? throw new InvalidDataException($"'{jsonPath}' holds no atlas index");
        if (string.IsNullOrEmpty(file.image)) throw new InvalidDataException($"'{jsonPath}' names no atlas image");
        if (file.pixelsPerUnit <= 0) throw new InvalidDataException($"'{jsonPath}' has a pixelsPerUnit of {file.pixelsPerUnit}");

        string dir = Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? "";
        var atlas = new SpriteAtlas
        {
            imagePath = Path.Combine(dir, file.image),
            width = file.width,
            height = file.height,
            pixelsPerUnit = file.pixelsPerUnit,
        };
        foreach (var s in file.sprites ?? [])
        {
            if (string.IsNullOrEmpty(s.name)) throw new InvalidDataException($"'{jsonPath}' has a sprite without a name");
            if (s.w <= 0 || s.h <= 0) throw new InvalidDataException($"Sprite '{s.name}' in '{jsonPath}' has no area");
            var border = s.border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3])
                : s.border is null or { Length: 0 } ? Vector4.Zero
                : throw new InvalidDataException($"Sprite '{s.name}' in '{jsonPath}' needs four border values (left, bottom, right, top)");
            float ppu = s.pixelsPerUnit is > 0 ? s.pixelsPerUnit.Value : file.pixelsPerUnit;
            atlas.Add(new Sprite(s.name, TextureIds.Atlas, s.x, s.y, s.w, s.h,
                new Vector2(s.pivotX ?? 0.5f, s.pivotY ?? 0.5f), ppu, border));
        }
        return atlas;
    }
}

internal sealed class AtlasFile
{
    public string? image { get; set; }
    public int width { get; set; }
    public int height { get; set; }
    public float pixelsPerUnit { get; set; } = 100f;
    public List<AtlasSprite>? sprites { get; set; }
}

internal sealed class AtlasSprite
{
    public string? name { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float w { get; set; }
    public float h { get; set; }
    public float? pivotX { get; set; }
    public float? pivotY { get; set; }
    public float[]? border { get; set; }
    public float? pixelsPerUnit { get; set; }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AtlasFile))]
internal sealed partial class AtlasJson : JsonSerializerContext;
