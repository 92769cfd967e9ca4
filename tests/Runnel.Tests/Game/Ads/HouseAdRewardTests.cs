using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Ads;

/// <summary>On the desktop the house ad is the rewarded advertisement: watching it to the end wins the character.</summary>
[Collection("DataControl")]
public sealed class HouseAdRewardTests : IDisposable
{
    readonly MenuScene _m = new MenuScene(
        ads: s => new HouseAdService(s, Runnel.Game.GameIdentity.HouseAd) { loadSeconds = 0.1f, rewardSeconds = 0.5f },
        platform: RuntimePlatform.LinuxPlayer).Boot();

    public void Dispose() => _m.Dispose();

    [Theory]
    [InlineData(true, UIGame.CharacterUnlockedText)]
    [InlineData(false, UIGame.UnlockFailedText)]
    public void Watching_to_the_end_wins_the_character_and_skipping_does_not(bool watch, string message)
    {
        var m = _m;
        var house = (HouseAdService)m.scene.ads;
        m.Click(() => m.ads_.InitializeAds(false));
        m.RunUntil(() => m.ads_.rewardedAd is { adState: AdState.Loaded }, "the house ad's load");
        Assert.Equal("reward-desktop", m.ads_.rewardedAd!.adUnitId);

        m.Click(() => m.ui.ButtonSelectChar(17));
        m.RunUntil(() => house.isShowing && house.skipButton != null, "the house ad on screen");
        if (watch)
        {
            m.RunUntil(() => house.closeButton!.interactable, "the reward");
            m.Click(house.closeButton!.Press);
        }
        else m.Click(house.skipButton!.Press);
        m.RunUntil(() => !house.isShowing, "the close");
        m.host.RunFrames(2);

        Assert.Equal(message, m.ui.messageTxt.text);
        Assert.Equal(watch, m.ReadCharacters()[17].unlocked);
        Assert.Equal(watch ? 17 : 0, m.ReadMain().currentCharacter);
        // The show asked for a reload after the close: the next character can be won straight away.
        m.RunUntil(() => m.ads_.rewardedAd.adState == AdState.Loaded, "the reload after the close");
    }
}
