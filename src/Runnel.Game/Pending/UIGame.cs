// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public partial class UIGame : Behaviour
{
    public static UIGame instance = null!;

    public void AdCoinInLevel() { }
    public void EnemyKilled() { }
}
