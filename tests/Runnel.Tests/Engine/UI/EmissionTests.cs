/*
 * Checks the draw commands that the UI emits for canvases, images, masks and labels. Most tests
 * build a small tree with UIKit, step the host, then read the commands through UIKit.Commands and
 * compare kinds, corners and texture coordinates; after changing an image they step again before
 * reading. Positions are canvas pixels with y up, while texture coordinates are atlas pixels with
 * y down. The last test drives input and emission itself to measure allocations.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.UI;

public class EmissionTests
{
    /// <summary>
    /// Each sprite starts at (100, 200) in the atlas, so its texture coordinates can be worked out
    /// by hand: 25 by 20 pixels span 100 to 125 across and 200 to 220 down.
    /// </summary>
    static Sprite MakeSprite(float w, float h, Vector4 border = default) =>
        new("s", TextureIds.Atlas, 100, 200, w, h, new Vector2(0.5f, 0.5f), 100, border);

    static (float, float, float, float) Uv(DrawCommand c) => (c.u0, c.v0, c.u1, c.v1);

    [Fact]
    public void A_small_tree_emits_its_quads_in_drawing_order_in_canvas_pixels()
    {
        using var t = new TempScene();
        var s = t.scene;
        var canvas = UIKit.MakeCanvas(s);
        var panel = UIKit.ImageBox(s, "Panel", canvas, 100, 200, 400, 300);
        panel.color = new Color(0, 0, 0, 0.5f);
        var icon = UIKit.ImageBox(s, "Icon", panel, 10, 20, 50, 40);
        icon.sprite = MakeSprite(25, 20);
        var hidden = UIKit.ImageBox(s, "Hidden", panel, 0, 0, 10, 10);
        hidden.gameObject.SetActive(false);
        // The canvases are created in an order other than their sorting order, so the result shows
        // that sortingOrder decides: Under, at -5, is drawn first although it is made last.
        var overlay = UIKit.MakeCanvas(s, "Overlay", sortingOrder: 5);
        UIKit.ImageBox(s, "Toast", overlay, 0, 0, 1080, 100);
        var under = UIKit.MakeCanvas(s, "Under", sortingOrder: -5);
        UIKit.ImageBox(s, "Backdrop", under, 0, 0, 1080, 1920);
        t.host.Step();

        var cmds = UIKit.Commands(s);
        // Backdrop, panel, icon and toast; the inactive Hidden box emits nothing.
        Assert.Equal(4, cmds.Count);
        Assert.All(cmds, c => Assert.Equal(DrawCommandKind.Quad, c.kind));
        Assert.Equal(new Vector2(1080, 1920), cmds[0].tr);           // the lowest canvas first

        var p = cmds[1];
        Assert.Equal(TextureIds.White, p.texture);
        Assert.Equal(new Color(0, 0, 0, 0.5f), p.color);
        Assert.Equal((new Vector2(100, 200), new Vector2(500, 200), new Vector2(500, 500), new Vector2(100, 500)), (p.bl, p.br, p.tr, p.tl));

        var i = cmds[2];
        Assert.Equal(TextureIds.Atlas, i.texture);
        Assert.Equal(new Vector2(110, 220), i.bl);
        Assert.Equal(new Vector2(160, 260), i.tr);
        Assert.Equal((100f, 200f, 125f, 220f), Uv(i));               // the sprite's atlas rectangle, y down

        Assert.Equal(new Vector2(1080, 100), cmds[3].tr);           // the highest canvas last
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_centre()
    {
        using var t = new TempScene();
        var canvas = UIKit.MakeCanvas(t.scene);
        var image = UIKit.ImageBox(t.scene, "Frame", canvas, 0, 0, 100, 60);
        // Borders of 10 on a 30 by 30 sprite leave a centre of 10 by 10. In the 100 by 60 box the
        // corners keep their size and the centre grows to 80 by 40, from (10, 10) to (90, 50).
        image.sprite = MakeSprite(30, 30, new Vector4(10, 10, 10, 10));
        image.type = Image.Type.Sliced;
        t.host.Step();

        var q = UIKit.Commands(t.scene);
        Assert.Equal(9, q.Count);
        // Rows from the bottom, columns from the left.
        Assert.Equal((Vector2.Zero, new Vector2(10, 10)), (q[0].bl, q[0].tr));
        Assert.Equal((100f, 220f, 110f, 230f), Uv(q[0]));             // bottom-left corner: the sprite's bottom rows
        Assert.Equal((new Vector2(10, 10), new Vector2(90, 50)), (q[4].bl, q[4].tr));
        Assert.Equal((110f, 210f, 120f, 220f), Uv(q[4]));             // the centre, stretched
        Assert.Equal((new Vector2(90, 50), new Vector2(100, 60)), (q[8].bl, q[8].tr));
        Assert.Equal((120f, 200f, 130f, 210f), Uv(q[8]));

        // Smaller than its borders: they shrink evenly and the centre vanishes.
        image.rectTransform.sizeDelta = new Vector2(10, 60);
        t.host.Step();
        q = UIKit.Commands(t.scene);
        // The borders need 10 + 10 = 20 across but have 10, so each shrinks to 5 and the centre
        // column has no width. Two columns by three rows leave 6 quads; the height of 60 still
        // fits, so the corners stay 10 high.
        Assert.Equal(6, q.Count);
        Assert.Equal(new Vector2(5, 10), q[0].tr);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f, 100f, 200f, 105f, 220f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 100f, 40f, 115f, 200f, 120f, 220f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 20f, 100f, 210f, 120f, 220f)]
    public void Filled_images_show_their_share_of_the_sprite(Image.FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        using var t = new TempScene();
        var canvas = UIKit.MakeCanvas(t.scene);
        var meter = UIKit.ImageBox(t.scene, "Meter", canvas, 0, 0, 100, 40);
        // The texture is cut, not squeezed: a quarter of the 100 wide meter is 25, and of the 20
        // pixel sprite 5, so origin 0 shows u 100 to 105 and origin 1 the right end, 115 to 120.
        // Half filled vertically from origin 0 shows the lower half, where v runs from 210 to 220.
        meter.sprite = MakeSprite(20, 20);
        meter.type = Image.Type.Filled;
        meter.fillMethod = method;
        meter.fillOrigin = origin;
        meter.fillAmount = amount;
        t.host.Step();
        var q = Assert.Single(UIKit.Commands(t.scene));
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), (q.bl, q.tr));
        Assert.Equal((u0, v0, u1, v1), Uv(q));

        meter.fillAmount = 0f;
        t.host.Step();
        Assert.Empty(UIKit.Commands(t.scene));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_scale_pops_about_the_pivot()
    {
        using var t = new TempScene();
        var canvas = UIKit.MakeCanvas(t.scene);
        var image = UIKit.ImageBox(t.scene, "Portrait", canvas, 0, 0, 100, 100);
        image.sprite = MakeSprite(20, 10);
        image.preserveAspect = true;
        t.host.Step();
        var q = Assert.Single(UIKit.Commands(t.scene));
        // The 2:1 sprite takes the full width of 100 and so a height of 50, centred in the box:
        // (100 - 50) / 2 = 25 is left below and above.
        Assert.Equal((new Vector2(0, 25), new Vector2(100, 75)), (q.bl, q.tr));

        image.preserveAspect = false;
        // With its pivot in the middle and placed at (50, 50), the box covers the same area as
        // before. Scaling by 1.5 then grows it from 100 to 150, which is 25 past each edge: -25 to
        // 125.
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        image.rectTransform.anchoredPosition = new Vector2(50, 50);
        image.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        t.host.Step();
        q = Assert.Single(UIKit.Commands(t.scene));
        Assert.Equal((new Vector2(-25, -25), new Vector2(125, 125)), (q.bl, q.tr));
    }

    [Fact]
    public void Masks_emit_balanced_clips_that_intersect_when_nested()
    {
        using var t = new TempScene();
        var s = t.scene;
        var canvas = UIKit.MakeCanvas(s);
        var outer = UIKit.ImageBox(s, "Outer", canvas, 0, 0, 500, 500);
        outer.gameObject.AddComponent<Mask>();
        var inner = UIKit.ImageBox(s, "Inner", outer, 250, 250, 500, 500);
        inner.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        UIKit.ImageBox(s, "Content", inner, 0, 0, 100, 100);
        UIKit.ImageBox(s, "After", canvas, 0, 0, 10, 10);
        t.host.Step();

        var kinds = UIKit.Commands(s).Select(c => c.kind).ToArray();
        Assert.Equal(new[]
        {
            DrawCommandKind.Quad, DrawCommandKind.PushClip,          // outer and its clip
            DrawCommandKind.PushClip,                                // inner draws no graphic, only its clip
            DrawCommandKind.Quad, DrawCommandKind.PopClip, DrawCommandKind.PopClip,
            DrawCommandKind.Quad,                                    // a sibling after the masks is not clipped
        }, kinds);
        var cmds = UIKit.Commands(s);
        Assert.Equal((Vector2.Zero, new Vector2(500, 500)), (cmds[1].bl, cmds[1].tr));
        // Inner alone would span 250 to 750; the command carries its intersection with outer's
        // clip, which ends at 500.
        Assert.Equal((new Vector2(250, 250), new Vector2(500, 500)), (cmds[2].bl, cmds[2].tr));

        // A mask slid wholly outside its parent's clip hides its subtree and emits nothing unbalanced.
        inner.rectTransform.anchoredPosition = new Vector2(600, 0);
        t.host.Step();
        kinds = UIKit.Commands(s).Select(c => c.kind).ToArray();
        Assert.Equal(kinds.Count(k => k == DrawCommandKind.PushClip), kinds.Count(k => k == DrawCommandKind.PopClip));
        // Outer's quad, outer's clip and the After quad make 3, so neither inner's clip nor
        // Content is emitted.
        Assert.Equal(3, kinds.Count(k => k == DrawCommandKind.Quad) + kinds.Count(k => k == DrawCommandKind.PushClip));
    }

    [Fact]
    public void Drawing_a_menu_every_frame_allocates_nothing()
    {
        using var t = new TempScene();
        var s = t.scene;
        string folder = Path.Combine(Path.GetTempPath(), "runnel-font-" + Guid.NewGuid().ToString("N"));
        try
        {
            s.rendering.font = FontAtlas.Load(UIKit.WriteFont(folder));
            var canvas = UIKit.MakeCanvas(s);
            var clicks = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                var b = UIKit.ButtonBox(s, "B" + i, canvas, 100, 100 + 150 * i, 300, 120, clicks);
                var label = s.CreateObject("Label", b.transform).AddComponent<Runnel.Engine.Text>();
                label.rectTransform.Stretch();
                label.text = "button " + i;
                label.alignment = TextAnchor.MiddleCenter;
            }
            var mask = UIKit.ImageBox(s, "Meter", canvas, 500, 500, 200, 40);
            mask.gameObject.AddComponent<Mask>();
            UIKit.ImageBox(s, "Fill", mask, 0, 0, 200, 40).type = Image.Type.Sliced;
            s.Begin();
            var list = new DrawList();
            s.ui.ReportHover(new Vector2(120, 60));
            // These rounds run before the measurement so that buffers which grow on first use have
            // reached their size.
            for (int i = 0; i < 20; i++)
            {
                list.Clear();
                s.ui.ProcessInput(s.input);
                s.ui.Emit(list);
            }
            Assert.Equal(0, Allocations.Steady(() =>
            {
                for (int i = 0; i < 200; i++)
                {
                    list.Clear();
                    s.ui.ProcessInput(s.input);
                    s.ui.Emit(list);
                }
            }));
            // Each label has 7 visible characters, as the space draws no quad, which gives 42
            // glyphs. The meter adds its own quad, a push, the fill and a pop; the fill is a
            // single quad although it is Sliced, since it has no sprite. In all 6 + 42 + 4 = 52.
            Assert.Equal(6 + 6 * 7 + 4, list.count); // buttons, their labels' glyphs, the meter with its clip
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
