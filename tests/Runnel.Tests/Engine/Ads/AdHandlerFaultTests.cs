/*
 * Checks that exceptions thrown by a game's ad handlers do not disturb the ad's own state. The
 * scripted service plays back one failing and one succeeding load, and the test steps frames after
 * every request because outcomes arrive in the frame loop.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Ads;

public class AdHandlerFaultTests
{
    [Fact]
    public void Handlers_that_throw_are_logged_and_leave_the_ad_whole()
    {
        using var t = new TempScene(ads: s => new ScriptedAdService(s));
        var service = (ScriptedAdService)t.scene.ads;
        // Loads take their outcomes from this queue in order: the first raises the failed-load
        // event, the second yields an ad that can be shown.
        service.Load(ScriptedLoad.FailsByEvent).Load(ScriptedLoad.Succeeds);
        var init = service.InitializeAsync(new AdInitializationOptions { gameId = "g" });
        t.host.RunFrames(2);
        Assert.True(init.IsCompletedSuccessfully);

        var ad = service.CreateRewardedAd("unit");
        ad.OnFailedLoad += (_, _) => throw new InvalidOperationException("failed-load handler broke");
        ad.OnUserRewarded += (_, _) => throw new InvalidOperationException("reward handler broke");
        int closes = 0;
        ad.OnClosed += (_, _) => closes++;

        var failedLoad = ad.LoadAsync();
        t.host.RunFrames(2);
        Assert.True(failedLoad.IsCompleted, "the load's task ended although its handler threw");
        Assert.Equal(AdState.Unloaded, ad.adState);

        var load = ad.LoadAsync();
        t.host.RunFrames(2);
        Assert.Equal(AdState.Loaded, ad.adState);
        ad.ShowAsync(new RewardedAdShowOptions());
        t.host.RunFrames(4);
        Assert.Equal(1, closes); // the close still came after the reward handler threw
        Assert.NotEqual(AdState.Showing, ad.adState);
        // One line for each throwing handler, so neither exception is lost or logged twice.
        Assert.Equal(2, t.host.logLines.Count(l => l.Contains("handler broke")));
    }
}
