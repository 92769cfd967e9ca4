// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class Parallax : Behaviour
{
    public Transform[] backgrounds = [];
    public float[] paralaxSpeed = [];
    public Transform camTransform = null!;
    public Transform waterSlosher = null!;
}
