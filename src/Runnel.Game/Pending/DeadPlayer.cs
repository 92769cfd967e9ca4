// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class DeadPlayer : Behaviour
{
    public Rigidbody2D rbBody = null!;
    public Material[] flashMat = [];
    public float flashDuration;
}
