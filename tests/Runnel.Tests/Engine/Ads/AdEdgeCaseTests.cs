/*
 * Plays the game's side of the ad boundary with a small behaviour, Mediation, against a
 * ScriptedAdService. A test queues calls in Mediation.next, its Update runs them in the next
 * frame, and later frames deliver the service's answers and events. The tests then compare the
 * messages shown to the player with the service's call counts. Outcomes have to be scripted before
 * the call that uses them.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Ads;

/// <summary>
/// The game's use of ads, written here the way a behaviour would, so the boundary is checked against the cases the
/// game must get right: the character select's taps, rewards, closes and load retries.
/// </summary>
public sealed class AdEdgeCaseTests : IDisposable
{
    sealed class Mediation : Behaviour
    {
        public readonly List<string> messages = new();
        public IRewardedAd? rewardedAd;
        public bool adsInitialized;
        /// <summary>
        /// _wasRewarded is set when a show starts, not when a reward comes; _rewardComplete marks
        /// the reward. AdClosed reads both and clears them for the next show.
        /// </summary>
        bool _wasRewarded, _rewardComplete;
        /// <summary>
        /// Counts retries over the life of the object; nothing here resets it, so later failures
        /// get no new retries once it reaches ReloadMax.
        /// </summary>
        int _reloadCounterR;
        const int ReloadMax = 2;
        // What the test asks for runs inside the next frame, as the game's own calls do.
        public readonly Queue<Action> next = new();

        protected override void Update()
        {
            while (next.Count > 0) next.Dequeue()();
        }

        /// <summary>
        /// The task can be dropped because Initialize catches every exception and logs it.
        /// </summary>
        public void InitializeAds() => _ = Initialize();

        async Task Initialize()
        {
            try
            {
                await Ads.InitializeAsync(new AdInitializationOptions { gameId = "game" });
                adsInitialized = true;
                rewardedAd = Ads.CreateRewardedAd("unit");
                // The handlers are attached before the first load, so even that load's failure
                // reaches the retry code.
                rewardedAd.OnClosed += (_, _) => AdClosed();
                rewardedAd.OnFailedLoad += (sender, _) => AdFailedToLoad(sender);
                rewardedAd.OnUserRewarded += (_, _) => UserRewarded();
                _ = LoadRewardedAd();
            }
            catch (Exception e)
            {
                Debug.Log("Initialization Failed: " + e.Message);
            }
        }

        async Task LoadRewardedAd()
        {
            try { await rewardedAd!.LoadAsync(); }
            catch (AdLoadException) { } // retries come from the failed-load event alone
        }

        void AdFailedToLoad(object? sender)
        {
            // Events of any other ad are ignored. With ReloadMax 2, the first and second failures
            // each start a load and the third returns here, which makes three loads in all.
            if (sender != rewardedAd || _reloadCounterR >= ReloadMax) return;
            _reloadCounterR++;
            _ = LoadRewardedAd();
        }

        public void CheckRewardedAd()
        {
            // adsInitialized guards the use of rewardedAd, which is null until then. A state of
            // Loading also passes this test, so a load may be asked for while one is running.
            if (adsInitialized && rewardedAd!.adState != AdState.Loaded) _ = LoadRewardedAd();
        }

        public void ShowRewardedAd() => _ = Show();

        async Task Show()
        {
            // Covers a tap before the initialisation, when there is no ad yet, as well as one
            // during a load or after a failed one.
            if (rewardedAd == null || rewardedAd.adState != AdState.Loaded)
            {
                messages.Add("Unlock Failed");
                return;
            }
            // Set before the await, because AdClosed ignores a close that comes without it.
            _wasRewarded = true;
            try { await rewardedAd.ShowAsync(new RewardedAdShowOptions { autoReload = true }); }
            catch (AdShowException e)
            {
                messages.Add("Unlock Failed");
                Debug.Log(e.Message);
            }
        }

        void UserRewarded()
        {
            _rewardComplete = true;
            messages.Add("Character Unlocked");
        }

        void AdClosed()
        {
            // Relies on the reward coming before the close: a rewarded show has its message
            // already and adds none here, while an early close adds the failure.
            if (!_wasRewarded) return;
            if (!_rewardComplete) messages.Add("Unlock Failed");
            _wasRewarded = _rewardComplete = false;
        }
    }

    readonly AdScene _a = new(s => new ScriptedAdService(s));
    readonly ScriptedAdService _ads;
    readonly Mediation _m;

    public AdEdgeCaseTests()
    {
        _ads = _a.Service<ScriptedAdService>();
        _m = _a.scene.CreateObject("GameControl").AddComponent<Mediation>();
        _a.host.Step();
    }

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// The first frame runs InitializeAds; the others leave room for the answers to the
    /// initialisation and to the load it starts.
    /// </summary>
    void BootAndLoad()
    {
        _m.next.Enqueue(_m.InitializeAds);
        _a.host.RunFrames(3);
        Assert.Equal(AdState.Loaded, _m.rewardedAd!.adState);
    }

    [Fact]
    public void A_tap_before_the_initialisation_has_finished_fails_and_starts_nothing()
    {
        // Holds the service's answers back, so the initialisation stays open and rewardedAd stays
        // null when the tap comes.
        _ads.releaseOnPump = false;
        _m.next.Enqueue(_m.InitializeAds);
        _a.host.RunFrames(3);
        _m.next.Enqueue(_m.ShowRewardedAd);
        _a.host.RunFrames(3);

        Assert.Equal(["Unlock Failed"], _m.messages);
        Assert.Equal((1, 0, 0, 0), (_ads.initializeCount, _ads.createCount, _ads.loadCount, _ads.showCount));
    }

    /// <summary>
    /// Each outcome takes another path to its single message: UserRewarded, AdClosed without a
    /// reward, or the catch in Show.
    /// </summary>
    [Theory]
    [InlineData(ScriptedShow.RewardThenClose, "Character Unlocked")]
    [InlineData(ScriptedShow.CloseEarly, "Unlock Failed")]
    [InlineData(ScriptedShow.Throws, "Unlock Failed")]
    public void A_show_gives_exactly_one_message(ScriptedShow how, string message)
    {
        BootAndLoad();
        _ads.Show(how, "video broken");
        _m.next.Enqueue(_m.ShowRewardedAd);
        _a.host.RunFrames(5);

        Assert.Equal([message], _m.messages);
        Assert.Equal(how == ScriptedShow.Throws, _a.host.logLines.Contains("video broken"));
        // After a real show the ad reloads itself (no call of the game's); after a show error it is still loaded.
        Assert.Equal(AdState.Loaded, _m.rewardedAd!.adState);
        // The one load is from BootAndLoad; the automatic reload does not go through LoadAsync and
        // is not counted.
        Assert.Equal(1, _ads.loadCount);
    }

    [Fact]
    public void Three_failed_loads_after_start_up_retry_twice_then_wait_for_the_character_select()
    {
        _ads.Load(ScriptedLoad.FailsByEvent).Load(ScriptedLoad.FailsByEvent).Load(ScriptedLoad.FailsByEvent);
        _m.next.Enqueue(_m.InitializeAds);
        _a.host.RunFrames(10);
        Assert.Equal(3, _ads.loadCount);
        Assert.Equal(AdState.Unloaded, _m.rewardedAd!.adState);

        // Both calls run in the same Update in this order, so the tap still finds the ad unloaded.
        // The check then makes the fourth load, which succeeds because the three scripted failures
        // are used up.
        _m.next.Enqueue(_m.ShowRewardedAd);
        _m.next.Enqueue(_m.CheckRewardedAd); // the character select opens
        _a.host.RunFrames(3);
        Assert.Equal(["Unlock Failed"], _m.messages);
        Assert.Equal(4, _ads.loadCount);
        Assert.Equal(AdState.Loaded, _m.rewardedAd.adState);
    }

    [Fact]
    public void Opening_the_character_select_while_loading_asks_for_another_load()
    {
        _ads.releaseOnPump = false;
        _m.next.Enqueue(_m.InitializeAds);
        _a.host.Step();
        // Releases only the initialisation's answer. The load that follows from it is held again,
        // which keeps the ad in Loading.
        _ads.ReleaseNext();
        _a.host.RunFrames(2);
        Assert.Equal(AdState.Loading, _m.rewardedAd!.adState);

        _m.next.Enqueue(_m.CheckRewardedAd);
        _a.host.Step();
        Assert.Equal(2, _ads.loadCount);
        _ads.ReleaseAll();
        _a.host.RunFrames(2);
        Assert.Equal(AdState.Loaded, _m.rewardedAd.adState);
        Assert.Equal(0, _ads.heldCount); // the second load joined the first
    }

    [Fact]
    public void Without_an_advertising_service_every_ad_tap_fails()
    {
        // A scene of its own, because the shared one always has the scripted service.
        using var a = new AdScene(ads: null);
        var m = a.scene.CreateObject("GameControl").AddComponent<Mediation>();
        a.host.Step();
        m.next.Enqueue(m.InitializeAds);
        a.host.RunFrames(3);
        // Does nothing here: adsInitialized is still false, so the missing ad is not touched and
        // only the tap gives a message.
        m.next.Enqueue(m.CheckRewardedAd);
        m.next.Enqueue(m.ShowRewardedAd);
        a.host.RunFrames(3);

        Assert.Equal(["Initialization Failed: " + UnavailableAdService.FailureMessage], a.host.logLines);
        Assert.False(m.adsInitialized);
        Assert.Equal(["Unlock Failed"], m.messages);
    }
}
