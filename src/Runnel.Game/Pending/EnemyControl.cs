// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class EnemyControl : Behaviour
{
    public void PlaceEnemy(int dir) { }
    public void PlaceTutorialEnemy() { }
}
