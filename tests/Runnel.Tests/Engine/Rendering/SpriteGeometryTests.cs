using Runnel.Engine;
using static Runnel.Tests.Engine.Rendering.RenderFixtures;

namespace Runnel.Tests.Engine.Rendering;

public class SpriteGeometryTests
{
    public static TheoryData<string, float, float, bool, bool, float, float[]> SimpleCases => new()
    {
        // name, pivot x, pivot y, flipX, flipY, rotation z (deg), expected bl, br, tr, tl (x, y each)
        { "centred at (2,3)", 0.5f, 0.5f, false, false, 0f, [1.5f, 2.75f, 2.5f, 2.75f, 2.5f, 3.25f, 1.5f, 3.25f] },
        { "bottom-left pivot", 0f, 0f, false, false, 0f, [0, 0, 1, 0, 1, 0.5f, 0, 0.5f] },
        { "flipped sideways about the origin", 0f, 0f, true, false, 0f, [0, 0, -1, 0, -1, 0.5f, 0, 0.5f] },
        { "flipped upside down", 0f, 0f, false, true, 0f, [0, 0, 1, 0, 1, -0.5f, 0, -0.5f] },
        // A flip mirrors about the pivot, so a pivot off the edge shows whether both ends move.
        { "flipped sideways about a pivot a quarter in", 0.25f, 0f, true, false, 0f, [0.25f, 0, -0.75f, 0, -0.75f, 0.5f, 0.25f, 0.5f] },
        { "flipped upside down about a pivot a quarter up", 0f, 0.25f, false, true, 0f, [0, 0.125f, 1, 0.125f, 1, -0.375f, 0, -0.375f] },
        { "turned a quarter anticlockwise", 0f, 0f, false, false, 90f, [0, 0, 0, 1, -0.5f, 1, -0.5f, 0] },
        { "top-right pivot", 1f, 1f, false, false, 0f, [-1, -0.5f, 0, -0.5f, 0, 0, -1, 0] },
    };

    [Theory]
    [MemberData(nameof(SimpleCases))]
    public void A_simple_sprite_is_one_quad_placed_by_pivot_flip_and_rotation(string name, float px, float py, bool flipX, bool flipY, float rotation, float[] corners)
    {
        using var t = new TempScene();
        var r = AddSprite(t.scene, name, Block(new Vector2(px, py)));
        r.flipX = flipX;
        r.flipY = flipY;
        if (name.Contains("(2,3)")) r.transform.position = new Vector3(2, 3, 0);
        r.transform.localEulerAngles = new Vector3(0, 0, rotation);

        var q = Assert.Single(Prepare(t.scene));
        AssertNear(new(corners[0], corners[1]), q.bl);
        AssertNear(new(corners[2], corners[3]), q.br);
        AssertNear(new(corners[4], corners[5]), q.tr);
        AssertNear(new(corners[6], corners[7]), q.tl);
        Assert.Equal((10f, 20f, 110f, 70f), (q.u0, q.v0, q.u1, q.v1));
        Assert.Equal(TextureIds.Atlas, q.texture);
        // The bounds are the box around what was drawn, flipped or not.
        var xs = new[] { corners[0], corners[2], corners[4], corners[6] };
        var ys = new[] { corners[1], corners[3], corners[5], corners[7] };
        AssertNear(new(xs.Min(), ys.Min()), new(r.bounds.min.X, r.bounds.min.Y));
        AssertNear(new(xs.Max(), ys.Max()), new(r.bounds.max.X, r.bounds.max.Y));
    }

    [Fact]
    public void The_drawn_size_follows_the_sprite_until_a_size_is_given_and_then_stays()
    {
        using var t = new TempScene();
        var r = AddSprite(t.scene, "r", Block());
        Assert.Equal(new Vector2(1f, 0.5f), r.size);
        var wide = new Sprite("wide", TextureIds.Atlas, 0, 0, 200, 100, new Vector2(0.5f, 0.5f), 100f, default);
        r.sprite = wide;
        Assert.Equal(new Vector2(2f, 1f), r.size);

        r.size = new Vector2(3f, 2f);
        r.sprite = Block();
        Assert.Equal(new Vector2(3f, 2f), r.size);
        r.sprite = null;
        Assert.Equal(new Vector2(3f, 2f), r.size);
    }

