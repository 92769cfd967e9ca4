using Runnel.Engine;

namespace Runnel.Game;

/// <summary>A lesson zone along the first level: the character running into it opens the next lesson.</summary>
public class TutorialCollider : Behaviour
{
    public Tutorial tootor = null!;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player")) tootor.StartTutorialPhase();
    }
}
