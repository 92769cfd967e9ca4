/*
 * Writes small JSON indexes to disk and checks what SpriteAtlas.Load makes of them: sprite values,
 * defaults, lookups and refusals. The test framework builds a new instance for each test case, so
 * the constructor and Dispose give every case a folder of its own. Write puts the index there and
 * returns the path that Load takes.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Rendering;

public sealed class SpriteAtlasTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps cases and parallel test runs from sharing a folder, which Dispose
    /// deletes with its contents.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-atlas-" + Guid.NewGuid().ToString("N"));

    public SpriteAtlasTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call within one test would overwrite the first index.
    /// </summary>
    string Write(string json)
    {
        string path = Path.Combine(_dir, "atlas.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Ground leaves out its scale and takes the atlas's 120, while Coin overrides it with 80, so
    /// its 40 px become 0.5 units. Coin also has no pivot and gets the centre. No atlas.png is
    /// written, so loading must work without the image being there.
    /// </summary>
    [Fact]
    public void Load_reads_rectangles_pivots_borders_and_scales_and_finds_the_image_beside_the_index()
    {
        var atlas = SpriteAtlas.Load(Write("""
            { "image": "atlas.png", "width": 256, "height": 128, "pixelsPerUnit": 120,
              "sprites": [
                { "name": "Ground", "x": 4, "y": 8, "w": 120, "h": 60, "pivotX": 0.5, "pivotY": 1, "border": [10, 0, 12, 30] },
                { "name": "Coin", "x": 130, "y": 0, "w": 40, "h": 40, "pixelsPerUnit": 80 }
              ] }
            """));

        Assert.Equal(Path.Combine(_dir, "atlas.png"), atlas.imagePath);
        Assert.Equal((256, 128), (atlas.width, atlas.height));
        var ground = atlas.Get("Ground");
        Assert.Equal((4f, 8f, 120f, 60f), (ground.x, ground.y, ground.width, ground.height));
        Assert.Equal(new Vector2(0.5f, 1f), ground.pivot);
        Assert.Equal(new Vector4(10, 0, 12, 30), ground.border);
        Assert.Equal(120f, ground.pixelsPerUnit);
        Assert.Equal(TextureIds.Atlas, ground.texture);
        var coin = atlas.Get("Coin");
        Assert.Equal(80f, coin.pixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), coin.pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), coin.size);
    }

    [Fact]
    public void A_missing_sprite_is_named_in_the_error_and_TryGet_reports_it_quietly()
    {
        var atlas = SpriteAtlas.Load(Write("""{ "image": "a.png", "width": 8, "height": 8, "pixelsPerUnit": 8, "sprites": [] }"""));
        var e = Assert.Throws<KeyNotFoundException>(() => atlas.Get("PlayerBody"));
        Assert.Contains("'PlayerBody'", e.Message);
        Assert.False(atlas.TryGet("PlayerBody", out var none));
        Assert.Null(none);
    }

    /// <summary>
    /// Each row has one fault and a fragment of the message it must cause: no image, a border of
    /// two numbers, zero width, and the name "s" used twice. The exception type is left open; the
    /// wording is what counts.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 8, "height": 8, "pixelsPerUnit": 8, "sprites": [] }""", "image")]
    [InlineData("""{ "image": "a.png", "pixelsPerUnit": 8, "sprites": [ { "name": "s", "x": 0, "y": 0, "w": 4, "h": 4, "border": [1, 2] } ] }""", "four border")]
    [InlineData("""{ "image": "a.png", "pixelsPerUnit": 8, "sprites": [ { "name": "s", "x": 0, "y": 0, "w": 0, "h": 4 } ] }""", "no area")]
    [InlineData("""{ "image": "a.png", "pixelsPerUnit": 8, "sprites": [ { "name": "s", "x": 0, "y": 0, "w": 2, "h": 4 }, { "name": "s", "x": 2, "y": 0, "w": 2, "h": 4 } ] }""", "already")]
    public void A_broken_index_is_refused_with_a_reason(string json, string reason)
    {
        var e = Assert.ThrowsAny<Exception>(() => SpriteAtlas.Load(Write(json)));
        Assert.Contains(reason, e.Message);
    }
}
