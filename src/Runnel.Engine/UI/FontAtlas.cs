using System.Text.Json;
using System.Text.Json.Serialization;

namespace Runnel.Engine;

/// <summary>One character's bitmap in the glyph atlas and how the pen moves past it (pixels at the atlas's size).</summary>
public readonly record struct FontGlyph(int code, float x, float y, float w, float h, float offsetX, float offsetY, float advance);

/// <summary>
/// The glyph atlas the interface's texts are drawn from: a bitmap font rendered at one size by the art tool, with
/// its metrics. Texts scale it to their own size; there is no kerning.
/// </summary>
public sealed class FontAtlas
{
    readonly FontGlyph[] _ascii = new FontGlyph[128];
    readonly bool[] _hasAscii = new bool[128];
    readonly Dictionary<int, FontGlyph> _others = new();
    readonly FontGlyph _fallback;
    readonly bool _hasFallback;

    public string imagePath { get; init; } = "";
    /// <summary>The pixel size the glyphs were rendered at.</summary>
    public float size { get; }
    /// <summary>Baseline to baseline, at <see cref="size"/>.</summary>
    public float lineHeight { get; }
    /// <summary>Baseline to the top of the tallest glyphs, at <see cref="size"/>.</summary>
    public float ascent { get; }
    /// <summary>Baseline to the bottom of the lowest glyphs (a positive distance), at <see cref="size"/>.</summary>
    public float descent { get; }
    public int glyphCount { get; }

    public FontAtlas(float size, float lineHeight, float ascent, float descent, IEnumerable<FontGlyph> glyphs)
    {
        if (size <= 0f) throw new ArgumentOutOfRangeException(nameof(size), "font size must be positive");
        this.size = size;
        this.lineHeight = lineHeight > 0f ? lineHeight : size;
        this.ascent = ascent;
        // Font tools disagree on the sign of the descent; it is a distance here.
        this.descent = MathF.Abs(descent);
        foreach (var g in glyphs)
        {
            if (g.code >= 0 && g.code < 128)
            {
                if (!_hasAscii[g.code]) glyphCount++;
                _ascii[g.code] = g;
                _hasAscii[g.code] = true;
            }
            else if (_others.TryAdd(g.code, g)) glyphCount++;
            else _others[g.code] = g;
        }
        _hasFallback = TryGetGlyph('?', out _fallback);
    }

    /// <summary>Reads a font index (the image, the metrics, the glyphs); the image path is taken relative to it.</summary>
    public static FontAtlas Load(string jsonPath)
    {
        FontFile? file;
        using (var stream = File.OpenRead(jsonPath))
            file = JsonSerializer.Deserialize(stream, FontJson.Default.FontFile);
        if (file == null || file.glyphs == null) throw new InvalidDataException($"{jsonPath}: not a font index (no glyphs)");
        if (file.size <= 0) throw new InvalidDataException($"{jsonPath}: font size must be positive");
        var glyphs = new List<FontGlyph>(file.glyphs.Count);
        foreach (var g in file.glyphs) glyphs.Add(new FontGlyph(g.code, g.x, g.y, g.w, g.h, g.offsetX, g.offsetY, g.advance));
        string dir = Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? ".";
        return new FontAtlas(file.size, file.lineHeight, file.ascent, file.descent, glyphs)
        {
            imagePath = string.IsNullOrEmpty(file.image) ? "" : Path.Combine(dir, file.image),
        };
    }

    public bool TryGetGlyph(int code, out FontGlyph glyph)
    {
        if (code >= 0 && code < 128)
        {
            glyph = _ascii[code];
            return _hasAscii[code];
        }
        return _others.TryGetValue(code, out glyph);
    }

    /// <summary>The glyph drawn for a character: its own, else the question mark, else nothing (false).</summary>
    internal bool GlyphFor(char c, out FontGlyph glyph)
    {
        if (TryGetGlyph(c, out glyph)) return true;
        glyph = _fallback;
        return _hasFallback;
    }

    /// <summary>How far the pen moves past a character, in pixels at the atlas's size.</summary>
    public float Advance(char c) => GlyphFor(c, out var g) ? g.advance : size * 0.5f;

    /// <summary>The width of one line of text drawn at <paramref name="fontSize"/> pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        foreach (var c in text) w += Advance(c);
        return w * fontSize / size;
    }

    public float LineHeight(float fontSize) => lineHeight * fontSize / size;

    internal sealed class FontFile
    {
        [JsonPropertyName("image")] public string? image { get; set; }
        [JsonPropertyName("size")] public float size { get; set; }
        [JsonPropertyName("lineHeight")] public float lineHeight { get; set; }
        [JsonPropertyName("ascent")] public float ascent { get; set; }
        [JsonPropertyName("descent")] public float descent { get; set; }
        [JsonPropertyName("glyphs")] public List<GlyphEntry>? glyphs { get; set; }
    }

    internal sealed class GlyphEntry
    {
        [JsonPropertyName("code")] public int code { get; set; }
        [JsonPropertyName("x")] public float x { get; set; }
        [JsonPropertyName("y")] public float y { get; set; }
        [JsonPropertyName("w")] public float w { get; set; }
        [JsonPropertyName("h")] public float h { get; set; }
        [JsonPropertyName("offsetX")] public float offsetX { get; set; }
        [JsonPropertyName("offsetY")] public float offsetY { get; set; }
        [JsonPropertyName("advance")] public float advance { get; set; }
    }
}

// Generated at build time: no reflection when the game starts, and safe to compile ahead of time.
[JsonSerializable(typeof(FontAtlas.FontFile))]
internal sealed partial class FontJson : JsonSerializerContext;
