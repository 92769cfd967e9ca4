/*
 * Draws a sprite, changes it, draws it again and demands the same quads as a second scene where
 * the changes came before the first frame. Cases names a draw mode and two changes, Named turns a
 * name back into its action, and Build sets up identical scenes for both sides. The kept scene
 * lives through both changes, while its counterpart is built anew for each comparison. The last
 * test checks that a copy of a drawn sprite doesn't draw at the original's place.
 */
using Runnel.Engine;
using static Runnel.Tests.Engine.Rendering.RenderFixtures;

namespace Runnel.Tests.Engine.Rendering;

/// <summary>
/// A sprite keeps where its drawing lies from one frame to the next while nothing about it changes. Whatever does
/// change after a frame has been drawn (its transform, a parent's, its settings) must draw exactly what a sprite
/// set up that way from the start draws.
/// </summary>
public class PlacementKeptTests
{
    /// <summary>
    /// An action gets the renderer, its parent and the other parent as arguments and holds no scene
    /// itself, so one entry can be played on the kept scene and on a new one.
    /// </summary>
    sealed record Change(string name, Action<SpriteRenderer, Transform, Transform> apply)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// Unlike Block in source, pivot, border and scale: 60 x 90 px at 50 px per unit makes 1.2 x
    /// 1.8 units.
    /// </summary>
    static readonly Sprite Other = new("other", TextureIds.Atlas, 200, 40, 60, 90, new Vector2(0.2f, 0.7f), 50f, new Vector4(8, 6, 12, 10));

    static readonly Change[] Changes =
    [
        new("nothing", (_, _, _) => { }),
        new("moved", (r, _, _) => r.transform.position += new Vector3(0.75f, -0.4f, 0)),
        new("moved out of the view", (r, _, _) => r.transform.position = new Vector3(40f, 0, 0)),
        new("its parent moved", (_, p, _) => p.position += new Vector3(-1.3f, 0.6f, 0)),
        new("its parent scaled", (_, p, _) => p.localScale = new Vector3(1.5f, 0.8f, 1)),
        new("its parent turned", (_, p, _) => p.localEulerAngles = new Vector3(0, 0, 25f)),
        new("its grandparent moved", (_, p, _) => p.parent!.position += new Vector3(2.2f, 1.1f, 0)),
        new("moved under another parent", (r, _, other) => r.transform.SetParent(other, worldPositionStays: false)),
        new("turned", (r, _, _) => r.transform.localEulerAngles = new Vector3(0, 0, -40f)),
        new("mirrored by its scale", (r, _, _) => r.transform.localScale = new Vector3(-1, 1, 1)),
        new("another sprite", (r, _, _) => r.sprite = Other),
        new("resized", (r, _, _) => r.size = new Vector2(3.3f, 1.7f)),
        new("flipped sideways", (r, _, _) => r.flipX = true),
        new("flipped upside down", (r, _, _) => r.flipY = true),
        new("tiled instead", (r, _, _) => r.drawMode = SpriteDrawMode.Tiled),
        new("simple instead", (r, _, _) => r.drawMode = SpriteDrawMode.Simple),
        new("joined on both sides", (r, _, _) => (r.joinLeft, r.joinRight) = (true, true)),
        new("recoloured", (r, _, _) => r.color = new Color(1f, 0.5f, 0.25f, 0.5f)),
        new("hidden by its colour", (r, _, _) => r.color = new Color(1f, 1f, 1f, 0f)),
    ];

