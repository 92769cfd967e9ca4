// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class TutorialCollider : Behaviour
{
    public Tutorial tootor = null!;
}
