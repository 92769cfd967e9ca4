// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class PlayerControl : Behaviour
{
    public Rigidbody2D rb = null!;
    public float moveSpeed;
    public float jumpVelocity;
    public float diveVelocity;
    public int platformLayerMask;
    public bool bounceOff;
    public Animator anim = null!;
    public Vector2 boxCastOrigin;
    public Vector2 boxCastSize;
    public Vector2 edgeCollisonTolerance;
    public GameObject deadPlayer = null!;
    public bool isInvisible;
}
