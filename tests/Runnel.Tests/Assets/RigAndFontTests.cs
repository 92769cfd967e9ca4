/*
 * Checks the shipped character rig and both bitmap fonts by reading their JSON and, for a font,
 * the PNG that its JSON names. The rig must list its renderers in a fixed slot order and match the
 * copy in the art folder. Each font must have a usable glyph for every printable ASCII code, with
 * its rectangle inside the image and its metrics in agreement.
 */
using System.Text.Json;

namespace Runnel.Tests.Assets;

public class RigAndFontTests
{
    [Fact]
    public void Rig_has_nine_renderers_in_the_sprite_array_order()
    {
        var rig = AssetFiles.Json("sprites", "rig.json");
        var r = rig.GetProperty("renderers").EnumerateArray().ToList();
        Assert.Equal(9, r.Count);
        // Renderer 0 the body, 1 the single part, 2-3, 4-5, 6-7 the pairs, 8 the face.
        string[] slots = ["body", "single", "arm", "arm", "leg", "leg", "top", "top", "face"];
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(i, r[i].GetProperty("index").GetInt32());
            Assert.Equal(slots[i], r[i].GetProperty("slot").GetString());
            Assert.InRange(r[i].GetProperty("x").GetDouble(), -0.6, 0.6);
            Assert.InRange(r[i].GetProperty("y").GetDouble(), -0.6, 0.6);
        }
        Assert.True(r[8].GetProperty("order").GetInt32() > r[0].GetProperty("order").GetInt32(), "the face must draw over the body");
        // The comparison is byte for byte, so editing only one of the two copies fails, even if
        // just the whitespace differs.
        var source = File.ReadAllBytes(Path.Combine(AssetFiles.Root, "art", "characters", "rig.json"));
        Assert.Equal(source, File.ReadAllBytes(AssetFiles.Path_("sprites", "rig.json")));
    }

    [Theory]
    [InlineData("font.json")]
    [InlineData("font_outline.json")]
    public void Font_covers_printable_ascii_inside_its_image(string file)
    {
        var font = AssetFiles.Json("fonts", file);
        var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(AssetFiles.Path_("fonts", font.GetProperty("image").GetString()!)));
        Assert.True(font.GetProperty("size").GetInt32() >= 64);
        // Allows the line height to fall one short of the sum: ascent 60 and descent 20 accept 79
        // but not 78.
        Assert.True(font.GetProperty("lineHeight").GetInt32() >= font.GetProperty("ascent").GetInt32() + font.GetProperty("descent").GetInt32() - 1);
        // Throws if two glyphs claim the same code.
        var glyphs = font.GetProperty("glyphs").EnumerateArray().ToDictionary(g => g.GetProperty("code").GetInt32());
        for (var code = 32; code <= 126; code++)
        {
            Assert.True(glyphs.TryGetValue(code, out var g), $"no glyph for {code}");
            int x = g.GetProperty("x").GetInt32(), y = g.GetProperty("y").GetInt32(), w = g.GetProperty("w").GetInt32(), h = g.GetProperty("h").GetInt32();
            Assert.True(x >= 0 && y >= 0 && x + w <= png.Width && y + h <= png.Height, $"glyph {code} outside the image");
            Assert.True(g.GetProperty("advance").GetDouble() > 0, $"glyph {code} has no advance");
            // Space alone may have an empty bitmap; it still needs an advance.
            if (code != 32) Assert.True(w > 0 && h > 0, $"glyph {code} is empty");
        }
        // Capitals sit on the baseline: their bitmap starts above it.
        Assert.True(glyphs['A'].GetProperty("offsetY").GetInt32() < -40);
        // offsetY is the top of the bitmap measured downwards from the baseline, so adding the
        // height gives its bottom: -30 with height 45 ends 15 below.
        Assert.True(glyphs['g'].GetProperty("offsetY").GetInt32() + glyphs['g'].GetProperty("h").GetInt32() > 0, "descender of g should go below the baseline");
    }
}
