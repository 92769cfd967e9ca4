// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class PlayerSpriteControl : Behaviour
{
    public void SetPlayerSpritesManual(int dir) { }
}
