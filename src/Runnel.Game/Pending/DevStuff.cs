// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class DevStuff : Behaviour
{
    public static DevStuff instance = null!;
    public PlayerSpriteControl psc = null!;
}
