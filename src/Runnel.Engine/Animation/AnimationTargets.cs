namespace Runnel.Engine;

// What animation tracks can drive beyond the transform and the active flag. Sprite renderers, interface images
// and texts take part by implementing these.

public interface IColorTarget
{
    Color color { get; set; }
}

public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}

public interface IRectTarget
{
    Vector2 anchoredPosition { get; set; }
    Vector2 sizeDelta { get; set; }
}
