/*
 * Checks the layout arithmetic of RectTransform: how anchors, pivot, anchored position and size
 * delta give a rectangle, and how the transform's scale and local position then act on it. Each
 * test builds a parent of known size on a canvas, sets properties on a child or on the parent, and
 * compares the resulting corners or rectangles with worked numbers. Results are in canvas units
 * with y pointing up. The size is the parent's span between the anchors plus sizeDelta, which the
 * tests on setting sizes and offsets use in reverse.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> lower-left and upper-right corners in a 1000 x 500 parent at (0, 0)
    public static TheoryData<float[], float[]> Placements => new()
    {
        { new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f }, new[] { 450f, 225f, 550f, 275f } },      // centred
        { new[] { 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -20f }, new[] { 10f, 10f, 990f, 490f } },           // stretched with a margin
        { new[] { 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 100f }, new[] { 890f, 390f, 990f, 490f } },       // top-right corner, inset
        { new[] { 0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 80f }, new[] { 0f, 420f, 1000f, 500f } },              // a bar along the top
        { new[] { 0f, 0f, 0f, 0f, 0f, 0f, 30f, 40f, 10f, 20f }, new[] { 30f, 40f, 40f, 60f } },               // lower-left, moved
        { new[] { .25f, 0f, .75f, 1f, 0f, 0f, 5f, 0f, 0f, -100f }, new[] { 255f, 0f, 755f, 400f } },          // middle half, pivot low
        { new[] { .5f, 0f, .5f, 0f, .5f, 0f, 0f, 20f, 200f, 40f }, new[] { 400f, 20f, 600f, 60f } },          // bottom centre, pivot on its bottom edge
    };

    /// <summary>
    /// The pivot lands on the point that lies the pivot's fraction of the way between the anchors,
    /// moved by anchoredPosition. For the "middle half" row the anchors span 500 x 500, so
    /// sizeDelta (0, -100) gives 500 x 400; the pivot is at (250, 0) + (5, 0), and the corners are
    /// (255, 0) and (755, 400).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_corners(float[] p, float[] expected)
    {
        using var t = new TempScene();
        var canvas = UIKit.MakeCanvas(t.scene);
        // The parent's lower-left corner is at the canvas origin, so world corners can be compared
        // directly with coordinates inside the parent.
        var parent = UIKit.Box(t.scene, "Parent", canvas, 0, 0, 1000, 500);
        var rt = t.scene.CreateObject("Child", parent.transform).AddComponent<RectTransform>();
        rt.anchorMin = new(p[0], p[1]);
        rt.anchorMax = new(p[2], p[3]);
        rt.pivot = new(p[4], p[5]);
        rt.anchoredPosition = new(p[6], p[7]);
        rt.sizeDelta = new(p[8], p[9]);

        // The caller supplies the array of four, which is filled clockwise from the bottom-left.
        var corners = new Vector2[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector2(expected[0], expected[1]), corners[0]);             // bottom-left
        Assert.Equal(new Vector2(expected[0], expected[3]), corners[1]);             // top-left
        Assert.Equal(new Vector2(expected[2], expected[3]), corners[2]);             // top-right
        Assert.Equal(new Vector2(expected[2], expected[1]), corners[3]);             // bottom-right
        Assert.Equal(expected[2] - expected[0], rt.rect.width, 3);
        Assert.Equal(expected[3] - expected[1], rt.rect.height, 3);
        // The local rect's origin is the pivot.
        Assert.Equal(-p[4] * rt.rect.width, rt.rect.x, 3);
    }

    [Fact]
    public void Scale_and_local_position_of_the_transform_apply_about_the_pivot_and_reach_the_children()
    {
        using var t = new TempScene();
        var canvas = UIKit.MakeCanvas(t.scene);
        var parent = UIKit.Box(t.scene, "Parent", canvas, 100, 100, 200, 100);
        parent.pivot = new Vector2(0.5f, 0.5f);
        // With the pivot now in the middle, anchoredPosition names the centre, so this puts the
        // box back at (100, 100) to (300, 200).
        parent.anchoredPosition = new Vector2(200, 150); // centre at (200, 150)
        var child = UIKit.Box(t.scene, "Child", parent, 0, 0, 20, 10);

        // Doubling about the centre (200, 150) turns 200 x 100 into 400 x 200, which reaches from
        // (0, 50) to (400, 250).
        parent.transform.localScale = new Vector3(2, 2, 1);
        Assert.Equal(Rect.MinMax(new(0, 50), new(400, 250)), parent.worldRect);
        // The child sits at the parent's lower-left corner and grows with it.
        Assert.Equal(Rect.MinMax(new(0, 50), new(40, 70)), child.worldRect);
        // The rect itself is the unscaled layout size.
        Assert.Equal(200f, parent.rect.width);

        // The scale has to be reset first, or the slide below would be measured on the doubled
        // box. localPosition then adds to the layout position: x from 100 to 300 becomes -100 to
        // 100, and y stays.
        parent.transform.localScale = Vector3.One;
        parent.transform.localPosition = new Vector3(-200, 0, 0); // a meter bar slid one width to the left
        Assert.Equal(Rect.MinMax(new(-100, 100), new(100, 200)), parent.worldRect);
    }

    [Fact]
    public void Setting_a_size_with_stretched_anchors_changes_the_size_delta_by_the_parent_span()
    {
        using var t = new TempScene();
        var canvas = UIKit.MakeCanvas(t.scene);
        var parent = UIKit.Box(t.scene, "Parent", canvas, 0, 0, 800, 400);
        var rt = t.scene.CreateObject("Child", parent.transform).AddComponent<RectTransform>();
        // The anchors span half the parent's width, 400, and its full height, 400. With a zero
        // sizeDelta the rectangle is exactly that span.
        rt.anchorMin = new(0.25f, 0f);
        rt.anchorMax = new(0.75f, 1f);
        rt.sizeDelta = Vector2.Zero;
        Assert.Equal(400f, rt.rect.width);
        // The requested size is absolute, so the span is subtracted: 300 - 400 = -100. The
        // vertical call does the same with 100 - 400 = -300.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300f);
        Assert.Equal(-100f, rt.sizeDelta.X);
        Assert.Equal(300f, rt.rect.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100f);
        Assert.Equal(100f, rt.rect.height);
        Assert.Equal(-300f, rt.sizeDelta.Y);
    }

    [Fact]
    public void Offsets_move_the_edges_without_moving_the_others()
    {
        using var t = new TempScene();
        var canvas = UIKit.MakeCanvas(t.scene);
        var parent = UIKit.Box(t.scene, "Parent", canvas, 0, 0, 1000, 1000);
        var rt = t.scene.CreateObject("Child", parent.transform).AddComponent<RectTransform>();
        // After stretching, the offsets are distances from the parent's lower-left and upper-right
        // corners. The upper edges are at 1000 - 30 = 970 and 1000 - 40 = 960. offsetMin is set
        // first and read back last, so a setter for offsetMax that shifted the lower-left corner
        // would fail here.
        rt.Stretch();
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(Rect.MinMax(new(10, 20), new(970, 960)), rt.worldRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }
}
