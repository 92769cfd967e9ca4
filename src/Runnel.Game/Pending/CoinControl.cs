// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class CoinControl : Behaviour
{
    public static CoinControl instance = null!;

    public void ResetCoins() { }
}
