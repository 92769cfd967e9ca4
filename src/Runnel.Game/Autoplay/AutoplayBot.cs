using System.Globalization;

namespace Runnel.Game.Autoplay;

/// <summary>What the bot made of one level.</summary>
public sealed record LevelReport(int level, bool won, int frames, int coins, int enemies, int margin, int replays, IReadOnlyList<int> taps)
{
    /// <summary>The one-line summary the command line prints (levels counted from 1, as the menu shows them).</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"level={level + 1} result={(won ? "won" : "lost")} frames={frames} coins={coins} enemies={enemies} margin={margin}");
}

/// <summary>
/// Plays a level of the real game headless by search: it replays the attempt with a list of taps, and when the
/// runner dies it tries taps in the frames before the death, backtracking when none helps (see
/// <see cref="TapSearch"/>). The finished list is replayed once more to read the attempt's corn and enemies.
/// </summary>
public static class AutoplayBot
{
    /// <summary>Plays one attempt at a level on a freshly booted game, so every replay of the same taps is exact.</summary>
    public static (SimResult result, int coins, int enemies) Attempt(string assetsPath, byte[]? levelFile, int level,
        IReadOnlyList<int> taps, int frameLimit, string dataPath, PlayConditions? conditions = null)
    {
        using var session = new PlaySession(assetsPath, levelFile, dataPath, conditions);
        session.SetUpLevel(level);
        var result = session.Play(taps, frameLimit);
        return (result, session.parts.ui.levelCoinCount, session.parts.ui.enemyKilled);
    }

    /// <param name="levelFile">A level file to play (as level 0) instead of the shipped level of that number.</param>
    /// <param name="conditions">The game the taps are for: with the lessons of a new player's first level, say.</param>
    public static LevelReport PlayLevel(string assetsPath, int level, byte[]? levelFile = null, int maxFrames = 12000, int maxReplays = 6000,
        PlayConditions? conditions = null)
    {
        string dataPath = Path.Combine(Path.GetTempPath(), "runnel-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var search = new TapSearch((taps, limit) => Attempt(assetsPath, levelFile, level, taps, limit, dataPath, conditions).result)
            {
                maxFrames = maxFrames,
                maxReplays = maxReplays,
            };
            var taps = search.Solve();
            int margin = 0;
            IReadOnlyList<int> played = [];
            if (taps != null) (margin, played) = search.MeasureAndCentre(taps);
            var (final, coins, enemies) = Attempt(assetsPath, levelFile, level, played, maxFrames, dataPath, conditions);
            return new LevelReport(level, final.outcome == RunOutcome.Won, final.frame, coins, enemies,
                final.outcome == RunOutcome.Won ? margin : 0, search.replays, played);
        }
        finally
        {
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
        string dataPath = Path.Combine(Path.GetTempPath(), "runnel-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            int n = plan.taps.Count;
            foreach (int i in Enumerable.Range(0, n).OrderBy(j => Math.Abs(j - n / 2)).ThenBy(j => j))
            {
                var variant = plan.taps.Where((_, j) => j != i).ToList();
                if (Attempt(assetsPath, levelFile, plan.level, variant, maxFrames, dataPath, conditions).result.outcome == RunOutcome.Lost) return variant;
            }
            return null;
        }
        finally
        {
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
