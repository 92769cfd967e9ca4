/*
 * Checks the sprite atlas, its index against the names the game asks for and its pixels against
 * what the index promises. The index and the decoded image are loaded once into static fields,
 * which the tests only read, so a file that fails to load fails every test that uses those fields.
 * Some tests work on the rectangles alone, and others read pixels inside and around them to check
 * padding, portraits and tiling edges.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Runnel.Game.Composition;
using StbImageSharp;

namespace Runnel.Tests.Assets;

public class AtlasTests
{
    /// <summary>
    /// Border entries 0 and 2 are the side widths, 1 and 3 the vertical ones, with 3 at the top.
    /// </summary>
    sealed record Entry(string Name, int X, int Y, int W, int H, double PivotX, double PivotY, int[] Border);

    static readonly JsonElement Index = AssetFiles.Json("sprites", "atlas.json");
    /// <summary>
    /// Static initialisers run in the order they are written, so Index must stay above this.
    /// ToDictionary throws on a repeated name, so two sprites cannot share one.
    /// </summary>
    static readonly Dictionary<string, Entry> Sprites = Index.GetProperty("sprites").EnumerateArray().Select(s => new Entry(
        s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
        s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(), s.GetProperty("pivotX").GetDouble(),
        s.GetProperty("pivotY").GetDouble(), s.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray()))
        .ToDictionary(e => e.Name);
    /// <summary>
    /// Asking for RGBA gives 4 bytes a pixel whatever the PNG stores; the pixel offsets in the
    /// tests depend on that, with alpha at +3.
    /// </summary>
    static readonly ImageResult Image = ImageResult.FromMemory(File.ReadAllBytes(AssetFiles.Path_("sprites", "atlas.png")), ColorComponents.RedGreenBlueAlpha);

    [Fact]
    public void Index_holds_every_name_the_game_asks_for()
    {
        // Only names missing from the atlas count; a sprite the game does not ask for passes here.
        var missing = SpriteNames.All.Where(n => !Sprites.ContainsKey(n)).ToList();
        Assert.Empty(missing);
        Assert.Equal(SpriteNames.All.Count, SpriteNames.All.Distinct().Count());
    }

    [Fact]
    public void Image_matches_the_index_and_stays_within_limits()
    {
        Assert.Equal(Index.GetProperty("width").GetInt32(), Image.Width);
        Assert.Equal(Index.GetProperty("height").GetInt32(), Image.Height);
        Assert.InRange(Image.Width, 1, 4096);
        Assert.InRange(Image.Height, 1, 4096);
        Assert.Equal(120, Index.GetProperty("pixelsPerUnit").GetInt32());
    }

    [Fact]
    public void Rectangles_lie_inside_the_image_and_keep_their_padding_apart()
    {
        // Each sprite owns this many pixels on every side, so two neighbours need twice as many
        // between them: after a sprite at x 10 and 20 wide, the next one beside it may start at
        // 34.
        const int pad = 2;
        var list = Sprites.Values.ToList();
        foreach (var s in list)
        {
            Assert.True(s.X >= pad && s.Y >= pad && s.X + s.W + pad <= Image.Width && s.Y + s.H + pad <= Image.Height, s.Name + " lies outside the image");
            Assert.True(s.W > 0 && s.H > 0, s.Name + " is empty");
            Assert.InRange(s.PivotX, -0.01, 1.01);
            Assert.InRange(s.PivotY, -0.01, 1.01);
            Assert.Equal(4, s.Border.Length);
            // The strict comparison leaves at least one pixel between opposite borders for the
            // middle of a sliced sprite.
            Assert.True(s.Border[0] + s.Border[2] < s.W && s.Border[1] + s.Border[3] < s.H, s.Name + " has borders wider than itself");
        }
        // Sort by x so only neighbours in x need comparing.
        list.Sort((a, b) => a.X.CompareTo(b.X));
        // The inner loop can stop at the first sprite that starts far enough to the right, because
        // the sort puts the rest at least as far. The pairs that reach the check are therefore
        // close in x, and the vertical gap decides.
        for (var i = 0; i < list.Count; i++)
        for (var j = i + 1; j < list.Count && list[j].X < list[i].X + list[i].W + 2 * pad; j++)
        {
            var a = list[i];
            var b = list[j];
            var apart = b.X >= a.X + a.W + 2 * pad || a.Y >= b.Y + b.H + 2 * pad || b.Y >= a.Y + a.H + 2 * pad;
            Assert.True(apart, $"{a.Name} and {b.Name} overlap or share padding");
        }
    }

    [Fact]
    public void Every_sprite_shows_something_and_its_padding_repeats_its_edge()
    {
        foreach (var s in Sprites.Values)
        {
            var visible = false;
            // One pixel with any alpha above 0 is enough, and finding it ends both loops.
            for (var y = s.Y; y < s.Y + s.H && !visible; y++)
            for (var x = s.X; x < s.X + s.W && !visible; x++)
                visible = Image.Data[(y * Image.Width + x) * 4 + 3] > 0;
            Assert.True(visible, s.Name + " is fully transparent");
            // Pixels just above the top-left corner copy the corner row (or, for tiling sprites, the bottom row).
            var corner = Pixel(s.X, s.Y);
            var wrapped = Pixel(s.X, s.Y + s.H - 1);
            // A single pixel is sampled, in the sprite's first column; the row above exists only
            // if the sprite starts below the image's top row.
            var above = Pixel(s.X, s.Y - 1);
            Assert.True(above == corner || above == wrapped, s.Name + " has no extruded padding");
        }
    }

    /// <summary>
    /// Packs the four channels into one number so that pixels compare in one step. The byte order
    /// does not matter, as the values are only tested for equality.
    /// </summary>
    static uint Pixel(int x, int y) => BitConverter.ToUInt32(Image.Data, (y * Image.Width + x) * 4);

    [Fact]
    public void Every_character_has_its_six_kinds_of_sprites_and_looks_its_own()
    {
        var portraitHashes = new HashSet<string>();
        for (var c = 0; c < SpriteNames.CharacterCount; c++)
        {
            // Parts are numbered straight through, four to a character: character 2 has parts 8 to
            // 11.
            var names = new[] { SpriteNames.CharacterBody(c), SpriteNames.CharacterFace(c), SpriteNames.CharacterPortrait(c) }
                .Concat(Enumerable.Range(0, 4).Select(k => SpriteNames.CharacterPart(4 * c + k)));
            foreach (var n in names) Assert.True(Sprites.ContainsKey(n), n + " missing");
            var p = Sprites[SpriteNames.CharacterPortrait(c)];
            var bytes = new byte[p.W * p.H * 4];
            // Atlas rows are as wide as the whole image, so the portrait is copied row by row into
            // a packed buffer. Hashing that leaves out its neighbours and its place in the atlas.
            for (var y = 0; y < p.H; y++) Buffer.BlockCopy(Image.Data, ((p.Y + y) * Image.Width + p.X) * 4, bytes, y * p.W * 4, p.W * 4);
            Assert.True(portraitHashes.Add(Convert.ToHexString(SHA256.HashData(bytes))), $"portrait {c} is the same picture as another");
        }
        // The first number past the count must have no body, so a character added to the atlas
        // without raising CharacterCount fails here.
        Assert.False(Sprites.ContainsKey(SpriteNames.CharacterBody(SpriteNames.CharacterCount)));
    }

    [Theory]
    [InlineData("ground", true, true)]
    [InlineData("water", false, true)]
    [InlineData("ui_panel", true, true)]
    [InlineData("ui_button", true, true)]
    [InlineData("meter_frame", true, true)]
    public void Sliced_sprites_carry_their_borders(string name, bool sides, bool top)
    {
        var b = Sprites[name].Border;
        // False means the side is not checked, not that its border must be 0.
        if (sides) Assert.True(b[0] > 0 && b[2] > 0, name + " lacks side borders");
        if (top) Assert.True(b[3] > 0, name + " lacks a top border");
    }

    [Theory]
    [InlineData("spikes")]
    [InlineData("water")]
    [InlineData("foreground")]
    [InlineData("bg_hills_far")]
    [InlineData("bg_hills_near")]
    [InlineData("bg_clouds")]
    [InlineData("bg_sky")]
    public void Tiling_sprites_meet_their_own_opposite_edge(string name)
    {
        // The leftmost and rightmost columns must join without a visible seam.
        var s = Sprites[name];
        double diff = 0;
        for (var y = s.Y; y < s.Y + s.H; y++)
        {
            var l = (y * Image.Width + s.X) * 4;
            var r = (y * Image.Width + s.X + s.W - 1) * 4;
            for (var k = 0; k < 4; k++) diff += Math.Abs(Image.Data[l + k] - Image.Data[r + k]);
        }
        // The sum runs over each row's four channels, so this is a mean on the 0 to 255 scale. A
        // sprite 100 pixels high gives 400 differences, which must total less than 4800.
        Assert.True(diff / (s.H * 4) < 12, $"{name}: edges differ by {diff / (s.H * 4):F1} per channel");
    }

    [Fact]
    public void Window_icon_is_its_own_square_png()
    {
        var icon = ImageResult.FromMemory(File.ReadAllBytes(AssetFiles.Path_("sprites", "icon.png")), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(icon.Width, icon.Height);
        Assert.InRange(icon.Width, 64, 512);
    }

    /// <summary>
    /// A sprite that tiles sideways (the sky, the hills, the clouds, the spikes) must run on across its own edges: the
    /// step from its last column to its first is no sharper than the sharpest step inside it. A stroke drawn down a
    /// picture's side showed as a vertical line in the hills, once per tile.
    /// </summary>
    [Fact]
    public void Sprites_that_tile_sideways_show_no_seam_where_one_tile_meets_the_next()
    {
        // The sprites to check come from the art description rather than a list here, so one newly
        // marked as wrapping in x is covered without changing this test.
        using var art = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AssetFiles.Root, "art", "sprites.json")));
        var wrapped = art.RootElement.GetProperty("sprites").EnumerateArray()
            .Where(s => s.TryGetProperty("wrap", out var w) && w.GetString() == "x")
            .Select(s => s.GetProperty("name").GetString()!).ToList();
        // Without this, a renamed property would leave nothing to check and the test would pass.
        Assert.NotEmpty(wrapped);
        var seams = new List<string>();
        foreach (var name in wrapped)
        {
            var s = Sprites[name];
            // Mean difference, over the sprite's height, of a column and the one after it (the last one's next is the first).
            double Step(int x)
            {
                int a = s.X + x, b = s.X + (x + 1) % s.W;
                double sum = 0;
                for (int y = s.Y; y < s.Y + s.H; y++)
                    for (int c = 0; c < 4; c++)
                        sum += Math.Abs(Image.Data[(y * Image.Width + a) * 4 + c] - Image.Data[(y * Image.Width + b) * 4 + c]);
                return sum / (s.H * 4);
            }
            const int edge = 6;
            // Leaves out the 6 columns at either side, so a stroke along the edge cannot raise the
            // limit it is judged by. At a width of 100 these are steps 6 to 93. A sprite must be
            // wider than 12 pixels, or the range is empty and Max throws.
            double inside = Enumerable.Range(edge, s.W - 2 * edge).Max(Step);
            // The 12 steps around the join: at a width of 100, 94 to 99 and then 0 to 5, with step
            // 99 comparing the last column to the first.
            double across = Enumerable.Range(s.W - edge, 2 * edge).Select(x => x % s.W).Max(Step);
            // Up to twice the sharpest inner step is allowed, and never less than 1.0, so that a
            // nearly flat sprite does not fail over tiny differences: 3.0 inside allows 6.0, and
            // 0.2 allows 1.0. Seams are collected so that one failure names all the sprites
            // concerned.
            if (across > Math.Max(2 * inside, 1.0)) seams.Add($"{name}: {across:0.0} across the edge, at most {inside:0.0} inside");
        }
        Assert.Empty(seams);
    }
}
