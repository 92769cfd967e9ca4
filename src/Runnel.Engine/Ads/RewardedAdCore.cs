namespace Runnel.Engine;

/// <summary>
/// The state cycle, load joining and event order every rewarded ad shares. A service supplies how a load and a show
/// proceed and reports back through the protected steps, which it calls only from work posted to the main thread.
/// </summary>
internal abstract class RewardedAdCore : IRewardedAd
{
    readonly MainThreadContext _mainThread;
    // The waiters of the running load, or of the load promised for after the close.
    TaskCompletionSource? _load;
    bool _autoReload;
    bool _rewardedThisShow;

    readonly Scene _scene;

    protected RewardedAdCore(Scene scene, string adUnitId)
    {
        _scene = scene;
        _mainThread = scene.mainThread;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }
    public AdState adState { get; private set; }

    /// <summary>Counts shows, so a step posted for an earlier show does nothing.</summary>
    protected int showNumber { get; private set; }

    public event EventHandler<RewardEventArgs>? OnUserRewarded;
    public event EventHandler? OnClosed;
    public event EventHandler<LoadErrorEventArgs>? OnFailedLoad;

    public Task LoadAsync()
    {
        CountLoad();
        switch (adState)
        {
            case AdState.Loaded:
                var done = new TaskCompletionSource();
                Post(() => done.TrySetResult());
                return done.Task;
            case AdState.Loading:
                return _load!.Task;
            case AdState.Showing:
                return (_load ??= new TaskCompletionSource()).Task;
            default:
                return StartLoad().Task;
        }
    }

    TaskCompletionSource StartLoad()
    {
        adState = AdState.Loading;
        var tcs = _load ??= new TaskCompletionSource();
        BeginLoad();
        return tcs;
    }

    public Task ShowAsync(RewardedAdShowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        CountShow();
        var shown = new TaskCompletionSource();
        string? refusal = adState != AdState.Loaded
            ? $"The rewarded ad '{adUnitId}' is not loaded (it is {adState})"
            : RefuseShow();
        if (refusal != null)
        {
            Post(() => shown.TrySetException(new AdShowException(refusal)));
            return shown.Task;
        }
        adState = AdState.Showing;
        _autoReload = options.autoReload;
        _rewardedThisShow = false;
        showNumber++;
        BeginShow(shown);
        return shown.Task;
    }

    /// <summary>A load has begun; the service later calls <see cref="LoadSucceeded"/> or <see cref="LoadFailed"/>.</summary>
    protected abstract void BeginLoad();

    /// <summary>A show has begun; the service later calls <see cref="ShowStarted"/> or <see cref="ShowFailed"/>, then the outcome steps.</summary>
    protected abstract void BeginShow(TaskCompletionSource shown);

    /// <summary>Why the service cannot show now, or null.</summary>
    protected virtual string? RefuseShow() => null;

    protected virtual void CountLoad() { }
    protected virtual void CountShow() { }

    protected void Post(Action step) => _mainThread.Post(static s => ((Action)s!)(), step);

    protected void LoadSucceeded()
    {
        if (adState != AdState.Loading) return;
        var tcs = TakeLoad();
        adState = AdState.Loaded;
        tcs?.TrySetResult();
    }

    /// <summary>Ends the running load as failed: by the failed-load event, by faulting its task, or both.</summary>
    protected void LoadFailed(string message, bool raiseEvent, bool faultTask)
    {
        if (adState != AdState.Loading) return;
        // Detached first, so a handler that loads again starts a fresh load.
        var tcs = TakeLoad();
        adState = AdState.Unloaded;
        // The task ends first, so a handler that throws cannot leave it pending.
        if (faultTask) tcs?.TrySetException(new AdLoadException(message));
        else tcs?.TrySetResult();
        if (!raiseEvent) return;
        try { OnFailedLoad?.Invoke(this, new LoadErrorEventArgs { message = message }); }
        catch (Exception e) { ReportHandlerFault(e, nameof(OnFailedLoad)); }
    }

    TaskCompletionSource? TakeLoad()
    {
        var tcs = _load;
        _load = null;
        return tcs;
    }

    protected static void ShowStarted(TaskCompletionSource shown) => shown.TrySetResult();

    /// <summary>The show could not run: the ad stays loaded and no close follows.</summary>
    protected void ShowFailed(TaskCompletionSource shown, int show, string message)
    {
        if (show != showNumber || adState != AdState.Showing) return;
        adState = AdState.Loaded;
        // A load asked for during the failed show finds the ad loaded.
        TakeLoad()?.TrySetResult();
        shown.TrySetException(new AdShowException(message));
    }

    protected void Rewarded(int show, RewardEventArgs reward)
    {
        if (show != showNumber || adState != AdState.Showing || _rewardedThisShow) return;
        _rewardedThisShow = true;
        try { OnUserRewarded?.Invoke(this, reward); }
        catch (Exception e) { ReportHandlerFault(e, nameof(OnUserRewarded)); }
    }

    protected void Closed(int show)
    {
        if (show != showNumber || adState != AdState.Showing) return;
        adState = AdState.Unloaded;
        // The reload begins before the close is announced, so a handler that loads joins it.
        if (_autoReload || _load != null) StartLoad();
        try { OnClosed?.Invoke(this, EventArgs.Empty); }
        catch (Exception e) { ReportHandlerFault(e, nameof(OnClosed)); }
    }

    // A game handler that throws is the game's fault: it is logged, and the ad's own state stays whole.
    void ReportHandlerFault(Exception e, string handler) => _scene.ReportException(e, $"the {handler} handler of ad '{adUnitId}'");
}
