/*
 * Runs the same contract against the house, scripted and unavailable ad services inside an
 * AdScene. Calls are made either from a behaviour's Start, so that awaits resume on the game's
 * context, or straight from the test between frames. In both cases the returned task must still be
 * open after the call, and the test then steps frames until the answer arrives. AdLog collects the
 * events and the test's own notes in one list, which is how the order is checked.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Ads;

/// <summary>What the game relies on from any ad service: nothing answers inside the call, answers come on the game's thread inside a frame, reward before close.</summary>
public sealed class AdContractTests
{
    /// <summary>Runs its script from Start, so awaits inside it resume on the scene's context, as game code does.</summary>
    sealed class AdUser : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame runs, because Start calls it without a null check.
        /// </summary>
        public Func<Task>? script;
        /// <summary>
        /// Kept so that the test can see a fault in the script, which nothing else awaits.
        /// </summary>
        public Task? flow;
        protected override void Start() => flow = script!();
    }

    /// <summary>
    /// The script notes each step and the expected list fixes the whole order. The two kinds differ
    /// only in the close: the house ad waits for a tap on its button, while the scripted one closes
    /// without help.
    /// </summary>
    [Theory]
    [InlineData(AdKind.House)]
    [InlineData(AdKind.Scripted)]
    public void A_whole_show_answers_later_on_the_game_context_and_rewards_before_closing(AdKind kind)
    {
        using var a = new AdScene(AdKinds.Factory(kind));
        var log = new AdLog(a.scene);
        IRewardedAd? ad = null;
        var user = a.scene.CreateObject("User").AddComponent<AdUser>();
        user.script = async () =>
        {
            var init = a.scene.ads.InitializeAsync(new AdInitializationOptions { gameId = "game" });
            // IsCompleted is read straight after the call, so a service that answers at once
            // writes a different entry and breaks the expected list. The load and the show are
            // checked the same way.
            log.Add(init.IsCompleted ? "init answered inside the call" : "init asked");
            await init;
            log.Add("init done");
            ad = a.scene.ads.CreateRewardedAd("unit");
            // Watched before the load, so that no event of this ad can be missed.
            log.Watch(ad);
            var load = ad.LoadAsync();
            log.Add(load.IsCompleted ? "load answered inside the call" : "load asked " + ad.adState);
            await load;
            log.Add("load done " + ad.adState);
            var show = ad.ShowAsync(new RewardedAdShowOptions { autoReload = true });
            log.Add(show.IsCompleted ? "show answered inside the call" : "show asked " + ad.adState);
            // This await ends when the ad is on screen, not when it closes; the state noted next
            // is still Showing.
            await show;
            log.Add("on screen " + ad.adState);
        };

        // A faulted script also ends the wait, so the assert on user.flow below can report its
        // exception instead of a mere timeout.
        a.RunUntil(() => log.entries.Contains("on screen Showing") || user.flow is { IsFaulted: true }, what: "the show");
        if (kind == AdKind.House)
        {
            var house = a.Service<HouseAdService>();
            // The close button becomes interactable only when the countdown ends, so the tap has
            // to wait for it.
            a.RunUntil(() => house.closeButton!.interactable, what: "the end of the countdown");
            a.TapNow(a.ScreenCentre(house.closeButton!));
        }
        a.RunUntil(() => log.entries.Contains("closed"), what: "the close");

        Assert.True(user.flow!.IsCompletedSuccessfully, user.flow.Exception?.ToString());
        Assert.Equal(
            ["init asked", "init done", "load asked Loading", "load done Loaded", "show asked Showing", "on screen Showing", "rewarded", "closed"],
            log.entries);
        // Everything after the first call came back inside a frame, on the game's context, never in the calling frame's own call.
        Assert.All(log.details, d => Assert.True(d.onGameContext, d.what + " ran off the game's context"));
        // The close turned the automatic reload on; it finishes by itself.
        Assert.Equal(AdState.Loading, ad!.adState);
        a.RunUntil(() => ad.adState == AdState.Loaded, what: "the reload");
    }

    /// <summary>
    /// The second column is the expected failure message; null means that the initialisation
    /// succeeds.
    /// </summary>
    public static TheoryData<string, string?> InitialisationAnswers => new()
    {
        { "house", null },
        { "scripted", null },
        { "scripted failing", "offline" },
        { "none", UnavailableAdService.FailureMessage },
    };

    [Theory]
    [MemberData(nameof(InitialisationAnswers))]
    public void Initialisation_asked_between_frames_is_answered_by_the_next_frame(string service, string? failure)
    {
        Func<Scene, IAdService>? factory = service switch
        {
            "house" => s => new HouseAdService(s, AdKinds.Look),
            "scripted" => s => new ScriptedAdService(s),
            "scripted failing" => s => new ScriptedAdService(s).InitializeFails("offline"),
            _ => null, // the host gives none
        };
        using var a = new AdScene(factory);
        if (factory == null) Assert.IsType<UnavailableAdService>(a.scene.ads);

        var init = a.scene.ads.InitializeAsync(new AdInitializationOptions { gameId = "game" });
        Assert.False(init.IsCompleted);
        // The answer is already queued for the main thread as the one pending item, and the single
        // Step below delivers it.
        Assert.Equal(1, a.scene.mainThread.pendingCount);
        a.host.Step();

        if (failure == null)
        {
            Assert.True(init.IsCompletedSuccessfully);
            Assert.Equal(AdState.Unloaded, a.scene.ads.CreateRewardedAd("unit").adState);
        }
        else
        {
            // Task.Exception is an AggregateException, so the service's own exception is its
            // InnerException.
            var e = Assert.IsType<AdInitializationException>(init.Exception!.InnerException);
            Assert.Equal(failure, e.Message);
            Assert.Throws<InvalidOperationException>(() => a.scene.ads.CreateRewardedAd("unit"));
        }
    }

    /// <summary>
    /// No frame runs after the request, so it is still unanswered and making an ad must throw.
    /// </summary>
    [Fact]
    public void An_ad_cannot_be_made_before_the_initialisation_has_succeeded()
    {
        using var a = new AdScene(s => new HouseAdService(s, AdKinds.Look));
        _ = a.scene.ads.InitializeAsync(new AdInitializationOptions());
        Assert.Throws<InvalidOperationException>(() => a.scene.ads.CreateRewardedAd("unit"));
    }

    /// <summary>
    /// The second call must not start a load of its own. With the scripted service the first
    /// outcome is a failure and the second a success, so a second real load would use up the
    /// success and show in the log or the state.
    /// </summary>
    [Theory]
    [InlineData(AdKind.House)]
    [InlineData(AdKind.Scripted)]
    public void A_load_while_loading_joins_the_running_load(AdKind kind)
    {
        using var a = new AdScene(AdKinds.Factory(kind));
        var ad = Initialised(a);
        var log = new AdLog(a.scene);
        log.Watch(ad);
        if (a.scene.ads is ScriptedAdService s) s.Load(ScriptedLoad.FailsByEvent).Load(ScriptedLoad.Succeeds);

        var first = ad.LoadAsync();
        // The house load is still running after 5 frames. The scripted one gets no frame at all,
        // because a single step would already answer it.
        a.host.RunFrames(kind == AdKind.House ? 5 : 0);
        Assert.Equal(AdState.Loading, ad.adState);
        var second = ad.LoadAsync();
        Assert.False(second.IsCompleted);
        a.RunUntil(() => first.IsCompleted, what: "the first load");

        // Both callers learn of the same end, and one load means at most one failed-load event.
        Assert.True(second.IsCompleted);
        if (a.scene.ads is ScriptedAdService scripted)
        {
            Assert.Equal(["failed load"], log.entries);
            Assert.Equal(AdState.Unloaded, ad.adState);
            // loadCount counts the calls to LoadAsync, so the joined one is included.
            Assert.Equal(2, scripted.loadCount);
            // The second queued outcome was left for the next real load.
            var third = ad.LoadAsync();
            a.host.Step();
            Assert.True(third.IsCompletedSuccessfully);
            Assert.Equal(AdState.Loaded, ad.adState);
        }
        else
        {
            Assert.Empty(log.entries);
            Assert.Equal(AdState.Loaded, ad.adState);
        }
    }

    /// <summary>
    /// The error comes through the task in a later frame, not as an exception from the call, and
    /// neither the state nor the events show a trace of it.
    /// </summary>
    [Fact]
    public void A_show_of_an_ad_that_is_not_loaded_faults_later_and_changes_nothing()
    {
        using var a = new AdScene(s => new ScriptedAdService(s));
        var ad = Initialised(a);
        var log = new AdLog(a.scene);
        log.Watch(ad);

        var show = ad.ShowAsync(new RewardedAdShowOptions());
        Assert.False(show.IsCompleted);
        a.host.RunFrames(3);

        Assert.IsType<AdShowException>(show.Exception!.InnerException);
        Assert.Equal(AdState.Unloaded, ad.adState);
        Assert.Empty(log.entries);
    }

    /// <summary>An initialised service's fresh ad, after the initialisation's frame.</summary>
    internal static IRewardedAd Initialised(AdScene a)
    {
        var init = a.scene.ads.InitializeAsync(new AdInitializationOptions { gameId = "game" });
        // The answer arrives only inside a frame, and CreateRewardedAd throws before that.
        a.host.Step();
        Assert.True(init.IsCompletedSuccessfully);
        return a.scene.ads.CreateRewardedAd("unit");
    }
}
