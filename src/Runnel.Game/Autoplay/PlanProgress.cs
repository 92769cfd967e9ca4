namespace Runnel.Game.Autoplay;

/// <summary>
/// How far the planning of one level has come, written by the planner's thread and read by the game's (which shows
/// it). The search comes first: its share of the progress is how far along the level the furthest replay so far got.
/// Once a replay has won, the route's taps are aimed (each moved a few frames each way and played again): that share
/// is the replays spent on it against the most the quick measure can spend. The figure only ever grows.
/// </summary>
public sealed class PlanProgress(int level)
{
    /// <summary>The share of the progress the search stands for; the aiming of the taps has the rest.</summary>
    public const float SearchShare = 0.7f;

    /// <summary>The level planned (0 is the first).</summary>
    public int level { get; } = level;

    float _reached, _aimed;
    int _routeTaps = -1, _aimReplays;

    /// <summary>How far along the level the furthest replay has got, 0 to 1.</summary>
    public float reached => Volatile.Read(ref _reached);

    /// <summary>A replay has won: the search has a route, whose taps are being aimed now.</summary>
    public bool routeFound => Volatile.Read(ref _routeTaps) >= 0;

    /// <summary>The whole planning's progress, 0 to 1.</summary>
    public float fraction => SearchShare * reached + (1f - SearchShare) * Volatile.Read(ref _aimed);

    /// <summary>Notes a replay's end: the runner's x against the goal's, and whether it won with that many taps.</summary>
    internal void Note(float x, float goalX, bool won, int taps)
    {
        if (won && _routeTaps < 0)
        {
            Volatile.Write(ref _reached, 1f);
            Volatile.Write(ref _routeTaps, taps);
            return;
        }
        if (_routeTaps >= 0)
        {
            // Each tap is tried at most this many frames away from where it is, each way.
            int most = Math.Max(1, _routeTaps * 2 * AutoplayBot.QuickWindowProbe);
            Volatile.Write(ref _aimed, Math.Min(1f, ++_aimReplays / (float)most));
            return;
        }
        if (goalX > 0f) Volatile.Write(ref _reached, Math.Max(_reached, Math.Clamp(x / goalX, 0f, 1f)));
    }
}
