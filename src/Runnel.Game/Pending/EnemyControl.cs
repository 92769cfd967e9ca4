// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class EnemyControl : Behaviour
{
    public float moveSpeed;
    public Vector2 boxCastSize;
    public Vector3 boxCastOrigin;
    public Vector2 wallCasSize;
    public Vector3 wallCastOrigin;

    public void EndKill() { }
}
