// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class AdMediation : Behaviour
{
    public void InitializeAds(bool largeScreen) { }
    public void CheckRewardedAd() { }
}
