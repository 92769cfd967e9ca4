// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class ObjectExploder : Behaviour
{
    public GameObject[] explodeObjects = [];
    public Vector3[] initialPositions = [];
    public Vector2 minSpeed, maxSpeed;
    public float maxAngleVel, minAngleVel;
    public float maxSize, minSize;
    public bool isThreeD;
}
