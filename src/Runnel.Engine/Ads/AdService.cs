namespace Runnel.Engine;

/// <summary>
/// A rewarded-advertisement service. Every task it hands out completes, and every event it raises runs, on the
/// game thread during a frame's main-thread pump, never inside the call that started the work; delays and
/// countdowns run on real time, whatever the time scale.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service. Completes during a later pump, or faults with an <see cref="AdInitializationException"/>.</summary>
    Task InitializeAsync(AdInitializationOptions options);

    /// <summary>A new, unloaded rewarded ad for an ad unit; only after a successful initialisation.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>What the game tells the service when it starts it.</summary>
public sealed class AdInitializationOptions
{
    /// <summary>The game's identifier at the service.</summary>
    public string gameId = "";
}

public enum AdState { Unloaded, Loading, Loaded, Showing }

/// <summary>
/// One rewarded advertisement. It cycles Unloaded, Loading, Loaded, Showing and, after the close, Loading again
/// (with <see cref="RewardedAdShowOptions.autoReload"/>) or Unloaded; a failed load goes back to Unloaded.
/// </summary>
public interface IRewardedAd
{
    string adUnitId { get; }
    AdState adState { get; }

    /// <summary>
    /// Loads the ad; the task ends when the load does. A failed load either faults the task with an
    /// <see cref="AdLoadException"/> or raises <see cref="OnFailedLoad"/> once, as the service reports it. A load
    /// while loading joins the running one, a load of a loaded ad ends at the next pump, and a load while showing
    /// starts once the ad is closed.
    /// </summary>
    Task LoadAsync();

    /// <summary>
    /// Shows a loaded ad. The task ends once the ad is on screen, or faults with an <see cref="AdShowException"/>
    /// (the ad is then loaded as before); the outcome arrives through <see cref="OnUserRewarded"/> and <see cref="OnClosed"/>.
    /// </summary>
    Task ShowAsync(RewardedAdShowOptions options);

    /// <summary>The player has earned the reward; always before <see cref="OnClosed"/> of the same show.</summary>
    event EventHandler<RewardEventArgs>? OnUserRewarded;
    /// <summary>The ad was closed, with or without a reward.</summary>
    event EventHandler? OnClosed;
    /// <summary>A load failed; the sender is the ad.</summary>
    event EventHandler<LoadErrorEventArgs>? OnFailedLoad;
}

public sealed class RewardedAdShowOptions
{
    /// <summary>Load the ad again as soon as it is closed.</summary>
    public bool autoReload;
}

public sealed class RewardEventArgs : EventArgs
{
    public string type = "";
    public int amount;
}

public sealed class LoadErrorEventArgs : EventArgs
{
    public string message = "";
}

public class AdException : Exception
{
    public AdException(string message) : base(message) { }
}

public sealed class AdInitializationException : AdException
{
    public AdInitializationException(string message) : base(message) { }
}

public sealed class AdLoadException : AdException
{
    public AdLoadException(string message) : base(message) { }
}

public sealed class AdShowException : AdException
{
    public AdShowException(string message) : base(message) { }
}