    [Fact]
    public void A_child_takes_its_parents_scale_and_position_and_bounds_cover_the_drawing()
    {
        using var t = new TempScene();
        var parent = t.scene.CreateObject("parent");
        parent.transform.localPosition = new Vector3(1, 1, 0);
        parent.transform.localScale = new Vector3(2, 3, 1);
        var r = AddSprite(t.scene, "child", Block(), parent.transform);
        r.transform.localPosition = new Vector3(1, 0, 0);

        var q = Assert.Single(Prepare(t.scene));
        AssertNear(new(2, 0.25f), q.bl);
        AssertNear(new(4, 1.75f), q.tr);
        Assert.Equal(new Vector3(2, 0.25f, 0), r.bounds.min);
        Assert.Equal(new Vector3(4, 1.75f, 0), r.bounds.max);
    }

    // Finds the quad whose bottom-left corner is at (x, y); with an identity transform corners are local.
    static DrawCommand At(DrawCommand[] quads, float x, float y) =>
        quads.Single(q => MathF.Abs(q.bl.X - x) < 1e-4f && MathF.Abs(q.bl.Y - y) < 1e-4f);

    static void AssertQuad(DrawCommand q, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        AssertNear(new(x1, y1), q.tr);
        Assert.Equal(u0, q.u0, 3);
        Assert.Equal(v0, q.v0, 3);
        Assert.Equal(u1, q.u1, 3);
        Assert.Equal(v1, q.v1, 3);
    }

    [Theory]
    // size, quads, then the bottom-right quad: bl, tr and its source
    [InlineData(2.5f, 1.2f, 9, 2f, 0f, 2.5f, 0.2f, 10f, 20f, 60f, 40f)]
    [InlineData(2f, 1f, 4, 1f, 0f, 2f, 0.5f, 10f, 20f, 110f, 70f)]
    [InlineData(0.3f, 0.3f, 1, 0f, 0f, 0.3f, 0.3f, 10f, 20f, 40f, 50f)]
    public void A_tiled_sprite_repeats_from_the_top_left_and_cuts_the_last_tiles(
        float w, float h, int count, float bx, float by, float tx, float ty, float u0, float v0, float u1, float v1)
    {
        using var t = new TempScene();
        var r = AddSprite(t.scene, "tiled", Block(Vector2.Zero));
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = new Vector2(w, h);

        var quads = Prepare(t.scene);
        Assert.Equal(count, quads.Length);
        AssertQuad(At(quads, bx, by), tx, ty, u0, v0, u1, v1);
        // The top-left tile is always whole at the top (or cut only on its right and bottom).
        var topLeft = quads.Single(q => MathF.Abs(q.tl.X) < 1e-4f && MathF.Abs(q.tl.Y - h) < 1e-4f);
        Assert.Equal((10f, 20f), (topLeft.u0, topLeft.v0));
    }

    [Fact]
    public void A_sliced_block_keeps_its_rim_and_repeats_edges_and_centre()
    {
        using var t = new TempScene();
        // Borders in px: left 10, bottom 10, right 20, top 20 (0.1, 0.1, 0.2, 0.2 units); the centre is 70 x 20 px.
        var r = AddSprite(t.scene, "ground", Block(Vector2.Zero, new Vector4(10, 10, 20, 20)));
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(3f, 2f);

        var quads = Prepare(t.scene);
        // Columns: left rim, 4 centre pieces (2.7 / 0.7), right rim; rows: top rim, 9 centre pieces (1.7 / 0.2), bottom rim.
        Assert.Equal(6 * 11, quads.Length);
        AssertQuad(At(quads, 0f, 1.8f), 0.1f, 2f, 10f, 20f, 20f, 40f);       // top-left corner
        AssertQuad(At(quads, 2.8f, 1.8f), 3f, 2f, 90f, 20f, 110f, 40f);      // top-right corner
        AssertQuad(At(quads, 0f, 0f), 0.1f, 0.1f, 10f, 60f, 20f, 70f);       // bottom-left corner
        // The centre is read half a pixel in from its edges (20.5 to 89.5 across, 40.5 to 59.5 down), so its
        // repeats never blend in the rim beyond them.
        AssertQuad(At(quads, 0.8f, 1.8f), 1.5f, 2f, 20.5f, 20f, 89.5f, 40f);     // top rim, repeated
        AssertQuad(At(quads, 2.2f, 1.6f), 2.8f, 1.8f, 20.5f, 40.5f, 79.643f, 59.5f);   // last centre column, cut
        AssertQuad(At(quads, 2.2f, 0.1f), 2.8f, 0.2f, 20.5f, 40.5f, 79.643f, 50f);   // bottom centre row, cut from below
        var hull = r.bounds;
        Assert.Equal(new Vector3(0, 0, 0), hull.min);
        Assert.Equal(new Vector3(3, 2, 0), hull.max);
    }

