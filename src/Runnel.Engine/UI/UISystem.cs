namespace Runnel.Engine;

/// <summary>
/// The interface: canvases laid out on a 1080 x 1920 reference, scaled to the window, and the routing of taps to
/// the interface before the game's own per-frame work sees them.
/// </summary>
public sealed class UISystem
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Canvas pixels to screen pixels.</summary>
    public float canvasScale { get; internal set; } = 0.5f;
    /// <summary>Screen position (pixels, y up from the bottom-left) of the canvas's bottom-left corner.</summary>
    public Vector2 canvasOffset { get; internal set; }
    /// <summary>The canvas's size in canvas pixels; at least the reference in both directions.</summary>
    public Vector2 canvasSize { get; internal set; } = ReferenceResolution;

    internal void ProcessInput(InputState input) { }
}
