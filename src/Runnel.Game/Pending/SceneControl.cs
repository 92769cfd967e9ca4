// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class SceneControl : Behaviour
{
    public static SceneControl instance = null!;
    public void EndLevelWin() { }
    public CameraControl ctrlCam = null!;

    public void Die() { }
    public void DieNoSlowDown() { }
    public void Drown() { }
    public void GoalReached() { }
    public LevelObjectControl ctrlLevObj = null!;
    public PlayerControl ctrlPlayer = null!;
}