    [Theory]
    // joined left, joined right; then the left column's source and whether a right rim is drawn
    [InlineData(false, false, 10f, 20f, true)]
    [InlineData(true, false, 79.643f, 89.5f, true)]
    [InlineData(false, true, 10f, 20f, false)]
    [InlineData(true, true, 79.643f, 89.5f, false)]
    public void A_joined_side_of_a_sliced_block_draws_no_rim_and_the_centre_runs_on(bool joinLeft, bool joinRight,
        float leftU0, float leftU1, bool rightRim)
    {
        using var t = new TempScene();
        var r = AddSprite(t.scene, "ground", Block(Vector2.Zero, new Vector4(10, 10, 20, 20)));
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(3f, 2f);
        r.joinLeft = joinLeft;
        r.joinRight = joinRight;

        var quads = Prepare(t.scene);
        // The left column keeps its width; joined, it shows the centre's last 10 pixels, which the centre's first
        // repeat follows on from.
        var left = At(quads, 0f, 1.8f);
        AssertNear(new(0.1f, 2f), left.tr);
        Assert.Equal((leftU0, leftU1), (MathF.Round(left.u0, 3), MathF.Round(left.u1, 3)));
        // Nothing reads the right rim's pixels (90 to 110) when that side is joined; the centre reaches the edge.
        Assert.Equal(rightRim, quads.Any(q => q.u0 >= 90f));
        Assert.Contains(quads, q => MathF.Abs(q.tr.X - 3f) < 1e-4f);
        Assert.DoesNotContain(quads, q => joinLeft && q.u0 < 20f);
    }

    [Fact]
    public void A_sliced_block_narrower_than_its_rims_squeezes_them()
    {
        using var t = new TempScene();
        var r = AddSprite(t.scene, "post", Block(Vector2.Zero, new Vector4(10, 10, 20, 20)));
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(0.15f, 2f);

        var quads = Prepare(t.scene);
        Assert.Equal(2 * 11, quads.Length);
        AssertQuad(At(quads, 0f, 1.8f), 0.05f, 2f, 10f, 20f, 20f, 40f);
        AssertQuad(At(quads, 0.05f, 1.8f), 0.15f, 2f, 90f, 20f, 110f, 40f);
    }

    [Fact]
    public void Quads_outside_the_cameras_view_are_left_out()
    {
        using var t = new TempScene(width: 540, height: 960);
        var cam = t.scene.CreateObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 8f; // 9 units across
        cam.transform.position = new Vector3(0, 0.1f, 0); // the view spans y -7.9 to 8.1
        var near = AddSprite(t.scene, "near", Block());
        var far = AddSprite(t.scene, "far", Block());
        far.transform.position = new Vector3(6f, 0, 0);
        var ground = AddSprite(t.scene, "ground", Block(Vector2.Zero));
        ground.drawMode = SpriteDrawMode.Tiled;
        ground.size = new Vector2(20f, 21f);
        ground.transform.position = new Vector3(-10f, -20.5f, 0);

        var quads = Prepare(t.scene);
        Assert.True(near.isVisible);
        Assert.False(far.isVisible);
        // Ground tiles 1 x 0.5: only the 17 rows reaching above y -7.9 and the 10 columns touching x -4.5 to 4.5 are in view.
        Assert.Equal(1 + 10 * 17, quads.Length);

        cam.transform.position = new Vector3(6f, 0, 0);
        Prepare(t.scene);
        Assert.True(far.isVisible);
    }
}
