using Runnel.Engine;

namespace Runnel.Game;

/// <summary>A lesson zone along the first level: the character running into it opens the next lesson.</summary>
public class TutorialCollider : Behaviour
{
    public Tutorial tootor = null!;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Only the living runner: one that died in the same step (on the spikes before a zone) gets no lesson.
        if (other.CompareTag(Composition.Tags.Player) && other.GetComponent<PlayerControl>() is not { isAlive: false }) tootor.StartTutorialPhase();
    }
}
