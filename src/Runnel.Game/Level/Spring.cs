using Runnel.Engine;

namespace Runnel.Game;

/// <summary>The spring prop: idle when placed, bouncing with a sound each time the character lands on it.</summary>
public class Spring : Behaviour
{
    public Animator anim = null!;

    public void ResetSpring()
    {
        anim.Play("SpringIdle", 0, 0f);
    }

    public void SpringBounce()
    {
        anim.Play("SpringBounce", 0, 0f);
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.Spring);
    }
}
