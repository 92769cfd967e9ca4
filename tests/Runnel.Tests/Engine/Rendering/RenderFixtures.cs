using Runnel.Engine;

namespace Runnel.Tests.Engine.Rendering;

/// <summary>Small sprites and renderers for the drawing tests.</summary>
internal static class RenderFixtures
{
    /// <summary>A 100 x 50 px sprite at (10, 20) in the atlas, 100 px per unit: 1 x 0.5 units.</summary>
    public static Sprite Block(Vector2? pivot = null, Vector4 border = default) =>
        new("block", TextureIds.Atlas, 10, 20, 100, 50, pivot ?? new Vector2(0.5f, 0.5f), 100f, border);

    public static SpriteRenderer AddSprite(Scene scene, string name, Sprite sprite, Transform? parent = null)
    {
        var r = scene.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    public static DrawCommand[] Prepare(Scene scene)
    {
        scene.Begin();
        scene.rendering.Prepare(1f / 60f);
        return scene.rendering.world.AsSpan().ToArray();
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
