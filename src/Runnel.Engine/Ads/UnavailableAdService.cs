namespace Runnel.Engine;

/// <summary>
/// The service of a host that has none: initialisation fails (at the next pump, like any service's answer), so the
/// game never creates an ad and every ad reward is refused.
/// </summary>
public sealed class UnavailableAdService : IAdService
{
    public const string FailureMessage = "No advertising service is available";

    readonly MainThreadContext _mainThread;

    public UnavailableAdService(Scene scene) => _mainThread = scene.mainThread;

    public Task InitializeAsync(AdInitializationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var tcs = new TaskCompletionSource();
        _mainThread.Post(static s => ((TaskCompletionSource)s!).TrySetException(new AdInitializationException(FailureMessage)), tcs);
        return tcs.Task;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId) =>
        throw new InvalidOperationException("There is no advertising service to create a rewarded ad with");
}
