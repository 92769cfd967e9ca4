// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class PlayerControl : Behaviour
{
    public bool disableInput;
    public bool disableDiving;

    public void InitializePlayer() { }
    public void StartPlayer() { }
    public void StopPlayer() { }
    public void Die() { }
    public void DieNoSlowDown() { }
    public void Drown() { }
    public void Jump() { }
    public void Dive() { }
    public void SetPlayerSprites() { }
}
