/*
 * Checks text from the loading of a font index through line layout to the emitted glyph quads. The
 * constructor writes a small generated font to a temporary folder and gives it to the scene; Label
 * then builds one text box and begins the scene, and Glyphs runs a frame and returns the font
 * quads in drawing order. The expected positions rest on that font's metrics: at size 10 a
 * character advances 10 px, its bitmap is 8 x 10 px set 1 px in, and lines are 12 px apart.
 */
using Runnel.Engine;
using Text = Runnel.Engine.Text;

namespace Runnel.Tests.Engine.UI;

public sealed class TextTests : IDisposable
{
    readonly TempScene _t = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name keeps cases
    /// from sharing or deleting each other's font.
    /// </summary>
    readonly string _fontFolder = Path.Combine(Path.GetTempPath(), "runnel-font-" + Guid.NewGuid().ToString("N"));

    public TextTests()
    {
        // The order of the characters matters: each gets a 10 px wide cell in the atlas, and a
        // test checks the position of the last one. The second x takes up a cell as well.
        _t.scene.rendering.font = FontAtlas.Load(UIKit.WriteFont(_fontFolder, "abcdefghijklmnopqrstuvwxyz0123456789x?-: \u00e9"));
    }

    public void Dispose()
    {
        _t.Dispose();
        // A folder that can't be removed because of an I/O error is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_fontFolder, recursive: true); } catch (IOException) { }
    }

    Scene S => _t.scene;

    /// <summary>
    /// The box has its lower-left corner at the canvas origin, so glyph positions can be read as
    /// positions inside the label. Its top edge is at y = h, from which upper-aligned lines count
    /// down.
    /// </summary>
    Text Label(string content, float w, float h, TextAnchor alignment = TextAnchor.UpperLeft, int size = 10)
    {
        var canvas = UIKit.MakeCanvas(S);
        var text = UIKit.Box(S, "Label", canvas, 0, 0, w, h).gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.alignment = alignment;
        S.Begin();
        return text;
    }

    /// <summary>
    /// Filtering by the font texture leaves out quads drawn from other textures, so the count is
    /// the number of visible glyph copies.
    /// </summary>
    List<DrawCommand> Glyphs()
    {
        S.RunFrame(1f / 60f);
        return UIKit.Commands(S).Where(c => c.kind == DrawCommandKind.Quad && c.texture == TextureIds.Font).ToList();
    }

    [Fact]
    public void The_font_index_loads_with_its_metrics_and_glyph_lookup()
    {
        var font = S.rendering.font!;
        Assert.Equal(Path.Combine(_fontFolder, "font.png"), font.imagePath);
        Assert.Equal(10f, font.size);
        Assert.Equal(2f, font.descent); // stored as a distance whatever the sign in the file
        // Metrics scale with the requested size: the line height is 1.2 times the size, so 20
        // gives 24, and three advances of 20 px give the 60 below.
        Assert.Equal(24f, font.LineHeight(20));
        Assert.Equal(60f, font.MeasureWidth("abc", 20));
        Assert.True(font.TryGetGlyph('\u00e9', out var accented));      // beyond ASCII
        // The accented letter is the 42nd character written, index 41, after 26 letters, 10 digits
        // and five more including the repeated x.
        Assert.Equal(10 * 41, accented.x);
        Assert.False(font.TryGetGlyph('Z', out _));
        Assert.Equal(10f, font.Advance('Z'));                          // drawn as the question mark

        File.WriteAllText(Path.Combine(_fontFolder, "bad.json"), "{ \"size\": 10 }");
        Assert.Throws<InvalidDataException>(() => FontAtlas.Load(Path.Combine(_fontFolder, "bad.json")));
    }

