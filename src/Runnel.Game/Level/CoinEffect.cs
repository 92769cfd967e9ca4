using Runnel.Engine;

namespace Runnel.Game;

/// <summary>The pick-up shown where a corn was taken: its sound and a short animation.</summary>
public class CoinEffect : Behaviour
{
    public Animator anim = null!;

    public void CollectCoin()
    {
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.CoinCollect);
        anim.Play("EffectCollect", 0, 0f);
    }
}
