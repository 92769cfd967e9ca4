/*
 * Checks the order and content of the draw list that Prepare returns, and that preparing a settled
 * scene allocates nothing. Tagged writes a number into a sprite's red channel and Ids reads the
 * numbers back from the list, so an expected order is a plain array. Prepare is called again after
 * changes, so the later lists show whether the order follows what happened between frames. The
 * allocation test builds its own scene and does without the tags.
 */
using Runnel.Engine;
using static Runnel.Tests.Engine.Rendering.RenderFixtures;

namespace Runnel.Tests.Engine.Rendering;

public class DrawOrderTests
{
    // Each renderer gets a distinct colour so the draw list says who drew where.
    static SpriteRenderer Tagged(Scene scene, string name, int id, string layer = "Default", int order = 0)
    {
        var r = AddSprite(scene, name, Block());
        r.color = new Color(id / 100f, 0, 0);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Rounded before the cast, which would otherwise cut a product just under 3 down to 2. A
    /// renderer with several quads would show its number once for each.
    /// </summary>
    static int[] Ids(DrawCommand[] list) => list.Select(c => (int)MathF.Round(c.color.r * 100f)).ToArray();

    [Fact]
    public void Renderers_draw_by_layer_then_order_then_the_order_they_were_added()
    {
        using var t = new TempScene();
        var s = t.scene;
        s.rendering.SetSortingLayers("Background", "Default", "Foreground");
        Tagged(s, "fg", 1, "Foreground", -5);
        Tagged(s, "def-high", 2, "Default", 3);
        var bg = Tagged(s, "bg", 3, "Background", 100);
        Tagged(s, "def-low-first", 4, "Default", -1);
        Tagged(s, "def-low-second", 5, "Default", -1);
        var zero = Tagged(s, "def-zero", 6);

        // The layer outranks the order: 3 comes first despite its order of 100, and 1 last despite
        // -5. Numbers 4 and 5 tie at -1 and keep the order they were added in.
        Assert.Equal(new[] { 3, 4, 5, 6, 2, 1 }, Ids(Prepare(s)));

        // A later frame follows changes of order and layer made in between.
        zero.sortingOrder = 10;
        // In Foreground its order of 100 puts 3 after 1, which has -5.
        bg.sortingLayerName = "Foreground";
        Assert.Equal(new[] { 4, 5, 2, 6, 1, 3 }, Ids(Prepare(s)));
        // A frame with no change keeps the order; new layers reorder what stays put.
        Assert.Equal(new[] { 4, 5, 2, 6, 1, 3 }, Ids(Prepare(s)));
        s.rendering.SetSortingLayers("Foreground", "Default", "Background");
        Assert.Equal(new[] { 1, 3, 4, 5, 2, 6 }, Ids(Prepare(s)));
        zero.sortingOrder = -2;
        Assert.Equal(new[] { 1, 3, 6, 4, 5, 2 }, Ids(Prepare(s)));
    }

    [Fact]
    public void Disabled_and_hidden_renderers_are_left_out_and_one_shown_again_draws_after_its_equals()
    {
        using var t = new TempScene();
        var s = t.scene;
        var a = Tagged(s, "a", 1);
        var b = Tagged(s, "b", 2);
        var c = Tagged(s, "c", 3);
        Assert.Equal(new[] { 1, 2, 3 }, Ids(Prepare(s)));

        b.enabled = false;
        c.gameObject.SetActive(false);
        Assert.Equal(new[] { 1 }, Ids(Prepare(s)));
        Assert.False(b.isVisible);

        b.enabled = true;
        c.gameObject.SetActive(true);
        // No frame is prepared between hiding and showing, yet a still loses its place.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        // a rejoined last, so among equals it now draws on top.
        Assert.Equal(new[] { 2, 3, 1 }, Ids(Prepare(s)));
        Assert.True(a.isVisible);
    }

    [Fact]
    public void Sorting_layers_are_checked_by_name_and_numbered_in_drawing_order()
    {
        using var t = new TempScene();
        var s = t.scene;
        var r = Tagged(s, "r", 1);
        Assert.Throws<ArgumentException>(() => r.sortingLayerName = "Nowhere");
        // This list lacks Default, the layer r is on, and is refused.
        Assert.Throws<ArgumentException>(() => s.rendering.SetSortingLayers("Back", "Front"));
        s.rendering.SetSortingLayers("Back", "Default", "Front");
        // Ids are positions in the list just set: Back 0, Default 1, Front 2.
        r.sortingLayerID = 2;
        Assert.Equal("Front", r.sortingLayerName);
        Assert.Equal(0, s.rendering.NameToSortingLayerID("Back"));
    }

    [Fact]
    public void Preparing_a_busy_frame_allocates_nothing()
    {
        using var t = new TempScene();
        var s = t.scene;
        s.rendering.SetSortingLayers("Background", "Default", "Foreground");
        var cam = s.CreateObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 8f;
        var sprite = Block(border: new Vector4(10, 10, 10, 10));
        for (int i = 0; i < 500; i++)
        {
            var r = AddSprite(s, "s" + i, sprite);
            r.transform.localPosition = new Vector3(i % 40 - 20, i / 40 - 6, 0);
            r.sortingOrder = i % 7;
            r.sortingLayerName = i % 3 == 0 ? "Background" : "Default";
            // Ten of the 500 sprites are large: five sliced (0, 100 and so on) and five tiled (50,
            // 150 and so on).
            if (i % 50 == 0)
            {
                r.drawMode = i % 100 == 0 ? SpriteDrawMode.Sliced : SpriteDrawMode.Tiled;
                r.size = new Vector2(5.3f, 21f);
            }
            if (i % 9 == 0) r.material.SetFloat("_FlashAmount", 0.5f);
        }
        var fx = s.CreateObject("fx").AddComponent<ParticleSystem>();
        fx.loop = true;
        fx.duration = 0.1f;
        fx.burstCount = 20;
        fx.maxParticles = 200;
        t.host.RunFrames(10);
        fx.Play();
        // These frames run ahead of the measurement, so what the first frames and bursts allocate
        // isn't counted.
        t.host.RunFrames(30);

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++) s.rendering.Prepare(1f / 60f);
        }));
        // Guards against a pass on a nearly empty frame, which would have little to allocate for.
        Assert.True(s.rendering.world.count > 300);
    }
}
