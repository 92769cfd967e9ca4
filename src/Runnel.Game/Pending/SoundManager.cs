// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class SoundManager : Behaviour
{
    public static SoundManager instance = null!;

    public void PlayOneShot(string _type) { }
}
