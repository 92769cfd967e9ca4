using Runnel.Engine;

namespace Runnel.Game;

/// <summary>Developer keys: keypad plus and minus step the runner through the sprite sets, locked ones included.</summary>
public class DevStuff : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static DevStuff? _instance;
    public static DevStuff instance { get => _instance!; set => _instance = value; }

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
