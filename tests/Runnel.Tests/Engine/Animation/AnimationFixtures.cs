using Runnel.Engine;

namespace Runnel.Tests.Engine.Animation;

// Stand-ins for the renderers and interface elements that take colours, sprites and rectangle values.
sealed class Paint : Component, IColorTarget, ISpriteTarget
{
    public Color color { get; set; } = Color.white;
    public Sprite? sprite { get; set; }
}

sealed class Rect : Component, IRectTarget
{
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; }
}

/// <summary>Receives animation events as a game behaviour would.</summary>
sealed class Hooks : Behaviour
{
    public List<int> fired = new();
    public int kills;
    public void EndKill() => kills++;
}

static class Anim
{
    /// <summary>A scene stepped in frames of exactly 1/8 s, so clip times land on frames without rounding.</summary>
    public static TempScene Scene()
    {
        var t = new TempScene();
        t.host.frameTime = 0.125f;
        return t;
    }

    public static Sprite Frame(string name) => new(name, TextureIds.Atlas, 0, 0, 8, 8, new Vector2(0.5f, 0.5f), 100);
}
