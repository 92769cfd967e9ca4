/*
 * Drives a HouseAdService through a headless scene with taps and counted frames, and checks the
 * overlay, the countdown, the reward, skipping and per-frame allocation. The constructor puts a
 * full-screen game button in the scene, so _gameTaps shows which taps got past the ad. LoadedAd
 * brings an ad to Loaded with an AdLog attached, and ShowOnScreen then puts it up. That order
 * matters, since the tests read the overlay's canvas, buttons and text from the service only after
 * a show.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Ads;

/// <summary>The house ad as a player meets it: a promotion over the game that only its own controls answer.</summary>
public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second the load takes 30 frames and the countdown 300. The frame counts and
    /// the "Reward in 5" texts in the tests below depend on these two values.
    /// </summary>
    readonly AdScene _a = new(s => new HouseAdService(s, AdKinds.Look) { loadSeconds = 0.5f, rewardSeconds = 5f });
    readonly HouseAdService _house;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list starts empty every
    /// time.
    /// </summary>
    readonly List<string> _gameTaps = new();
    readonly Button _gameButton;

    public HouseAdTests()
    {
        _house = _a.Service<HouseAdService>();
        // The game's own interface: a high canvas with a button over the whole screen.
        var canvas = _a.scene.CreateObject("Game UI").AddComponent<Canvas>();
        // A high order makes the ad prove itself: its canvas has to sort above 500 to cover this
        // one.
        canvas.sortingOrder = 500;
        var go = _a.scene.CreateObject("Play", canvas.transform);
        // Stretched over the whole screen, the button records a tap at any position that nothing
        // above it takes.
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>();
        _gameButton = go.AddComponent<Button>();
        _gameButton.onClick.AddListener(() => _gameTaps.Add("play"));
    }

    public void Dispose() => _a.Dispose();

    static readonly Vector2 Middle = new(270f, 480f);

    /// <summary>
    /// The log is attached before the load starts, so a failed load would appear in its entries as
    /// well. The ad is handed back only once it is Loaded, which ShowOnScreen needs.
    /// </summary>
    IRewardedAd LoadedAd(AdLog log)
    {
        var ad = AdContractTests.Initialised(_a);
        log.Watch(ad);
        var load = ad.LoadAsync();
        _a.RunUntil(() => load.IsCompleted, what: "the load");
        Assert.Equal(AdState.Loaded, ad.adState);
        return ad;
    }

    /// <summary>
    /// The show task completes within one frame, when the ad is up, not when the player closes it.
    /// With autoReload the ad goes back to Loading after closing; without it, it ends as Unloaded.
    /// </summary>
    void ShowOnScreen(IRewardedAd ad, bool autoReload = true)
    {
        var show = ad.ShowAsync(new RewardedAdShowOptions { autoReload = autoReload });
        _a.host.Step();
        Assert.True(show.IsCompletedSuccessfully);
        Assert.True(_house.isShowing);
    }

    [Fact]
    public void The_overlay_stops_taps_for_the_game_and_skipping_closes_without_a_reward()
    {
        var log = new AdLog(_a.scene);
        var ad = LoadedAd(log);
        _a.TapNow(Middle);
        Assert.Equal(["play"], _gameTaps); // the game's button works before the ad

        ShowOnScreen(ad);
        Assert.Same(_house.canvas, _a.scene.ui.canvases[^1]);
        Assert.True(_house.canvas!.sortingOrder > 500);
        _a.TapNow(Middle);
        _a.TapNow(new Vector2(5f, 5f)); // a corner, outside the card
        Assert.Equal(["play"], _gameTaps);
        // The close control is not yet live; a tap on it does nothing.
        Assert.False(_house.closeButton!.interactable);
        _a.TapNow(_a.ScreenCentre(_house.closeButton));
        // Still no entry: neither the taps on the overlay nor the one on the dead close control
        // ended the ad or earned the reward.
        Assert.Empty(log.entries);

        _a.TapNow(_a.ScreenCentre(_house.skipButton!));
        Assert.Equal(["closed"], log.entries);
        Assert.False(_house.isShowing);
        Assert.DoesNotContain(_house.canvas, _a.scene.ui.canvases);
        // No reward turns up later either, and the game's button works again.
        _a.host.RunFrames(400);
        // The 400 frames just run outlast the 300 of the countdown, so a countdown still going
        // after the skip would have logged its reward by now.
        Assert.Equal(["closed"], log.entries);
        _a.TapNow(Middle);
        Assert.Equal(["play", "play"], _gameTaps);
    }

    [Fact]
    public void Watching_to_the_end_rewards_then_the_close_control_closes()
    {
        var log = new AdLog(_a.scene);
        var ad = LoadedAd(log);
        ShowOnScreen(ad, autoReload: false);

        // The default budget of 600 frames is 10 seconds, twice the countdown.
        _a.RunUntil(() => log.entries.Count > 0, what: "the reward");
        Assert.Equal(["rewarded"], log.entries);
        Assert.True(_house.closeButton!.interactable);
        Assert.False(_house.skipButton!.gameObject.activeSelf);
        Assert.Equal(HouseAdService.RewardedText, _house.countdownText!.text);
        _a.host.RunFrames(30);
        Assert.Equal(AdState.Showing, ad.adState); // it waits for the player

        _a.TapNow(_a.ScreenCentre(_house.closeButton));
        Assert.Equal(["rewarded", "closed"], log.entries);
        // Closing without autoReload leaves nothing loaded, so the second show below needs a load
        // of its own.
        Assert.Equal(AdState.Unloaded, ad.adState);
        // The tap on the close control also lay over the game's button, and must not have reached
        // it although it closed the ad.
        Assert.Empty(_gameTaps);

        // The next show starts the countdown afresh.
        var load = ad.LoadAsync();
        _a.RunUntil(() => load.IsCompleted, what: "the second load");
        ShowOnScreen(ad);
        Assert.Equal("Reward in 5", _house.countdownText.text);
        Assert.False(_house.closeButton.interactable);
        Assert.True(_house.skipButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_countdown_and_the_load_run_on_real_time_when_the_game_is_paused()
    {
        // Set before the load begins, so that both the load and the countdown have to get by
        // without game time.
        _a.scene.time.timeScale = 0f;
        var log = new AdLog(_a.scene);
        var ad = AdContractTests.Initialised(_a);
        log.Watch(ad);
        var load = ad.LoadAsync();
        // 29 frames are 0.483 s, short of the 0.5 s load; the 3 after them make 32 frames, or
        // 0.533 s, and carry it past the end.
        _a.host.RunFrames(29); // just under half a second of frames
        Assert.Equal(AdState.Loading, ad.adState);
        _a.host.RunFrames(3);
        Assert.True(load.IsCompletedSuccessfully);

        ShowOnScreen(ad);
        var seen = new List<string>();
        // Allows the 300 frames of the countdown and 5 to spare. The text is read before each step
        // and kept only when it changes, so 60 frames of "Reward in 5" give one entry. The step
        // that logs the reward ends the loop before the text is read again, which keeps the
        // rewarded text out of the list.
        for (int frame = 0; frame < 5 * 60 + 5 && log.entries.Count == 0; frame++)
        {
            string shown = _house.countdownText!.text;
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
            _a.host.Step();
        }
        Assert.Equal(["Reward in 5", "Reward in 4", "Reward in 3", "Reward in 2", "Reward in 1"], seen);
        Assert.Equal(["rewarded"], log.entries);
        // Game time never moved, so nothing above can have been driven by it.
        Assert.Equal(0f, _a.scene.time.time);
    }

    [Fact]
    public void A_second_ad_cannot_show_over_the_first()
    {
        var log = new AdLog(_a.scene);
        var first = LoadedAd(log);
        // LoadedAd has already initialised the service, so this ad can load straight away. The log
        // does not watch it.
        var second = _a.scene.ads.CreateRewardedAd("other");
        var load = second.LoadAsync();
        _a.RunUntil(() => load.IsCompleted, what: "the second load");
        ShowOnScreen(first);

        var refused = second.ShowAsync(new RewardedAdShowOptions());
        _a.host.Step();
        // The refusal arrives through the task, not as an exception thrown by the call.
        // Task.Exception is an AggregateException, hence the look at its inner one.
        Assert.IsType<AdShowException>(refused.Exception!.InnerException);
        // A refused ad keeps its load, and the one on screen is not disturbed.
        Assert.Equal(AdState.Loaded, second.adState);
        Assert.Equal(AdState.Showing, first.adState);
    }

    [Fact]
    public void Nothing_is_allocated_per_frame_while_no_ad_shows()
    {
        var log = new AdLog(_a.scene);
        var ad = LoadedAd(log);
        ShowOnScreen(ad, autoReload: true);
        _a.TapNow(_a.ScreenCentre(_house.skipButton!));
        // Skipping with autoReload starts the next load at once, which provides the loading period
        // measured below.
        Assert.Equal(AdState.Loading, ad.adState);
        _a.host.RunFrames(5);

        // Loading (a routine waiting on real time: 30 frames), then loaded and idle. Each is measured over a few
        // stretches of frames and the quietest kept: a one-off of the runtime's own (seen once under a loaded machine)
        // lands in one stretch, while anything the frames allocate shows in every one.
        Assert.True(_house.loadSeconds * 60 > 5 + 2 * 10);
        // The 5 frames already run and these 20 make 25 of the load's 30, so both stretches should
        // fit inside it. The state check that follows confirms that the load had not finished.
        long whileLoading = Quietest(2, 10);
        Assert.Equal(AdState.Loading, ad.adState);
        _a.RunUntil(() => ad.adState == AdState.Loaded, what: "the reload");
        _a.host.RunFrames(5);
        long idle = Quietest(3, 60);

        Assert.Equal(0, whileLoading);
        Assert.Equal(0, idle);

        // Returns the smallest number of bytes allocated by any one stretch, so a result of 0
        // means at least one stretch allocated nothing. Only the calling thread's allocations are
        // counted. It needs at least one stretch; with none it would return long.MaxValue.
        long Quietest(int stretches, int frames)
        {
            long least = long.MaxValue;
            for (int i = 0; i < stretches; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                _a.host.RunFrames(frames);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
    }

    /// <summary>
    /// The second case has a missing icon and button and two sprite names the atlas lacks. The
    /// promotion must still show, with those images left without a sprite.
    /// </summary>
    [Theory]
    [InlineData("Meadow Hop", "icon", "ui_panel", "ui_button", "ui_button_orange")]
    [InlineData("Pond Skipper", null, "no_such_panel", null, "no_such_button")]
    public void The_promotion_shows_the_title_and_sprites_its_game_gives(string title, string? icon, string? panel, string? button, string? closeButton)
    {
        var look = new HouseAdLook { title = title, icon = icon, panel = panel, button = button, closeButton = closeButton };
        // The look is given when the service is built, so each case needs its own scene in place
        // of the shared one.
        using var a = new AdScene(s => new HouseAdService(s, look) { loadSeconds = 0.1f });
        a.scene.rendering.atlas = SpriteAtlas.Load(Path.Combine(RepoPaths.Assets, "sprites", "atlas.json"));
        var house = a.Service<HouseAdService>();
        var ad = AdContractTests.Initialised(a);
        var load = ad.LoadAsync();
        a.RunUntil(() => load.IsCompleted, what: "the load");
        ad.ShowAsync(new RewardedAdShowOptions());
        a.host.Step();

        var texts = new List<Text>();
        house.canvas!.gameObject.GetComponentsInChildren(texts);
        Assert.Contains(title, texts.Select(t => t.text));
        var found = new List<Image>();
        // Inactive objects are included here, so an image is found whether or not its control is
        // showing. The title search above leaves them out, so the title must be on an active
        // object.
        house.canvas.gameObject.GetComponentsInChildren(found, includeInactive: true);
        // ToDictionary throws on a repeated key, so image names in the overlay have to be unique.
        var images = found.ToDictionary(i => i.name);
        Assert.Equal(Known(panel), images["Card"].sprite?.name);
        Assert.Equal(Known(icon), images["Icon"].sprite?.name);
        // Without an icon the image itself is switched off; the other three are checked only for
        // their sprite.
        Assert.Equal(icon != null, images["Icon"].enabled);
        Assert.Equal(Known(button), images["Skip"].sprite?.name);
        Assert.Equal(Known(closeButton), images["Close"].sprite?.name);
    }

    // The atlas has the game's sprites and none of the made-up names.
    static string? Known(string? name) => name != null && !name.StartsWith("no_such") ? name : null;
}
