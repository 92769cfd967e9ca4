using System.Collections.Concurrent;
using System.Globalization;
using Runnel.Game.Composition;

namespace Runnel.Game.Autoplay;

/// <summary>
/// What the bot made of one level: the outcome of its route, and each tap's adaptive window (see
/// <see cref="TapSearch.MeasureWindows"/>), from which the narrowest window and the estimated chance of a person
/// finishing the level in one attempt (see <see cref="HumanTiming"/>).
/// </summary>
public sealed record LevelReport(int level, bool won, int frames, int coins, int enemies, IReadOnlyList<TapWindow> windows, int replays, IReadOnlyList<int> taps)
{
    /// <summary>
    /// Why a level was lost, one word (see <see cref="TapSearch.gaveUp"/>; "replay" when a route was found but the
    /// game as it boots for a player did not win with it); null when won, or when a plan book's report gives none.
    /// </summary>
    public string? why { get; init; }

    /// <summary>The widest window the measure looks for, in frames: a window reported at this width may be wider.</summary>
    public const int WindowCap = TapSearch.DefaultWindowCap;

    /// <summary>The narrowest window of the route, in milliseconds (the cap when it has no tap); 0 when it did not win.</summary>
    public int narrowestWindowMs => !won ? 0
        : (int)Math.Round((windows.Count == 0 ? WindowCap : windows.Min(w => w.frames)) * PlaySession.FrameTime * 1000);

    /// <summary>The estimated chance that a person finishes the level in one attempt; 0 when the bot did not win.</summary>
    public double humanSuccess => won ? HumanTiming.RouteSuccess(windows, PlaySession.FrameTime * 1000) : 0;

    /// <summary>The one-line summary the command line prints (levels counted from 1, as the menu shows them).</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"level={level + 1} result={(won ? "won" : "lost")} frames={frames} coins={coins} enemies={enemies} window_min_ms={narrowestWindowMs} success={humanSuccess:0.000}{(why == null ? "" : " why=" + why)}");
}

/// <summary>
/// Plays a level of the real game headless by search: it replays the attempt with a list of taps, and when the
/// runner dies it tries taps in the frames before the death, backtracking when none helps (see
/// <see cref="TapSearch"/>). The finished list is replayed once more to read the attempt's corn and enemies.
/// </summary>
public static class AutoplayBot
{
    // The assets of each assets folder, read once per process for all the games the bot boots.
    static readonly ConcurrentDictionary<string, GameAssets> SharedAssets = new();

    static GameAssets AssetsOf(string assetsPath) => SharedAssets.GetOrAdd(Path.GetFullPath(assetsPath), _ => new GameAssets());

    /// <summary>Plays one attempt at a level on a freshly booted game, so every replay of the same taps is exact.</summary>
    /// <param name="lean">Boot the game on the process's shared assets and make no draw lists (the bot's way); false:
    /// boot and run it exactly as the game does, reading every file (for measuring what that costs).</param>
    public static (SimResult result, int coins, int enemies) Attempt(string assetsPath, byte[]? levelFile, int level,
        IReadOnlyList<int> taps, int frameLimit, string dataPath, PlayConditions? conditions = null, bool lean = true)
    {
        using var session = Boot(assetsPath, levelFile, level, dataPath, conditions, lean);
        var result = session.Play(taps, frameLimit);
        return (result, session.parts.ui.levelCoinCount, session.parts.ui.enemyKilled);
    }

    static PlaySession Boot(string assetsPath, byte[]? levelFile, int level, string dataPath, PlayConditions? conditions, bool lean)
    {
        var session = lean
            ? new PlaySession(assetsPath, levelFile, dataPath, conditions, AssetsOf(assetsPath), drawLists: false)
            : new PlaySession(assetsPath, levelFile, dataPath, conditions);
        session.SetUpLevel(level);
        return session;
    }

