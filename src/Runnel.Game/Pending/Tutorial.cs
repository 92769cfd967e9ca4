// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class Tutorial : Behaviour
{
    public GameObject jump = null!;
    public GameObject bounce = null!;
    public GameObject[] tutorialColliders = [];
}