    // alignment -> the first glyph's lower-left corner for "ab" (20 px wide, 10 px tall block) in a 100 x 50 rect
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 1f, 40f)]
    [InlineData(TextAnchor.UpperCenter, 41f, 40f)]
    [InlineData(TextAnchor.MiddleCenter, 41f, 20f)]
    [InlineData(TextAnchor.MiddleRight, 81f, 20f)]
    [InlineData(TextAnchor.LowerLeft, 1f, 0f)]
    [InlineData(TextAnchor.LowerRight, 81f, 0f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAnchor alignment, float x, float y)
    {
        // For MiddleCenter, x is (100 - 20) / 2 + 1 = 41, where the 1 is the glyph's own inset,
        // and y is (50 - 10) / 2 = 20.
        Label("ab", 100, 50, alignment);
        var glyphs = Glyphs();
        Assert.Equal(2, glyphs.Count);
        Assert.Equal(new Vector2(x, y), glyphs[0].bl);
        Assert.Equal(new Vector2(x + 8, y + 10), glyphs[0].tr);
        Assert.Equal(new Vector2(x + 10, y), glyphs[1].bl);
        // The glyph's atlas rectangle, y down.
        Assert.Equal((0f, 0f, 8f, 10f), (glyphs[0].u0, glyphs[0].v0, glyphs[0].u1, glyphs[0].v1));
    }

    /// <summary>
    /// At 10 px a character "aaa bbb" needs 70 px: it fits in 75 but not in 65. An empty line
    /// between two newlines draws nothing yet still counts as a line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 65f, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("ab\ncd", 500f, new[] { "ab", "cd" })]
    [InlineData("abcdefghij k", 50f, new[] { "abcdefghij", "k" })]   // a word wider than the line overflows on its own
    [InlineData("a\n\nb", 500f, new[] { "a", "", "b" })]
    public void Lines_wrap_on_spaces_within_the_width_and_break_at_newlines(string content, float width, string[] lines)
    {
        var label = Label(content, width, 200);
        var glyphs = Glyphs();
        Assert.Equal(lines.Length, label.lineCount);
        // Glyphs of line k sit 12 px (the line height) lower than those of line k - 1 and start again at the left.
        int g = 0;
        for (int k = 0; k < lines.Length; k++)
            for (int i = 0; i < lines[k].Length; i++)
            {
                // A space emits no quad but still takes its 10 px, so g stays while i moves on.
                if (lines[k][i] == ' ') continue;
                Assert.Equal(new Vector2(1 + 10 * i, 190 - 12 * k), glyphs[g++].bl);
            }
        // Catches surplus quads, such as one drawn for a space or a newline.
        Assert.Equal(g, glyphs.Count);
    }

    [Fact]
    public void The_layout_is_redone_when_the_rectangle_or_size_changes()
    {
        var label = Label("aaa bbb", 100, 100);
        Glyphs();
        Assert.Equal(1, label.lineCount);
        label.rectTransform.sizeDelta = new Vector2(50, 100);
        // X = 1 is where a line's first glyph starts, so this counts lines as drawn, not just as
        // reported: 70 px of text no longer fits in 50.
        Assert.Equal(2, Glyphs().Count(c => c.bl.X == 1f));
        label.fontSize = 20;
        var big = Glyphs();
        Assert.Equal(new Vector2(2, 80), big[0].bl);                  // twice the size: offsets and bitmap scale too
        Assert.Equal(new Vector2(18, 100), big[0].tr);
    }

    [Fact]
    public void Numbers_show_as_plain_digits_and_writing_them_allocates_nothing()
    {
        var label = Label("", 500, 100);
        label.SetNumber(123);
        Assert.Equal("123", label.text);
        label.SetNumber(-45, "x ");
        Assert.Equal("x -45", label.text);
        // The smallest int has no positive counterpart, so a conversion that simply negated the
        // value would overflow here.
        label.SetNumber(int.MinValue);
        Assert.Equal("-2147483648", label.text);
        label.text = "Sound On";
        Assert.Equal("Sound On", label.text);

        // Warm up: buffers reach their size, the layout arrays theirs.
        var list = new DrawList();
        // These numbers have six digits, more than the largest measured one, 999 * 37 = 36963, so
        // the text buffers need not grow later. The list is not cleared here and collects far more
        // commands than a single measured pass emits.
        for (int i = 0; i < 50; i++)
        {
            label.SetNumber(100000 + i, "x ");
            S.ui.Emit(list);
        }
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                list.Clear();
                // Two writes per pass cover both forms, with and without a prefix. The second
                // replaces the first before anything is emitted, so the final pass leaves "999"
                // and its three quads.
                label.SetNumber(i * 37, "x ");
                label.SetNumber(i);
                S.ui.Emit(list);
            }
        }));
        Assert.Equal(3, list.count);                                 // the interface was really drawn: "999"
        Assert.Equal("999", label.text);
    }

    [Fact]
    public void Outline_and_shadow_draw_under_the_text_and_no_font_draws_nothing()
    {
        var label = Label("a", 100, 50);
        label.shadowColor = new Color(0, 0, 0, 0.5f);
        label.outlineColor = Color.black;
        label.color = new Color(1, 1, 1, 0.5f);
        var glyphs = Glyphs();
        Assert.Equal(10, glyphs.Count);                               // shadow, eight outline copies, the glyph
        // The plain glyph would be at (1, 40). Being first in the list puts the shadow beneath
        // everything else, and its alpha is its own 0.5 times the text's 0.5.
        Assert.Equal(new Vector2(5, 36), glyphs[0].bl);               // the shadow, 4 px right and down
        Assert.Equal(0.25f, glyphs[0].color.a, 4);                    // fades with the text
        Assert.Equal(new Color(1, 1, 1, 0.5f), glyphs[^1].color);     // the glyph itself comes last, on top

        // Without a font the label must be skipped quietly: the frame still runs and emits no
        // glyphs.
        S.rendering.font = null;
        Assert.Empty(Glyphs());
    }
}