    /// <summary>
    /// Replays attempts for the search. Reused (the bot's way), one game is booted and every replay sets it up again
    /// from the attempt's start, which plays exactly as a game booted for that replay; otherwise each replay boots a
    /// game of its own. A replay of the same taps as the last one with a later frame limit (the search plays a tap
    /// that cleared a death on to the next death) plays on the last game instead of replaying the frames it has
    /// already played.
    /// </summary>
    sealed class Replayer(string assetsPath, byte[]? levelFile, int level, string dataPath, PlayConditions? conditions, bool lean, bool reuse,
        PlanProgress? progress) : IDisposable
    {
        PlaySession? _last;
        readonly List<int> _lastTaps = new();
        SimResult _lastResult;

        public SimResult Run(IReadOnlyList<int> taps, int limit)
        {
            var result = Replay(taps, limit);
            if (progress != null)
                progress.Note(_last!.parts.player.rb.position.X, _last.parts.levelObjectControl.levelEndPos, result.outcome == RunOutcome.Won, taps.Count);
            return result;
        }

        SimResult Replay(IReadOnlyList<int> taps, int limit)
        {
            if (_last != null && _lastResult.outcome == RunOutcome.Running && limit > _lastResult.frame && _lastTaps.SequenceEqual(taps))
                return _lastResult = _last.Continue(limit);
            if (!reuse)
            {
                _last?.Dispose();
                _last = null;
            }
            // A reused game sets its attempt up again as it starts the next replay.
            _last ??= Boot(assetsPath, levelFile, level, dataPath, conditions, lean);
            _lastResult = _last.Play(taps, limit);
            _lastTaps.Clear();
            _lastTaps.AddRange(taps);
            return _lastResult;
        }

        public void Dispose() => _last?.Dispose();
    }

    /// <summary>How far each way the quick window measure of the game's own autoplay moves a tap.</summary>
    public const int QuickWindowProbe = 4;

    /// <param name="levelFile">A level file to play (as level 0) instead of the shipped level of that number.</param>
    /// <param name="conditions">The game the taps are for: with the lessons of a new player's first level, say.</param>
    /// <param name="lean">See <see cref="Attempt"/>.</param>
    /// <param name="reuse">Replay on one game set up again for each replay (the bot's way), instead of booting a game
    /// for each; both find the same taps (for measuring what the boots cost).</param>
    /// <param name="progress">Told how far the planning has come after every replay (a window shows it).</param>
    /// <param name="fullWindows">Measure the taps' adaptive windows in full, the later taps planned again (the proof
    /// of verify-levels); otherwise a quick measure for aiming: each tap moved at most <see cref="QuickWindowProbe"/>
    /// frames each way with the later taps as they are, which may report a window narrower than it is, never wider.</param>
    public static LevelReport PlayLevel(string assetsPath, int level, byte[]? levelFile = null, int maxFrames = 12000, int maxReplays = 6000,
        PlayConditions? conditions = null, bool lean = true, bool fullWindows = false, bool reuse = true,
        PlanProgress? progress = null)
    {
        string dataPath = BotScratch.NewPath();
        try
        {
            using var replayer = new Replayer(assetsPath, levelFile, level, dataPath, conditions, lean, reuse, progress);
            var search = new TapSearch(replayer.Run)
            {
                maxFrames = maxFrames,
                maxReplays = maxReplays,
            };
            if (!fullWindows)
            {
                search.windowProbe = QuickWindowProbe;
                search.replanBudget = 0;
                search.plainerBelow = 0;
                search.windowPasses = 1;
            }
            var taps = search.Solve();
            List<int> played = [];
            List<TapWindow> windows = [];
            // The route's taps are aimed at the middles of their windows, as a person would aim them.
            if (taps != null) (played, windows) = search.MeasureWindows(taps);
            // The plan is proven on the game exactly as it boots and draws for a player.
            var (final, coins, enemies) = Attempt(assetsPath, levelFile, level, played, maxFrames, dataPath, conditions, lean: false);
            bool won = final.outcome == RunOutcome.Won;
            return new LevelReport(level, won, final.frame, coins, enemies, windows, search.replays, played)
            {
                why = won ? null : taps == null ? search.gaveUp : "replay",
            };
        }
        finally
        {
            BotScratch.Remove(dataPath);
        }
    }

    /// <summary>
    /// The plan with one tap left out that loses the level, as a player's missed tap would: the middle tap is tried
    /// first, then those around it outwards. None when the plan did not win or every tap can be left out and it still wins.
    /// </summary>
    public static IReadOnlyList<int>? LosingVariant(string assetsPath, LevelReport plan, PlayConditions? conditions = null, byte[]? levelFile = null,
        int maxFrames = 12000)
    {
        if (!plan.won || plan.taps.Count == 0) return null;
        string dataPath = BotScratch.NewPath();
        try
        {
            // One game, set up again for each variant.
            using var session = Boot(assetsPath, levelFile, plan.level, dataPath, conditions, lean: true);
            int n = plan.taps.Count;
            foreach (int i in Enumerable.Range(0, n).OrderBy(j => Math.Abs(j - n / 2)).ThenBy(j => j))
            {
                var variant = plan.taps.Where((_, j) => j != i).ToList();
                if (session.Play(variant, maxFrames).outcome == RunOutcome.Lost) return variant;
            }
            return null;
        }
        finally
        {
            BotScratch.Remove(dataPath);
        }
    }
}