    /// <summary>
    /// Three modes, 19 first changes and 4 second ones make 228 cases. The second names must match
    /// entries in Changes, or Named throws when the case runs.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var mode in new[] { SpriteDrawMode.Simple, SpriteDrawMode.Tiled, SpriteDrawMode.Sliced })
            foreach (var change in Changes)
                foreach (var second in new[] { "nothing", "moved", "its parent moved", "resized" })
                    data.Add(mode.ToString(), change.name, second);
        return data;
    }

    /// <summary>A camera, a grandparent, a parent and the sprite under it, and another parent beside them.</summary>
    static (TempScene t, SpriteRenderer r, Transform parent, Transform other) Build(SpriteDrawMode mode)
    {
        var t = new TempScene(width: 540, height: 960);
        var cam = t.scene.CreateObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 4f;
        var grandparent = t.scene.CreateObject("grandparent").transform;
        // With no scale or turn in this chain, the sprite's pivot lands at (0.25 - 0.5 + 0.4, -0.5
        // + 0.3 + 0.2) = (0.15, 0).
        grandparent.position = new Vector3(0.25f, -0.5f, 0);
        var parent = t.scene.CreateObject("parent", grandparent).transform;
        parent.localPosition = new Vector3(-0.5f, 0.3f, 0);
        var other = t.scene.CreateObject("other parent").transform;
        other.position = new Vector3(1.1f, 0.9f, 0);
        // Moved under this parent with its local position kept, the sprite lands at x 1.1 + 0.7 *
        // 0.4 = 1.38 and y 0.9 + 1.2 * 0.2 = 1.14.
        other.localScale = new Vector3(0.7f, 1.2f, 1);
        // The pivot is off centre, so a flip or a mirrored scale moves the corners instead of
        // giving the same outline.
        var r = AddSprite(t.scene, "sprite", Block(new Vector2(0.3f, 0.6f), new Vector4(10, 10, 20, 20)), parent);
        r.drawMode = mode;
        r.size = new Vector2(2.6f, 1.4f);
        r.transform.localPosition = new Vector3(0.4f, 0.2f, 0);
        return (t, r, parent, other);
    }

    static Change Named(string name) => Changes.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sprite_changed_after_a_frame_draws_what_one_set_up_that_way_draws(string mode, string change, string then)
    {
        var drawMode = Enum.Parse<SpriteDrawMode>(mode);
        var (t, r, parent, other) = Build(drawMode);
        using (t)
        {
            // The first frame gives the sprite a placement to keep; without it the first change
            // would meet nothing old.
            Prepare(t.scene);
            string[] steps = [change, then];
            for (int n = 1; n <= steps.Length; n++)
            {
                Named(steps[n - 1]).apply(r, parent, other);
                // On the second round r has already been drawn with the first change, so that
                // later frame is what the second change must replace.
                var kept = Prepare(t.scene);
                // The same sprite set up with the same changes and drawn for the first time.
                var (ft, fr, fparent, fother) = Build(drawMode);
                using (ft)
                {
                    foreach (var step in steps[..n]) Named(step).apply(fr, fparent, fother);
                    var expected = Prepare(ft.scene);
                    // An empty list is a valid result, as for a sprite moved to x = 40; both sides
                    // must then be empty and isVisible false.
                    Assert.Equal(expected.Length, kept.Length);
                    for (int i = 0; i < kept.Length; i++)
                        Assert.True(Same(expected[i], kept[i]), $"{mode}, {string.Join(" then ", steps[..n])}: quad {i} differs");
                    Assert.Equal(expected.Length > 0, r.isVisible);
                }
            }
        }
    }

    [Fact]
    public void A_copy_of_a_drawn_sprite_draws_at_its_own_place()
    {
        var (t, r, parent, _) = Build(SpriteDrawMode.Sliced);
        using (t)
        {
            var before = Prepare(t.scene);
            var copy = t.scene.Instantiate(r.gameObject, parent).GetComponent<SpriteRenderer>()!;
            // The parents are neither scaled nor turned, so this local shift is the same shift in
            // the world and can be added to the corners below.
            var target = r.transform.localPosition + new Vector3(-0.5f, 0.25f, 0);
            copy.transform.localPosition = target;
            // The worst case for a kept placement: the copy's transform has changed as often as the original's, so
            // their change counters agree and only the copy's own fresh start tells them apart.
            while (copy.transform.version != r.transform.version)
            {
                var behind = copy.transform.version < r.transform.version ? copy.transform : r.transform;
                _ = behind.localToWorldMatrix;
                // Writing the position back keeps the place; the loop ends only because this read
                // and rewrite raise the version that lags behind.
                behind.localPosition = behind.localPosition;
            }
            // With the original off, the list holds just the copy's quads and can be compared with
            // the first one index by index.
            r.enabled = false;
            var moved = Prepare(t.scene);
            Assert.Equal(before.Length, moved.Length);
            for (int i = 0; i < moved.Length; i++)
            {
                AssertNear(before[i].bl + new Vector2(-0.5f, 0.25f), moved[i].bl);
                AssertNear(before[i].tr + new Vector2(-0.5f, 0.25f), moved[i].tr);
            }
        }
    }

    // Bit for bit: the quads must be the very same numbers, not near ones.
    static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && a.texture == b.texture && a.u0 == b.u0 && a.v0 == b.v0 && a.u1 == b.u1 && a.v1 == b.v1 &&
        a.bl == b.bl && a.br == b.br && a.tr == b.tr && a.tl == b.tl && a.color.Equals(b.color) &&
        a.flashColor.Equals(b.flashColor) && a.flashAmount == b.flashAmount;
}
