// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class LevelObjectControl : Behaviour
{
    public int currentPos;
    public int levelEndPos;
    public bool autoGenEnemies;

    public void InitializeObjects() { }
    public void InitializeLevel(int currentLevel) { }
    public void PlaceNextSection() { }
    public void PlaceTutorialEnemy() { }
    public void StartLevelWin() { }
    public void EndLevelWin() { }
}
