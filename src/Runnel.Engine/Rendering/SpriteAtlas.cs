namespace Runnel.Engine;

/// <summary>The one sprite atlas: its image file and its sprites by name.</summary>
public sealed class SpriteAtlas
{
    public string imagePath { get; init; } = "";
}
