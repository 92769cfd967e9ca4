namespace Runnel.Engine;

/// <summary>
/// Collects what the host draws at the end of a frame: the world pass, seen through the main camera, and the
/// interface pass on the canvas. The host only executes the two lists.
/// </summary>
public sealed class RenderSystem
{
    public DrawList world { get; } = new();
    public DrawList ui { get; } = new();

    /// <summary>The sprite atlas every sprite comes from; the host loads its image as <see cref="TextureIds.Atlas"/>.</summary>
    public SpriteAtlas? atlas;

    /// <summary>The text font; the host loads its image as <see cref="TextureIds.Font"/>.</summary>
    public FontAtlas? font;

    /// <summary>The clear colour behind everything.</summary>
    public Color background = new(0.55f, 0.8f, 0.95f, 1f);

    internal void Prepare(float deltaTime)
    {
        world.Clear();
        ui.Clear();
    }
}
