/*
 * Tests the path from the advertising service to a won character, with a scripted service in place
 * of a real one. Launch queues the service's answers, builds the rig and boots it, and the boot
 * starts the initialisation and, once that succeeds, the first load. The tests then open the
 * character select, tap the advertisement character and compare three places: the message on
 * screen, the saved characters and the counters of the service. Launch must come before anything
 * that reads the save, since it creates the save folder.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Ads;

public sealed class AdMediationTests : IDisposable
{
    const int AdCharacter = 15;
    /// <summary>
    /// Path of the button in the UI tree. The character's index appears twice, so for 15 it ends in
    /// Slot15/Character15.
    /// </summary>
    static readonly string AdSlot = $"CharacterSelect/Box/Slot{AdCharacter}/Character{AdCharacter}";

    /// <summary>
    /// Null until Launch runs, which is why Dispose tolerates null and the tests read it with a
    /// null-forgiving operator.
    /// </summary>
    SaveFiles? _save;

    public void Dispose() => _save?.Dispose();

    /// <summary>The game started on a scripted advertising service; the boot initialises it.</summary>
    GameRig Launch(Action<ScriptedAdService>? script = null, RuntimePlatform platform = RuntimePlatform.Headless, bool? isAndroid = null)
    {
        _save = new SaveFiles();
        // The boot is held back so that the script is in place and the platform flag can still be
        // changed before the initialisation reads them.
        var rig = new GameRig(dataPath: _save.dir, boot: false, platform: platform, ads: s =>
        {
            var service = new ScriptedAdService(s);
            script?.Invoke(service);
            return service;
        });
        // Null leaves the value the composed scene chose; only an explicit true or false replaces
        // it, and that has to happen before Boot.
        if (isAndroid is bool android) rig.parts.adMediation.isAndroid = android;
        rig.Boot();
        return rig;
    }

    static ScriptedAdService Service(GameRig rig) => (ScriptedAdService)rig.scene.ads;
    static AdMediation Ads(GameRig rig) => rig.parts.adMediation;

    /// <summary>
    /// The pattern is also false while no advertisement object exists yet, so this can be called
    /// straight after Launch. It gives up after 600 frames and fails with the given text.
    /// </summary>
    static void RunUntilLoaded(GameRig rig, string what) =>
        Assert.True(rig.host.RunUntil(() => Ads(rig).rewardedAd is { adState: AdState.Loaded }, 600), what);

    static void OpenScreen(GameRig rig)
    {
        rig.Press("MainMenu/Characters");
        Assert.True(rig.ui.panelCharSelect.activeSelf);
    }

    static void CloseScreen(GameRig rig)
    {
        // An open message is closed first, and only then the character select under it. Without a
        // message the first press is skipped.
        if (rig.ui.messageObj.activeSelf) rig.Press("Message/Box/Close");
        rig.Press("CharacterSelect/Box/Close");
        Assert.True(rig.ui.panelMainMenu.activeSelf);
    }

    /// <summary>Taps the advertisement character on the open character select and lets the outcome arrive.</summary>
    static void TapAdCharacterAndSettle(GameRig rig)
    {
        Assert.True(rig.ui.panelCharSelect.activeSelf);
        rig.Press(AdSlot);
        // The outcome reaches the UI through later frames, so the message and the save are read
        // only after a few have run.
        rig.host.RunFrames(5);
    }

    /// <summary>
    /// Each row holds how the show ends, the message expected and whether the character is
    /// unlocked. Only the reward followed by a close unlocks; closing early and throwing share the
    /// same failure message.
    /// </summary>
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
        // The error text is passed for all three outcomes but should reach the log only when the
        // show throws, which is checked further down.
        var rig = Launch(s => s.Show(how, "no fill today"));
        RunUntilLoaded(rig, "the first load");
        OpenScreen(rig);
        Assert.Equal(UIGame.WatchAdText, rig.ui.charCost[AdCharacter].text);

        TapAdCharacterAndSettle(rig);

        Assert.Equal(1, Service(rig).showCount);
        Assert.Equal(message, rig.ui.messageTxt.text);
        Assert.True(rig.ui.messageObj.activeSelf);
        Assert.False(rig.ui.messageConfirmObj.activeSelf);
        Assert.Equal(unlocked, _save!.ReadCharacters()[AdCharacter].unlocked);
        // The save starts with character 0 selected, so a failed show must leave 0 and a rewarded
        // one must select 15 as well as unlock it.
        Assert.Equal(unlocked ? AdCharacter : 0, _save.ReadMain().currentCharacter);
        Assert.Equal(unlocked ? "" : UIGame.WatchAdText, rig.ui.charCost[AdCharacter].text);
        // The highlight is moved by changing its parent, so its parent tells which character's
        // button is marked.
        Assert.Same(rig.ui.btnCharacterSelect[unlocked ? AdCharacter : 0].transform, rig.ui.charSelectHighlight.transform.parent);
        // A show error is logged with its own message; the other outcomes log nothing.
        Assert.Equal(how == ScriptedShow.Throws, rig.host.logLines.Contains("no fill today"));
        // After the close the flags are idle again; a show error leaves the show marked as started.
        Assert.Equal(how == ScriptedShow.Throws, Ads(rig).wasRewarded);
        Assert.False(Ads(rig).rewardComplete);
    }

    [Fact]
    public void A_reward_gives_one_message_and_the_close_after_it_adds_none()
    {
        // The show is left open so that the reward and the close can be sent by hand, one step
        // apart, and the effect of each seen alone.
        var rig = Launch(s => s.Show(ScriptedShow.StaysOpen));
        RunUntilLoaded(rig, "the first load");
        OpenScreen(rig);
        rig.Press(AdSlot);
        rig.host.RunFrames(2);
        Assert.True(Ads(rig).wasRewarded);
        // The show has started but nothing has been decided, so no message may appear yet.
        Assert.False(rig.ui.messageObj.activeSelf);

        Service(rig).RewardShowing();
        rig.host.Step();
        Assert.Equal(UIGame.CharacterUnlockedText, rig.ui.messageTxt.text);
        Assert.True(Ads(rig).rewardComplete);
        // The message is dismissed before the advertisement closes; a second message raised by the
        // close would then be visible as the panel opening again.
        rig.Press("Message/Box/Close");
        Assert.False(rig.ui.messageObj.activeSelf);

        Service(rig).CloseShowing();
        rig.host.Step();
        Assert.False(rig.ui.messageObj.activeSelf);
        Assert.False(Ads(rig).wasRewarded);
        Assert.True(_save!.ReadCharacters()[AdCharacter].unlocked);
        Assert.Equal(AdCharacter, _save.ReadMain().currentCharacter);
    }

    [Fact]
    public void Tapping_before_the_service_is_ready_fails_at_once_and_starts_nothing()
    {
        // With the release on pump off, the initialisation is requested but its answer never
        // arrives, which keeps the mediation in its not-ready state for the whole test.
        var rig = Launch(s => s.releaseOnPump = false);
        Assert.Equal(1, Service(rig).initializeCount);
        Assert.False(Ads(rig).adsInitialized);
        OpenScreen(rig);

        TapAdCharacterAndSettle(rig);

        Assert.Equal(UIGame.UnlockFailedText, rig.ui.messageTxt.text);
        // Neither opening the screen nor tapping may create, load or show an advertisement before
        // the initialisation has finished.
        Assert.Equal((0, 0, 0), (Service(rig).createCount, Service(rig).loadCount, Service(rig).showCount));
        Assert.False(Ads(rig).wasRewarded);
        Assert.False(_save!.ReadCharacters()[AdCharacter].unlocked);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_once_and_every_tap_fails()
    {
        var rig = Launch(s => s.InitializeFails("no network"));
        rig.host.RunFrames(3);

        Assert.Equal(["Initialization Failed: no network"], rig.host.logLines.Where(l => l.StartsWith("Initialization", StringComparison.Ordinal)));
        Assert.False(Ads(rig).adsInitialized);
        Assert.Null(Ads(rig).rewardedAd);
        Assert.Equal(0, Service(rig).createCount);

        // Two rounds show that a failed tap leaves the screen usable and that no later opening or
        // tap tries the initialisation or a load again.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            OpenScreen(rig);
            TapAdCharacterAndSettle(rig);
            Assert.Equal(UIGame.UnlockFailedText, rig.ui.messageTxt.text);
            CloseScreen(rig);
        }
        Assert.Equal(0, Service(rig).loadCount);
        Assert.Equal(1, Service(rig).initializeCount);
        Assert.False(_save!.ReadCharacters()[AdCharacter].unlocked);
    }

    [Theory]
    [InlineData(ScriptedLoad.FailsByEvent, 3, 2)]
    [InlineData(ScriptedLoad.FailsByTaskAndEvent, 3, 2)]
    // A load whose call ends in an error, without the failed-load event, is not retried.
    [InlineData(ScriptedLoad.FailsByTask, 1, 0)]
    public void Failed_loads_are_retried_twice_in_a_run_then_only_on_demand(ScriptedLoad how, int loads, int reloads)
    {
        // The script must be queued before the boot, because the first load starts during it. For
        // the event rows that is 4 failures: the first load, its 2 retries and the one asked for
        // by opening the screen. For the task-only row it is 2: the first load and the one on
        // opening.
        var rig = Launch(s =>
        {
            // One more failure than the game asks for unprompted; the next load succeeds.
            for (int i = 0; i < loads + 1; i++) s.Load(how);
        });
        // Enough frames for the retries to run out, so that the count below is final and not a
        // moment in between.
        rig.host.RunFrames(20);

        var service = Service(rig);
        Assert.Equal(loads, service.loadCount);
        Assert.Equal(reloads, Ads(rig).reloadCounterR);
        Assert.Equal(AdState.Unloaded, Ads(rig).rewardedAd!.adState);

        // Opening the character select asks again: that load fails and is not retried, so the tap fails.
        OpenScreen(rig);
        rig.host.RunFrames(3);
        Assert.Equal(loads + 1, service.loadCount);
        Assert.Equal(reloads, Ads(rig).reloadCounterR);
        Assert.Equal(AdState.Unloaded, Ads(rig).rewardedAd!.adState);
        TapAdCharacterAndSettle(rig);
        Assert.Equal(UIGame.UnlockFailedText, rig.ui.messageTxt.text);
        Assert.Equal(0, service.showCount);
        // The tap itself requests no load; only opening the screen does.
        Assert.Equal(loads + 1, service.loadCount);

        // The next opening loads the advertisement, and the character can be won.
        CloseScreen(rig);
        OpenScreen(rig);
        rig.host.RunFrames(3);
        // The queue of failures is now used up. In the event rows this is load 5 and in the
        // task-only row load 3, and it succeeds even though the retry counter was not cleared by
        // the earlier opening.
        Assert.Equal(loads + 2, service.loadCount);
        Assert.Equal(AdState.Loaded, Ads(rig).rewardedAd!.adState);
        TapAdCharacterAndSettle(rig);
        Assert.Equal(1, service.showCount);
        Assert.Equal(UIGame.CharacterUnlockedText, rig.ui.messageTxt.text);
        Assert.True(_save!.ReadCharacters()[AdCharacter].unlocked);
    }

    [Fact]
    public void Opening_the_screen_while_loading_starts_another_load_and_a_loaded_ad_is_left_alone()
    {
        var rig = Launch(s => s.releaseOnPump = false);
        // Releases one pending answer only, so the initialisation completes while the load that it
        // sets off stays pending.
        Service(rig).ReleaseNext(); // the initialisation
        rig.host.RunFrames(2);
        Assert.Equal(AdState.Loading, Ads(rig).rewardedAd!.adState);
        Assert.Equal(1, Service(rig).loadCount);

        OpenScreen(rig);
        // A load still in progress does not stop the opening from asking for another, so the count
        // goes from 1 to 2.
        Assert.Equal(2, Service(rig).loadCount);

        Service(rig).ReleaseAll();
        rig.host.RunFrames(2);
        Assert.Equal(AdState.Loaded, Ads(rig).rewardedAd!.adState);
        CloseScreen(rig);
        OpenScreen(rig);
        // Once loaded, opening the screen again requests nothing and the count stays at 2.
        Assert.Equal(2, Service(rig).loadCount);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false, "ios", "android")]
    [InlineData(RuntimePlatform.Android, true, "android", "android")]
    [InlineData(RuntimePlatform.IPhonePlayer, true, "android", "ios")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "ios", "desktop")]
    [InlineData(RuntimePlatform.WindowsPlayer, true, "android", "desktop")]
    public void The_identifier_follows_the_setting_and_the_ad_unit_the_running_platform(
        RuntimePlatform platform, bool isAndroid, string gameId, string adUnit)
    {
        // Several rows make the flag disagree with the platform on purpose. With Android and
        // false, the identifier must be the iOS one while the ad unit is still the Android one,
        // which proves that the two choices are independent.
        var rig = Launch(platform: platform, isAndroid: isAndroid);
        RunUntilLoaded(rig, "the first load");
        var ads = Ads(rig);
        // The scene gives every identifier and ad unit a value of its own, so each choice shows.
        string[] ids = [ads.gameIDAndroid, ads.gameIdIOS];
        string[] units = [ads.rewardAndroidAd, ads.rewardIosAd, ads.rewardDesktopAd];
        Assert.All(ids.Concat(units), v => Assert.False(string.IsNullOrEmpty(v)));
        // The comparisons below would pass for a wrong choice if two of the five values were
        // equal, so their distinctness is checked first.
        Assert.Equal(5, ids.Concat(units).Distinct().Count());

        Assert.Equal(gameId == "android" ? ads.gameIDAndroid : ads.gameIdIOS, Service(rig).lastGameId);
        // Platforms other than Android and iOS fall to the desktop unit.
        string unit = adUnit switch { "android" => ads.rewardAndroidAd, "ios" => ads.rewardIosAd, _ => ads.rewardDesktopAd };
        Assert.Equal(unit, ads.rewardedAd!.adUnitId);
        Assert.True(ads.adsInitialized);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    public void The_scene_chooses_the_identifier_of_its_platform(RuntimePlatform platform, bool isAndroid)
    {
        // No flag is passed, so this reads what the scene itself set: false on iOS and true on
        // Android and on Linux.
        var rig = Launch(platform: platform);
        Assert.Equal(isAndroid, Ads(rig).isAndroid);
    }
}
