namespace Runnel.Engine;

/// <summary>How a scripted load ends.</summary>
public enum ScriptedLoad
{
    Succeeds,
    /// <summary>The load's task faults with an <see cref="AdLoadException"/>; no event.</summary>
    FailsByTask,
    /// <summary>The failed-load event is raised; the task itself ends without error.</summary>
    FailsByEvent,
    /// <summary>The failed-load event is raised and the task faults.</summary>
    FailsByTaskAndEvent,
}

/// <summary>How a scripted show goes.</summary>
public enum ScriptedShow
{
    /// <summary>On screen, then at the following pump the reward and the close.</summary>
    RewardThenClose,
    /// <summary>On screen, then at the following pump the close without a reward.</summary>
    CloseEarly,
    /// <summary>The show's task faults with an <see cref="AdShowException"/>.</summary>
    Throws,
    /// <summary>On screen until the test calls <see cref="ScriptedAdService.RewardShowing"/> or <see cref="ScriptedAdService.CloseShowing"/>.</summary>
    StaysOpen,
}

/// <summary>
/// A service that plays back queued outcomes, for tests and the autoplay bot. Each initialisation, load and show
/// takes the next outcome of its kind (success when none is queued). The outcome happens at the next pump, or, with
/// <see cref="releaseOnPump"/> off, at the pump after the test releases it. Every call is counted.
/// </summary>
public sealed class ScriptedAdService : IAdService
{
    public const string DefaultLoadError = "No ad to show";
    public const string DefaultShowError = "The ad could not be shown";

    readonly Scene _scene;
    readonly Queue<(bool ok, string message)> _initializations = new();
    readonly Queue<(ScriptedLoad how, string message)> _loads = new();
    readonly Queue<(ScriptedShow how, string message)> _shows = new();
    readonly List<Action> _held = new();
    readonly List<ScriptedRewardedAd> _ads = new();

    public ScriptedAdService(Scene scene) => _scene = scene;

    /// <summary>True: an outcome happens at the next pump. False: it waits for <see cref="ReleaseNext"/> or <see cref="ReleaseAll"/>.</summary>
    public bool releaseOnPump { get; set; } = true;

    // Calls made by the game; the automatic reload after a close is the service's own and not counted.
    public int initializeCount { get; private set; }
    public int createCount { get; private set; }
    public int loadCount { get; internal set; }
    public int showCount { get; internal set; }
    public bool initialized { get; private set; }
    /// <summary>The game identifier of the latest initialisation.</summary>
    public string? lastGameId { get; private set; }
    public IReadOnlyList<IRewardedAd> ads => _ads;
    /// <summary>Outcomes waiting for the test to release them.</summary>
    public int heldCount => _held.Count;

    public ScriptedAdService InitializeSucceeds()
    {
        _initializations.Enqueue((true, ""));
        return this;
    }

    public ScriptedAdService InitializeFails(string message)
    {
        _initializations.Enqueue((false, message));
        return this;
    }

    public ScriptedAdService Load(ScriptedLoad how, string message = DefaultLoadError)
    {
        _loads.Enqueue((how, message));
        return this;
    }

    public ScriptedAdService Show(ScriptedShow how, string message = DefaultShowError)
    {
        _shows.Enqueue((how, message));
        return this;
    }

    public Task InitializeAsync(AdInitializationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        initializeCount++;
        lastGameId = options.gameId;
        var (ok, message) = _initializations.Count > 0 ? _initializations.Dequeue() : (true, "");
        var tcs = new TaskCompletionSource();
        Release(() =>
        {
            if (!ok)
            {
                tcs.TrySetException(new AdInitializationException(message));
                return;
            }
            initialized = true;
            tcs.TrySetResult();
        });
        return tcs.Task;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!initialized) throw new InvalidOperationException("Initialise the advertising service before creating an ad");
        createCount++;
        var ad = new ScriptedRewardedAd(this, _scene, adUnitId);
        _ads.Add(ad);
        return ad;
    }

    /// <summary>Lets the oldest held outcome happen at the next pump.</summary>
    public void ReleaseNext()
    {
        if (_held.Count == 0) throw new InvalidOperationException("No outcome is waiting to be released");
        var step = _held[0];
        _held.RemoveAt(0);
        Post(step);
    }

    /// <summary>Lets every held outcome happen at the next pump, in the order they were asked for.</summary>
    public void ReleaseAll()
    {
        while (_held.Count > 0) ReleaseNext();
    }

    /// <summary>The showing ad rewards the player at the next pump (for <see cref="ScriptedShow.StaysOpen"/>).</summary>
    public void RewardShowing()
    {
        var ad = Showing();
        int show = ad.currentShow;
        Post(() => ad.Reward(show));
    }

    /// <summary>The showing ad closes at the next pump (for <see cref="ScriptedShow.StaysOpen"/>).</summary>
    public void CloseShowing()
    {
        var ad = Showing();
        int show = ad.currentShow;
        Post(() => ad.Close(show));
    }

    ScriptedRewardedAd Showing()
    {
        foreach (var ad in _ads)
            if (ad.adState == AdState.Showing) return ad;
        throw new InvalidOperationException("No scripted ad is showing");
    }

    internal (ScriptedLoad how, string message) NextLoad() => _loads.Count > 0 ? _loads.Dequeue() : (ScriptedLoad.Succeeds, "");
    internal (ScriptedShow how, string message) NextShow() => _shows.Count > 0 ? _shows.Dequeue() : (ScriptedShow.RewardThenClose, "");

    internal void Release(Action step)
    {
        if (releaseOnPump) Post(step);
        else _held.Add(step);
    }

    internal void Post(Action step) => _scene.mainThread.Post(static s => ((Action)s!)(), step);
}

internal sealed class ScriptedRewardedAd : RewardedAdCore
{
    readonly ScriptedAdService _service;

    public ScriptedRewardedAd(ScriptedAdService service, Scene scene, string adUnitId) : base(scene, adUnitId) => _service = service;

    public int currentShow => showNumber;

    protected override void CountLoad() => _service.loadCount++;
    protected override void CountShow() => _service.showCount++;

    protected override void BeginLoad()
    {
        var (how, message) = _service.NextLoad();
        _service.Release(() =>
        {
            switch (how)
            {
                case ScriptedLoad.Succeeds: LoadSucceeded(); break;
                case ScriptedLoad.FailsByTask: LoadFailed(message, raiseEvent: false, faultTask: true); break;
                case ScriptedLoad.FailsByEvent: LoadFailed(message, raiseEvent: true, faultTask: false); break;
                default: LoadFailed(message, raiseEvent: true, faultTask: true); break;
            }
        });
    }

    protected override void BeginShow(TaskCompletionSource shown)
    {
        var (how, message) = _service.NextShow();
        int show = showNumber;
        _service.Release(() =>
        {
            switch (how)
            {
                case ScriptedShow.Throws:
                    ShowFailed(shown, show, message);
                    return;
                case ScriptedShow.RewardThenClose:
                    ShowStarted(shown);
                    Post(() =>
                    {
                        Rewarded(show, NewReward());
                        Closed(show);
                    });
                    return;
                case ScriptedShow.CloseEarly:
                    ShowStarted(shown);
                    Post(() => Closed(show));
                    return;
                default:
                    ShowStarted(shown);
                    return;
            }
        });
    }

    internal void Reward(int show) => Rewarded(show, NewReward());
    internal void Close(int show) => Closed(show);

    static RewardEventArgs NewReward() => new() { type = "reward", amount = 1 };
}
