/*
 * Composes the showcase scene in a TempScene, drives it through the host with taps and frames, and
 * checks the state object that Compose returned, the recorded sounds and the log. Compose has to
 * run first, because the taps find their buttons by object name.
 */
using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Tests.Desktop;

public class ShowcaseSceneTests
{
    /// <summary>
    /// Taps are given in screen coordinates, so the centre of the rectangle is converted from
    /// canvas space. An unknown name or an object without a RectTransform throws here.
    /// </summary>
    static Vector2 ScreenCentre(Scene scene, string name) =>
        scene.ui.CanvasToScreen(scene.Find(name)!.GetComponent<RectTransform>()!.worldRect.center);

    [Fact]
    public void Bodies_land_the_flag_fires_its_event_and_the_button_plays_its_sound()
    {
        using var t = new TempScene(seed: 5);
        var state = ShowcaseScene.Compose(t.scene);
        // The tap is booked for frame 400 before any frame runs, so it falls within the 600
        // frames, or 10 s, that follow.
        t.host.Tap(400, ScreenCentre(t.scene, "Button"), holdFrames: 3);
        t.host.RunFrames(600);

        Assert.True(state.landings >= 3, $"only {state.landings} landings in 10 s");
        Assert.InRange(state.flagDrops, 4, 5);                     // one event per 2 s pass of the looping clip
        Assert.Equal(1, state.clicks);
        Assert.Equal("Clicks: 1", state.clicksText.text);
        var heard = t.scene.audio.recorded.Select(r => r.clip).ToList();
        Assert.Contains("Land", heard);
        Assert.Single(heard, "UIClick");
        Assert.All(state.bodies, b => Assert.True(b.transform.position.Y > -5f));
        Assert.Empty(t.host.logLines);
    }

    [Fact]
    public void The_ad_button_shows_a_rewarded_ad_and_counts_the_reward()
    {
        using var t = new TempScene(ads: s => new ScriptedAdService(s));
        var state = ShowcaseScene.Compose(t.scene);
        Assert.True(t.host.RunUntil(() => state.adText.text == "Tap to watch", 30), state.adText.text);
        t.host.Tap(t.host.frame, ScreenCentre(t.scene, "AdButton"), holdFrames: 2);
        Assert.True(t.host.RunUntil(() => state.rewards == 1, 30));
        // RunUntil stops as soon as the reward is counted, when the show may still be under way,
        // so a few more frames run before the label is read.
        t.host.RunFrames(3);
        Assert.Equal("Rewards: 1", state.adText.text);
        Assert.Equal(1, ((ScriptedAdService)t.scene.ads).showCount);
    }

    [Fact]
    public void Without_an_ad_service_the_showcase_says_so_and_goes_on()
    {
        using var t = new TempScene();
        var state = ShowcaseScene.Compose(t.scene);
        t.host.RunFrames(5);
        Assert.StartsWith("Ads: ", state.adText.text);
        t.host.Tap(t.host.frame, ScreenCentre(t.scene, "AdButton"));
        t.host.RunFrames(5);
        Assert.Equal(0, state.rewards);
        Assert.Empty(t.host.logLines);
    }
}
