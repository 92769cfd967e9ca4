/*
 * Tests ScriptedAdService, whose load and show outcomes are queued by the test. A request changes
 * the ad's state or is held, and its outcome is delivered when a frame is stepped, so the tests
 * alternate between calls and steps. AdLog collects the events, which are compared with the tasks
 * and with adState. Release and showing controls let a test decide when a held outcome or an open
 * ad moves on.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Ads;

/// <summary>The scripted service plays its queue back faithfully, so tests of the game can trust what it reports.</summary>
public sealed class ScriptedAdTests : IDisposable
{
    readonly AdScene _a = new(s => new ScriptedAdService(s));
    readonly ScriptedAdService _ads;
    readonly AdLog _log;

    public ScriptedAdTests()
    {
        _ads = _a.Service<ScriptedAdService>();
        _log = new AdLog(_a.scene);
    }

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// A failure may reach the game through the task, the event or both. With FailsByEvent the task
    /// does not fault, so a caller that awaits it alone would miss the failure.
    /// </summary>
    [Theory]
    [InlineData(ScriptedLoad.Succeeds, 0, false, AdState.Loaded)]
    [InlineData(ScriptedLoad.FailsByTask, 0, true, AdState.Unloaded)]
    [InlineData(ScriptedLoad.FailsByEvent, 1, false, AdState.Unloaded)]
    [InlineData(ScriptedLoad.FailsByTaskAndEvent, 1, true, AdState.Unloaded)]
    public void A_load_ends_as_scripted(ScriptedLoad how, int failedLoadEvents, bool faulted, AdState after)
    {
        var ad = AdContractTests.Initialised(_a);
        _log.Watch(ad);
        _ads.Load(how, "no fill");
        var load = ad.LoadAsync();
        // The state changes within the call itself, before any frame has run.
        Assert.Equal(AdState.Loading, ad.adState);
        _a.host.RunFrames(3);

        Assert.Equal(failedLoadEvents, _log.entries.Count(e => e == "failed load"));
        Assert.Equal(faulted, load.IsFaulted);
        if (faulted) Assert.Equal("no fill", Assert.IsType<AdLoadException>(load.Exception!.InnerException).Message);
        Assert.Equal(after, ad.adState);
    }

    [Fact]
    public void A_failed_load_event_that_reloads_starts_a_fresh_load_each_time()
    {
        var ad = AdContractTests.Initialised(_a);
        _log.Watch(ad);
        int reloads = 0;
        ad.OnFailedLoad += (_, _) =>
        {
            // The cap of 5 is not reached here, since the queue holds three failures; it would
            // stop an endless reload if failures kept coming.
            if (reloads++ < 5) _ = ad.LoadAsync();
        };
        _ads.Load(ScriptedLoad.FailsByEvent).Load(ScriptedLoad.FailsByEvent).Load(ScriptedLoad.FailsByEvent);
        _ = ad.LoadAsync();
        _a.host.RunFrames(10);

        // Three failures, one event each; the reload after the third finds the queue empty and succeeds.
        Assert.Equal(["failed load", "failed load", "failed load"], _log.entries);
        // The first load and the three reloads made by the handler.
        Assert.Equal(4, _ads.loadCount);
        Assert.Equal(AdState.Loaded, ad.adState);
    }

    [Fact]
    public void Held_outcomes_wait_for_the_test_and_then_for_the_next_pump()
    {
        // Must be set before the request, so that the outcome is held instead of arriving with the
        // next frame.
        _ads.releaseOnPump = false;
        var init = _ads.InitializeAsync(new AdInitializationOptions { gameId = "ios-id" });
        _a.host.RunFrames(30);
        Assert.False(init.IsCompleted);
        Assert.Equal(1, _ads.heldCount);

        // Releasing lets the outcome go but does not deliver it; the task completes in the next
        // step.
        _ads.ReleaseNext();
        Assert.False(init.IsCompleted);
        _a.host.Step();
        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal("ios-id", _ads.lastGameId);

        var ad = _ads.CreateRewardedAd("android-unit");
        _log.Watch(ad);
        _ = ad.LoadAsync();
        _a.host.RunFrames(5);
        Assert.Equal(AdState.Loading, ad.adState);
        _ads.ReleaseAll();
        _a.host.Step();
        Assert.Equal(AdState.Loaded, ad.adState);
        // Nothing is held any more, and releasing from an empty queue throws instead of passing
        // silently.
        Assert.Throws<InvalidOperationException>(() => _ads.ReleaseNext());
    }

    [Fact]
    public void A_show_that_stays_open_rewards_and_closes_when_the_test_says_once_each()
    {
        var ad = AdContractTests.Initialised(_a);
        _log.Watch(ad);
        _ = ad.LoadAsync();
        _a.host.Step();
        _ads.Show(ScriptedShow.StaysOpen);
        var show = ad.ShowAsync(new RewardedAdShowOptions());
        _a.host.RunFrames(20);
        // The show's task is done while the ad is still open, so it tells nothing about the reward
        // or the close.
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(AdState.Showing, ad.adState);
        Assert.Empty(_log.entries);

        // The second call must not add a second reward. Both wait for the next frame, so the log
        // is still empty right after them.
        _ads.RewardShowing();
        _ads.RewardShowing();
        Assert.Empty(_log.entries);
        _a.host.Step();
        _ads.CloseShowing();
        _a.host.Step();

        Assert.Equal(["rewarded", "closed"], _log.entries);
        Assert.Equal(AdState.Unloaded, ad.adState);
        // With no ad showing there is nothing to close, and the call throws.
        Assert.Throws<InvalidOperationException>(() => _ads.CloseShowing());
    }

    [Fact]
    public void A_load_asked_for_while_showing_starts_once_the_ad_is_closed()
    {
        var ad = AdContractTests.Initialised(_a);
        _ = ad.LoadAsync();
        _a.host.Step();
        _ads.Show(ScriptedShow.StaysOpen);
        _ = ad.ShowAsync(new RewardedAdShowOptions { autoReload = false });
        _a.host.Step();

        // The request is kept while the ad shows. Closing takes one step and turns the state to
        // Loading; the step after that finishes the load and completes this same task.
        var load = ad.LoadAsync();
        _a.host.RunFrames(5);
        Assert.False(load.IsCompleted);
        Assert.Equal(AdState.Showing, ad.adState);
        _ads.CloseShowing();
        _a.host.Step();
        Assert.Equal(AdState.Loading, ad.adState);
        _a.host.Step();
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(AdState.Loaded, ad.adState);
    }

    [Fact]
    public void A_show_error_faults_the_show_with_its_message_and_no_close_follows()
    {
        var ad = AdContractTests.Initialised(_a);
        _log.Watch(ad);
        _ = ad.LoadAsync();
        _a.host.Step();
        _ads.Show(ScriptedShow.Throws, "video broken");
        var show = ad.ShowAsync(new RewardedAdShowOptions { autoReload = true });
        _a.host.RunFrames(5);

        Assert.Equal("video broken", Assert.IsType<AdShowException>(show.Exception!.InnerException).Message);
        Assert.Empty(_log.entries);
        // The ad that failed to show remains loaded and can be shown again; autoReload starts no
        // new load because no close happened.
        Assert.Equal(AdState.Loaded, ad.adState);
        // The failed attempt counts as a show.
        Assert.Equal(1, _ads.showCount);
    }
}
