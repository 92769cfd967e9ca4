namespace Runnel.Engine;

/// <summary>Routes taps to the interface before the game's own per-frame work sees them.</summary>
public sealed class UISystem
{
    internal void ProcessInput(InputState input) { }
}
