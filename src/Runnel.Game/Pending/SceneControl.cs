// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class SceneControl : Behaviour
{
    public static SceneControl instance = null!;
    public PlayerControl ctrlPlayer = null!;
}
