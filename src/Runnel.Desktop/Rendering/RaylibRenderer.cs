using Raylib_cs;
using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>Draws the scene's draw lists in the window.</summary>
public sealed class RaylibRenderer
{
    public void Load(RenderSystem rendering) { }

    public void Draw(Scene scene)
    {
        var c = scene.rendering.background;
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255));
    }

    public void Unload() { }
}
