// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

public class AdMediation : Behaviour
{
    public string gameIDAndroid = "";
    public string gameIdIOS = "";
    public string rewardAndroidAd = "";
    public string rewardIosAd = "";
    public bool isAndroid;
    public void InitializeAds(bool largeScreen) { }
    public void CheckRewardedAd() { }
}
