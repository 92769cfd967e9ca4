using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Ads;

/// <summary>On the desktop the house ad is the rewarded advertisement: watching it to the end wins the character.</summary>
[Collection("DataControl")]
public sealed class HouseAdRewardTests : IDisposable
{
    const int AdCharacter = 17;

    readonly SaveFiles _save = new();
    readonly GameRig _rig;

    public HouseAdRewardTests() => _rig = new GameRig(dataPath: _save.dir, platform: RuntimePlatform.LinuxPlayer,
        ads: s => new HouseAdService(s, Runnel.Game.GameIdentity.HouseAd) { loadSeconds = 0.1f, rewardSeconds = 0.5f });

    public void Dispose() => _save.Dispose();

    void RunUntil(Func<bool> condition, string what) => Assert.True(_rig.host.RunUntil(condition, 600), what);

    /// <summary>Taps a button of the house ad where it is on screen.</summary>
    void Tap(Button button)
    {
        _rig.host.Tap(_rig.host.frame, _rig.scene.ui.CanvasToScreen(button.rectTransform.worldRect.center));
        _rig.host.RunFrames(2);
    }

    [Theory]
    [InlineData(true, UIGame.CharacterUnlockedText)]
    [InlineData(false, UIGame.UnlockFailedText)]
    public void Watching_to_the_end_wins_the_character_and_skipping_does_not(bool watch, string message)
    {
        var house = (HouseAdService)_rig.scene.ads;
        var ads = _rig.parts.adMediation;
        RunUntil(() => ads.rewardedAd is { adState: AdState.Loaded }, "the house ad's load");
        Assert.Equal(ads.rewardDesktopAd, ads.rewardedAd!.adUnitId);

        _rig.Press("MainMenu/Characters");
        _rig.Press($"CharacterSelect/Box/Slot{AdCharacter}/Character{AdCharacter}");
        RunUntil(() => house.isShowing && house.skipButton != null, "the house ad on screen");
        if (watch)
        {
            RunUntil(() => house.closeButton!.interactable, "the reward");
            Tap(house.closeButton!);
        }
        else Tap(house.skipButton!);
        RunUntil(() => !house.isShowing, "the close");
        _rig.host.RunFrames(2);

        Assert.Equal(message, _rig.ui.messageTxt.text);
        Assert.True(_rig.ui.messageObj.activeSelf);
        Assert.Equal(watch, _save.ReadCharacters()[AdCharacter].unlocked);
        Assert.Equal(watch ? AdCharacter : 0, _save.ReadMain().currentCharacter);
        // The show asked for a reload after the close: the next character can be won straight away.
        RunUntil(() => ads.rewardedAd.adState == AdState.Loaded, "the reload after the close");
    }
}
