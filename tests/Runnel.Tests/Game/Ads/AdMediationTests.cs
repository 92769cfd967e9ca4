using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Ads;

[Collection("DataControl")]
public sealed class AdMediationTests : IDisposable
{
    const int AdCharacter = 15;

    MenuScene? _m;

    public void Dispose() => _m?.Dispose();

    MenuScene Launch(Action<ScriptedAdService>? script = null, RuntimePlatform platform = RuntimePlatform.Headless, bool isAndroid = false)
    {
        _m = new MenuScene(ads: s =>
        {
            var service = new ScriptedAdService(s);
            script?.Invoke(service);
            return service;
        }, platform: platform).Boot();
        _m.ads_.isAndroid = isAndroid;
        return _m;
    }

    static ScriptedAdService Service(MenuScene m) => (ScriptedAdService)m.scene.ads;

    /// <summary>The boot starts the service; frames run until the advertisement is loaded.</summary>
    static void BootAds(MenuScene m)
    {
        m.Click(() => m.ads_.InitializeAds(false));
        m.RunUntil(() => m.ads_.rewardedAd is { adState: AdState.Loaded }, "the first load");
    }

    void TapAdCharacterAndSettle(MenuScene m)
    {
        m.Click(() => m.ui.ButtonSelectChar(AdCharacter));
        m.host.RunFrames(5);
    }

    public static TheoryData<ScriptedShow, string, bool> ShowOutcomes => new()
    {
        { ScriptedShow.RewardThenClose, UIGame.CharacterUnlockedText, true },
        { ScriptedShow.CloseEarly, UIGame.UnlockFailedText, false },
        { ScriptedShow.Throws, UIGame.UnlockFailedText, false },
    };

    [Theory]
    [MemberData(nameof(ShowOutcomes))]
    public void A_shown_advertisement_unlocks_the_character_only_when_it_rewards(ScriptedShow how, string message, bool unlocked)
    {
        var m = Launch(s => s.Show(how, "no fill today"));
        BootAds(m);

        TapAdCharacterAndSettle(m);

        Assert.Equal(1, Service(m).showCount);
        Assert.Equal(message, m.ui.messageTxt.text);
        Assert.True(m.ui.messageObj.activeSelf);
        Assert.False(m.ui.messageConfirmObj.activeSelf);
        Assert.Equal(unlocked, m.ReadCharacters()[AdCharacter].unlocked);
        Assert.Equal(unlocked ? AdCharacter : 0, m.ReadMain().currentCharacter);
        Assert.Equal(unlocked ? "" : UIGame.WatchAdText, m.ui.charCost[AdCharacter].text);
        // A show error is logged with its own message; the other outcomes log nothing.
        Assert.Equal(how == ScriptedShow.Throws, m.host.logLines.Contains("no fill today"));
        // After the close the flags are idle again; a show error leaves the show marked as started.
        Assert.Equal(how == ScriptedShow.Throws, m.ads_.wasRewarded);
        Assert.False(m.ads_.rewardComplete);
    }

    [Fact]
    public void A_reward_gives_one_message_and_the_close_after_it_adds_none()
    {
        var m = Launch(s => s.Show(ScriptedShow.StaysOpen));
        BootAds(m);
        m.Click(() => m.ui.ButtonSelectChar(AdCharacter));
        m.host.RunFrames(2);
        Assert.True(m.ads_.wasRewarded);

        Service(m).RewardShowing();
        m.host.Step();
        Assert.Equal(UIGame.CharacterUnlockedText, m.ui.messageTxt.text);
        Assert.True(m.ads_.rewardComplete);
        m.ui.messageObj.SetActive(false);

        Service(m).CloseShowing();
        m.host.Step();
        Assert.False(m.ui.messageObj.activeSelf);
        Assert.False(m.ads_.wasRewarded);
        Assert.True(m.ReadCharacters()[AdCharacter].unlocked);
    }

