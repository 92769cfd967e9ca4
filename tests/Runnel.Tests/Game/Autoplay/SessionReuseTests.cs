using Runnel.Game.Autoplay;
using Runnel.Tests.Game.Practice;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Autoplay;

/// <summary>
/// The bot boots one game and sets it up again for every replay. Each attempt on that game, whatever the one before
/// it left (a death, a win, a run stuck at a wall, a run stopped at its frame limit, the lessons), must play frame
/// for frame, to the bit, as the same attempt on a game booted for it alone, and end alike.
/// </summary>
public sealed class SessionReuseTests
{
    /// <summary>One attempt: the level, its taps and how many run frames it may take.</summary>
    sealed record Attempt(string name, int level, IReadOnlyList<int> taps, int limit = 3000);

    /// <summary>What an attempt did: every run frame's poses, then how it ended and what it banked.</summary>
    sealed record Played(List<string> frames, SimResult end, int coins, int enemies);

    /// <summary>A frame's poses, to the bit: the runner's body (place, speed, turn) and drawn place, the camera, every enemy shown.</summary>
    static string Pose(PlaySession s)
    {
        var sb = new System.Text.StringBuilder();
        var player = s.parts.player;
        var rb = player.rb;
        sb.Append(Bits(rb.position.X)).Append(',').Append(Bits(rb.position.Y))
            .Append(" v").Append(Bits(rb.velocity.X)).Append(',').Append(Bits(rb.velocity.Y))
            .Append(" t").Append(Bits(player.transform.position.X)).Append(',').Append(Bits(player.transform.position.Y))
            .Append(" time").Append(Bits(s.scene.time.time)).Append(" scale").Append(Bits(s.scene.time.timeScale));
        foreach (var e in s.parts.levelObjectControl.enemys)
        {
            if (!e.activeInHierarchy) continue;
            var p = e.transform.position;
            sb.Append(' ').Append(e.name).Append('@').Append(Bits(p.X)).Append(',').Append(Bits(p.Y));
        }
        sb.Append(" corn").Append(s.parts.ui.levelCoinCount).Append(" stomps").Append(s.parts.ui.enemyKilled);
        return sb.ToString();
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    /// <summary>Plays the attempt on the session from its set-up, one run frame at a time, noting each frame.</summary>
    static Played Play(PlaySession s, Attempt a)
    {
        s.SetUpLevel(a.level);
        var frames = new List<string>();
        var end = s.Play(a.taps, 1);
        frames.Add(Pose(s));
        for (int f = 2; end.outcome == RunOutcome.Running && f <= a.limit; f++)
        {
            end = s.Continue(f);
            frames.Add(Pose(s));
        }
        return new Played(frames, end, s.parts.ui.levelCoinCount, s.parts.ui.enemyKilled);
    }

    static string? Difference(Attempt a, Played reused, Played fresh)
    {
        int n = Math.Min(reused.frames.Count, fresh.frames.Count);
        for (int i = 0; i < n; i++)
            if (reused.frames[i] != fresh.frames[i])
                return $"{a.name}: run frame {i + 1} is {reused.frames[i]} on the reused game, {fresh.frames[i]} on a fresh one";
        if (reused.end != fresh.end || reused.coins != fresh.coins || reused.enemies != fresh.enemies)
            return $"{a.name}: {reused.end} with {reused.coins} corn, {reused.enemies} stomps on the reused game; {fresh.end} with {fresh.coins}, {fresh.enemies} on a fresh one";
        return null;
    }

    /// <summary>Plays the attempts in turn on one game, then each on a game of its own, and lists where they differ.</summary>
    static (List<string> differences, List<Played> played) Compare(IReadOnlyList<Attempt> attempts, PlayConditions? conditions = null)
    {
        using var save = new SaveFiles();
        var differences = new List<string>();
        var played = new List<Played>();
        using (var reused = new PlaySession(RepoPaths.Assets, dataPath: save.dir, conditions: conditions, drawLists: false))
        {
            foreach (var a in attempts) played.Add(Play(reused, a));
        }
        for (int i = 0; i < attempts.Count; i++)
        {
            using var fresh = new PlaySession(RepoPaths.Assets, dataPath: save.dir, conditions: conditions, drawLists: false);
            if (Difference(attempts[i], played[i], Play(fresh, attempts[i])) is { } d) differences.Add(d);
        }
        return (differences, played);
    }

    static List<int> Without(IReadOnlyList<int> taps, int index) => taps.Where((_, i) => i != index).ToList();

    [Fact]
    public async Task Every_attempt_on_a_reused_game_plays_as_on_a_game_booted_for_it()
    {
        var plans = await Task.WhenAll(new[] { 2, 7, 23, 60 }.Select(l => BotPlans.For(l)));
        var (l3, l8, l24, l61) = (plans[0], plans[1], plans[2], plans[3]);
        Assert.True(l3.won && l8.won && l24.won && l61.won, "the bot found no way through a level");
        var attempts = new List<Attempt>
        {
            new("level 3 won", 2, l3.taps),
            new("level 3 won again", 2, l3.taps),
            new("level 8, no taps", 7, []),
            new("level 8, its middle tap missed", 7, Without(l8.taps, l8.taps.Count / 2)),
            new("level 8 stopped mid-run", 7, l8.taps, limit: 180),
            new("level 24 won", 23, l24.taps),
            new("level 24, its last tap missed", 23, l24.taps.SkipLast(1).ToList()),
            new("level 61 stopped mid-run", 60, l61.taps, limit: 400),
            new("level 61 won", 60, l61.taps),
            new("level 3, the first tap late", 2, [l3.taps[0] + 30, .. l3.taps.Skip(1)]),
            new("level 61, its first tap missed", 60, Without(l61.taps, 0)),
            new("level 8 won", 7, l8.taps),
        };
        var (differences, played) = Compare(attempts);
        Assert.True(differences.Count == 0, string.Join(Environment.NewLine, differences));
        // The attempts are what they are meant to be: wins, deaths and runs stopped at their limits, in turn.
        string ends = string.Join(", ", attempts.Zip(played, (a, p) => $"{a.name}: {p.end.outcome}"));
        Assert.True(played[0].end.outcome == RunOutcome.Won && played[1].end.outcome == RunOutcome.Won, ends);
        Assert.True(played[2].end.outcome == RunOutcome.Lost && played[3].end.outcome == RunOutcome.Lost, ends);
        Assert.True(played[4].end.outcome == RunOutcome.Running && played[7].end.outcome == RunOutcome.Running, ends);
        Assert.True(played[8].end.outcome == RunOutcome.Won && played[11].end.outcome == RunOutcome.Won, ends);
        Assert.True(played.Any(p => p.enemies > 0) && played.Any(p => p.coins > 0), "no attempt stomped an enemy or picked corn: " + ends);
    }

    [Fact]
    public void The_lessons_play_alike_on_a_reused_game_however_the_last_attempt_ended()
    {
        var lessons = new PlayConditions(tutorial: true);
        var attempts = new List<Attempt>
        {
            new("the lessons, no taps", 0, []),
            new("the lessons, stopped at a lesson", 0, [], limit: 120),
            new("the lessons, early taps", 0, [20, 60, 110]),
            new("the lessons again", 0, []),
        };
        var (differences, played) = Compare(attempts, lessons);
        Assert.True(differences.Count == 0, string.Join(Environment.NewLine, differences));
        Assert.True(played[1].end.outcome == RunOutcome.Running, "the second attempt was to be stopped mid-run");
    }
}
