// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class SpriteFlasher : Behaviour
{
    public Color flashColor = Color.white;
    public float flashDuration;

    public void Flash() { }
}
