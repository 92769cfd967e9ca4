// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class GameControl : Behaviour
{
    public static GameControl instance = null!;

    public void CheckRewardedAdState() { }
}
