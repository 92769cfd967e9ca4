using Runnel.Engine;

namespace Runnel.Game;

/// <summary>Developer keys: keypad plus and minus step the runner through the sprite sets, locked ones included.</summary>
public class DevStuff : Behaviour
{
    public static DevStuff instance = null!;

    public PlayerSpriteControl psc = null!;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Update()
    {
        // Both run in the same frame when both keys went down.
        if (Input.GetKeyDown(Key.KeypadPlus)) psc.SetPlayerSpritesManual(1);
        if (Input.GetKeyDown(Key.KeypadMinus)) psc.SetPlayerSpritesManual(-1);
    }
}
