namespace Runnel.Engine;

/// <summary>The glyph atlas the interface's texts are drawn from.</summary>
public sealed class FontAtlas
{
    public string imagePath { get; init; } = "";
}
