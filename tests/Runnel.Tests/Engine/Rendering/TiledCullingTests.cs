/*
 * Compares two ways of drawing the same tiled or sliced sprite: with frustumCulling off, which
 * yields the whole drawing, and with it on. Each case builds one scene with one camera and one
 * sprite, then moves the camera through a list of places and prepares the scene twice at each. The
 * whole list, filtered by Overlaps against the camera's bounds, is the expected result; the culled
 * list has to match it in length, order and, through Same, in the numbers of each piece.
 */
using Runnel.Engine;
using static Runnel.Tests.Engine.Rendering.RenderFixtures;

namespace Runnel.Tests.Engine.Rendering;

/// <summary>
/// Tiled and sliced sprites are cut to the view before their pieces are made: what they draw must be exactly the
/// pieces of the whole tiling that the view shows, in the same order.
/// </summary>
public class TiledCullingTests
{
    public static TheoryData<string, SpriteDrawMode, float, float, bool, bool, float, float, float> Cases => new()
    {
        // name, mode, width, height, flipX, flipY, scale x, scale y, rotation z (deg)
        { "a long tiled floor", SpriteDrawMode.Tiled, 60f, 30f, false, false, 1f, 1f, 0f },
        { "a long sliced block", SpriteDrawMode.Sliced, 80f, 25f, false, false, 1f, 1f, 0f },
        { "flipped both ways", SpriteDrawMode.Sliced, 40f, 40f, true, true, 1f, 1f, 0f },
        { "mirrored by a negative scale", SpriteDrawMode.Tiled, 40f, 33.3f, false, false, -1.5f, 0.75f, 0f },
        { "upside down by a negative scale", SpriteDrawMode.Sliced, 33.7f, 41.1f, true, false, 0.6f, -1.3f, 0f },
        { "turned a little (no shortcut)", SpriteDrawMode.Sliced, 30f, 30f, false, false, 1f, 1f, 17f },
        { "turned a half (no shortcut)", SpriteDrawMode.Tiled, 30f, 30f, false, false, 1f, 1f, 180f },
        { "smaller than the view", SpriteDrawMode.Sliced, 3f, 2f, false, false, 1f, 1f, 0f },
    };

    /// <summary>
    /// No case is wider than 80 units, so from x = 200 the view misses the sprite: the expected
    /// list is empty and isVisible must turn false.
    /// </summary>
    static readonly Vector3[] CameraPlaces = [new(0, 0, 0), new(13.37f, -4.2f, 0), new(-25f, 18f, 0), new(200f, 0, 0), new(7.55f, 7.75f, 0)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tiling_cut_to_the_view_draws_exactly_the_visible_pieces_of_the_whole(
        string name, SpriteDrawMode mode, float w, float h, bool flipX, bool flipY, float scaleX, float scaleY, float rotation)
    {
        using var t = new TempScene(width: 540, height: 960);
        var cam = t.scene.CreateObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 8f;
        var r = AddSprite(t.scene, name, Block(new Vector2(0.3f, 0.6f), new Vector4(10, 10, 20, 20)));
        r.drawMode = mode;
        r.size = new Vector2(w, h);
        r.flipX = flipX;
        r.flipY = flipY;
        r.transform.position = new Vector3(-3.1f, 2.2f, 0);
        r.transform.localScale = new Vector3(scaleX, scaleY, 1);
        r.transform.localEulerAngles = new Vector3(0, 0, rotation);

        // Besides the fixed places, views whose edge lies exactly on the drawing's edge, from each side.
        var hull = r.bounds;
        t.scene.rendering.frustumCulling = false;
        Prepare(t.scene);
        var b0 = cam.orthographicBounds;
        float halfW = (b0.max.X - b0.min.X) * 0.5f, halfH = (b0.max.Y - b0.min.Y) * 0.5f;
        // A camera at hull.max.X + halfW has its left edge on the drawing's right edge: with an
        // edge at 10 and a half width of 4.5 it stands at 14.5. The last place touches the hull at
        // one corner only.
        var places = CameraPlaces.Concat([
            new Vector3(hull.max.X + halfW, hull.center.Y, 0), new Vector3(hull.min.X - halfW, hull.center.Y, 0),
            new Vector3(hull.center.X, hull.max.Y + halfH, 0), new Vector3(hull.center.X, hull.min.Y - halfH, 0),
            new Vector3(hull.max.X + halfW, hull.max.Y + halfH, 0),
        ]);
        foreach (var at in places)
        {
            cam.transform.position = at;
            t.scene.rendering.frustumCulling = false;
            // This array is still read after the second Prepare, so Prepare must not refill a
            // shared buffer, or the culled pieces would be compared with themselves.
            var whole = Prepare(t.scene);
            t.scene.rendering.frustumCulling = true;
            var culled = Prepare(t.scene);

            var b = cam.orthographicBounds;
            var visible = whole.Where(q => Overlaps(q, b.min.X, b.min.Y, b.max.X, b.max.Y)).ToArray();
            // Without this, a sprite that draws nothing would pass, as two empty lists are equal.
            Assert.True(whole.Length > 0, $"{name}: nothing drawn at all");
            Assert.Equal(visible.Length, culled.Length);
            for (int i = 0; i < visible.Length; i++)
                Assert.True(Same(visible[i], culled[i]), $"{name}, camera at {at}: piece {i} differs");
            Assert.Equal(visible.Length > 0, r.isVisible);
        }
    }

    /// <summary>
    /// Flips, negative scales and rotation can put bl to the right of or above the other corners,
    /// so the box is taken over all four. Touching counts as overlap: a piece ending at x = 10 is
    /// visible to a view starting at 10. A turned piece is judged by its box, which is larger than
    /// its shape.
    /// </summary>
    static bool Overlaps(in DrawCommand c, float minX, float minY, float maxX, float maxY)
    {
        float x0 = MathF.Min(MathF.Min(c.bl.X, c.br.X), MathF.Min(c.tr.X, c.tl.X));
        float x1 = MathF.Max(MathF.Max(c.bl.X, c.br.X), MathF.Max(c.tr.X, c.tl.X));
        float y0 = MathF.Min(MathF.Min(c.bl.Y, c.br.Y), MathF.Min(c.tr.Y, c.tl.Y));
        float y1 = MathF.Max(MathF.Max(c.bl.Y, c.br.Y), MathF.Max(c.tr.Y, c.tl.Y));
        return x1 >= minX && x0 <= maxX && y1 >= minY && y0 <= maxY;
    }

    // Bit for bit: the pieces must be the very same numbers, not near ones.
    static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && a.texture == b.texture && a.u0 == b.u0 && a.v0 == b.v0 && a.u1 == b.u1 && a.v1 == b.v1 &&
        a.bl == b.bl && a.br == b.br && a.tr == b.tr && a.tl == b.tl && a.color.Equals(b.color) &&
        a.flashColor.Equals(b.flashColor) && a.flashAmount == b.flashAmount;
}