    [Fact]
    public void Tapping_before_the_service_is_ready_fails_at_once_and_starts_nothing()
    {
        var m = Launch(s => s.releaseOnPump = false);
        m.Click(() => m.ads_.InitializeAds(false));
        m.host.Step();

        TapAdCharacterAndSettle(m);

        Assert.Equal(UIGame.UnlockFailedText, m.ui.messageTxt.text);
        Assert.Equal(0, Service(m).showCount);
        Assert.False(m.ads_.wasRewarded);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_once_and_every_tap_fails()
    {
        var m = Launch(s => s.InitializeFails("no network"));
        m.Click(() => m.ads_.InitializeAds(false));
        m.host.RunFrames(3);

        Assert.Equal(["Initialization Failed: no network"], m.host.logLines.Where(l => l.StartsWith("Initialization", StringComparison.Ordinal)));
        Assert.False(m.ads_.adsInitialized);
        Assert.Null(m.ads_.rewardedAd);
        Assert.Equal(0, Service(m).createCount);

        m.Click(m.ads_.CheckRewardedAd);
        TapAdCharacterAndSettle(m);
        Assert.Equal(0, Service(m).loadCount);
        Assert.Equal(1, Service(m).initializeCount);
        Assert.Equal(UIGame.UnlockFailedText, m.ui.messageTxt.text);
        Assert.False(m.ReadCharacters()[AdCharacter].unlocked);
    }

    [Theory]
    [InlineData(ScriptedLoad.FailsByEvent, 3, 2)]
    [InlineData(ScriptedLoad.FailsByTaskAndEvent, 3, 2)]
    // A load whose call ends in an error, without the failed-load event, is not retried.
    [InlineData(ScriptedLoad.FailsByTask, 1, 0)]
    public void Failed_loads_are_retried_twice_in_a_run_then_only_on_demand(ScriptedLoad how, int loads, int reloads)
    {
        var m = Launch(s =>
        {
            // One more failure than the game asks for unprompted; the next load succeeds.
            for (int i = 0; i < loads + 1; i++) s.Load(how);
        });
        m.Click(() => m.ads_.InitializeAds(false));
        m.host.RunFrames(20);

        var service = Service(m);
        Assert.Equal(loads, service.loadCount);
        Assert.Equal(reloads, m.ads_.reloadCounterR);
        Assert.Equal(AdState.Unloaded, m.ads_.rewardedAd!.adState);

        TapAdCharacterAndSettle(m);
        Assert.Equal(UIGame.UnlockFailedText, m.ui.messageTxt.text);
        Assert.Equal(0, service.showCount);

        // Opening the character select asks again: the demand load fails and is not retried, the next succeeds.
        m.Click(m.ads_.CheckRewardedAd);
        m.host.RunFrames(3);
        Assert.Equal(loads + 1, service.loadCount);
        Assert.Equal(reloads, m.ads_.reloadCounterR);
        m.Click(m.ads_.CheckRewardedAd);
        m.host.RunFrames(3);
        Assert.Equal(loads + 2, service.loadCount);
        Assert.Equal(AdState.Loaded, m.ads_.rewardedAd.adState);
    }

    [Fact]
    public void Asking_again_while_loading_starts_another_load_and_a_loaded_ad_is_left_alone()
    {
        var m = Launch(s => s.releaseOnPump = false);
        m.Click(() => m.ads_.InitializeAds(false));
        Service(m).ReleaseNext();
        m.host.RunFrames(2);
        Assert.Equal(AdState.Loading, m.ads_.rewardedAd!.adState);

        m.Click(m.ads_.CheckRewardedAd);
        Assert.Equal(2, Service(m).loadCount);

        Service(m).ReleaseAll();
        m.host.RunFrames(2);
        Assert.Equal(AdState.Loaded, m.ads_.rewardedAd.adState);
        m.Click(m.ads_.CheckRewardedAd);
        Assert.Equal(2, Service(m).loadCount);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false, "game-ios", "reward-android")]
    [InlineData(RuntimePlatform.Android, true, "game-android", "reward-android")]
    [InlineData(RuntimePlatform.IPhonePlayer, true, "game-android", "reward-ios")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "game-ios", "reward-desktop")]
    [InlineData(RuntimePlatform.WindowsPlayer, true, "game-android", "reward-desktop")]
    public void The_identifier_follows_the_setting_and_the_ad_unit_the_running_platform(
        RuntimePlatform platform, bool isAndroid, string gameId, string adUnit)
    {
        var m = Launch(platform: platform, isAndroid: isAndroid);
        BootAds(m);
        Assert.Equal(gameId, Service(m).lastGameId);
        Assert.Equal(adUnit, m.ads_.rewardedAd!.adUnitId);
        Assert.True(m.ads_.adsInitialized);
    }
}
