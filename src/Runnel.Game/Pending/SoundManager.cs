// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class SoundManager : Behaviour
{
    public static SoundManager instance = null!;

    public void PlayOneShot(string _type) { }
    public AudioSource audSource = null!;
    public AudioClip coinCollect = null!, jump = null!, land = null!, winSound = null!, spring = null!, splash = null!,
        squish = null!, enemyHit = null!, wallHit = null!, UIClick = null!;
}
