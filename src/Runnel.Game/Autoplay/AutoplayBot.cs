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
    public static LevelReport PlayLevel(PlaySession session, int level, int maxFrames = 12000)
    {
        session.SetUpLevel(level);
        var search = new TapSearch((taps, limit) => session.Play(taps, limit)) { maxFrames = maxFrames };
        var taps = search.Solve();
        if (taps == null)
        {
            // Report the furthest the bot got: the attempt with no further taps.
            var last = session.Play([], maxFrames);
            return new LevelReport(level, false, last.frame, session.parts.ui.levelCoinCount, session.parts.ui.enemyKilled, 0, search.replays, []);
        }
        var (margin, centred) = search.MeasureAndCentre(taps);
        var final = session.Play(centred, maxFrames);
        return new LevelReport(level, final.outcome == RunOutcome.Won, final.frame, session.parts.ui.levelCoinCount,
            session.parts.ui.enemyKilled, margin, search.replays, centred);
    }
}
