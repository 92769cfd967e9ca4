using System.Diagnostics;
using System.Globalization;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Bench;

/// <summary>
/// How wide a tap's window is on the hardest shapes the levels hold, measured on the whole composed game headless:
/// each shape is laid out as a level of its own after the run-up (the level streaming builds it, the real physics
/// run it, the runner is driven by the tap key on chosen run frames), and a single tap is tried on every frame of
/// the approach. A shape is cleared when that level is won, so the runner got past the shape alive and came to
/// the goal on flat ground behind it. Every attempt is played on a freshly booted game, as the bot does.
///
/// A shape that needs a tap before the measured one (to get onto a single unit over a gap, or up a step before a
/// spring) first has that tap's own window found, counting a frame of it when some frame of the measured tap then
/// wins; the earlier tap is then held at its window's middle, as a player aims, and the measured tap is swept alone.
///
/// The window reported is the widest run of consecutive winning frames of the measured tap (a frame is one 20 ms
/// step of the game, so the window in ms is 20 × frames).
/// </summary>
static class TapWindows
{
    /// <summary>A shape: its name, its elements (type,height,length from the end of the run-up) and how many taps it takes.</summary>
    sealed record Shape(string name, string elements, int taps);

    // Elements: ground 1, gap 0, spring 30; heights as the level files give them. Every shape ends on six units of
    // ground, after which the streaming places the goal.
    static readonly Shape[] Shapes =
    [
        new("wall of 4 after 3 units, reached over a gap of 3", "1,0,3 0,-1,3 1,0,3 1,4,6", 2),
        new("rise of 3 after a gap of 1 from a single unit", "1,0,3 0,-1,3 1,0,1 0,-1,1 1,3,6", 2),
        new("rise of 2 after a gap of 2 from a single unit", "1,0,3 0,-1,3 1,0,1 0,-1,2 1,2,6", 2),
        new("rise of 1 after a gap of 3 from a single unit", "1,0,3 0,-1,2 1,0,1 0,-1,3 1,1,6", 2),
        new("spring, gap of 5 onto a single unit 2 lower, gap of 3", "1,0,2 1,3,6 30,3,1 0,-1,5 1,1,1 0,-1,3 1,1,6", 2),
        new("rise of 3 after a gap of 1 from 2 units", "1,0,3 0,-1,3 1,0,2 0,-1,1 1,3,6", 2),
        new("wall of 4 after 3 units of running ground", "1,0,3 1,4,6", 1),
        new("step down of 2 onto 2 units, gap of 1, rise of 3", "1,0,2 1,2,6 1,0,2 0,-1,1 1,3,6", 2),
    ];

    /// <summary>The most run frames an attempt may take: the longest shape is run through in well under this.</summary>
    const int FrameLimit = 700;

    public static int Run(string[] args)
    {
        string assets = BenchPaths.Assets;
        float? lifetime = null;
        var only = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets": assets = args[++i]; break;
                case "--stored-press-ms": lifetime = float.Parse(args[++i], CultureInfo.InvariantCulture) / 1000f; break;
                case "--shape": only.Add(int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--trace":
                    // --trace N TAPS: one attempt at shape N with the taps (comma-separated run frames), every fifth frame shown.
                    return Trace(assets, Shapes[int.Parse(args[i + 1], CultureInfo.InvariantCulture)],
                        args[i + 2].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToList());
                case "--list":
                    for (int s = 0; s < Shapes.Length; s++) Console.WriteLine($"{s}: {Shapes[s].name}  [{Shapes[s].elements}]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}; use --assets DIR, --shape N (repeatable), --stored-press-ms MS, --list");
                    return 2;
            }
        }
        var clock = Stopwatch.StartNew();
        var picked = only.Count > 0 ? only : Enumerable.Range(0, Shapes.Length).ToList();
        foreach (int s in picked)
        {
            var shape = Shapes[s];
            var m = new Measure(assets, Level(shape.elements), lifetime);
            string line = shape.taps == 1 ? MeasureOne(m) : MeasureTwo(m);
            Console.WriteLine($"shape={s} \"{shape.name}\" {line} plays={m.plays}");
        }
        Console.WriteLine($"seconds={clock.Elapsed.TotalSeconds:F0}");
        return 0;
    }

    static int Trace(string assets, Shape shape, List<int> taps)
    {
        for (int f = 5; f <= FrameLimit; f += 5)
        {
            using var session = new PlaySession(assets, Level(shape.elements));
            session.SetUpLevel(0);
            var r = session.Play(taps, f);
            var p = session.parts.player;
            Console.WriteLine($"frame {r.frame}: x {p.rb.position.X:F2} y {p.rb.position.Y:F2} ground {p.groundCheck} jumping {p.jumping} falling {p.falling} diving {p.diving} {r.outcome}");
            if (r.outcome != RunOutcome.Running) return 0;
        }
        return 0;
    }

    static string MeasureOne(Measure m)
    {
        int end = m.DeathFrame([]);
        int from = ApproachStart(end);
        var wins = Enumerable.Range(from, end - from + 1).Where(f => m.Wins([f])).ToList();
        var (a, b) = Widest(wins);
        return $"tap_frames={Describe(wins)} window_ms={Ms(wins, a, b)} window={Kinds(m, [], a, b)}";
    }

    static string MeasureTwo(Measure m)
    {
        // The first tap's window: a frame counts when some second tap after it wins.
        int end = m.DeathFrame([]);
        var firstWins = new List<int>();
        for (int f = ApproachStart(end); f < end; f++)
        {
            int dies = m.DeathFrame([f]);
            if (dies < 0) { firstWins.Add(f); continue; }   // won with that tap alone
            for (int g = f + 1; g <= dies; g++)
                if (m.Wins([f, g])) { firstWins.Add(f); break; }
        }
        if (firstWins.Count == 0) return "first_tap_frames=none window_ms=0";
        var (a, b) = Widest(firstWins);
        int first = (a + b) / 2;
        int last = m.DeathFrame([first]);
        if (last < 0) last = m.RunEnd([first]);
        var wins = Enumerable.Range(first + 1, last - first).Where(g => m.Wins([first, g])).ToList();
        var (c, d) = Widest(wins);
        return $"first_tap={first} first_window_ms={Ms(firstWins, a, b)} tap_frames={Describe(wins)} window_ms={Ms(wins, c, d)} window={Kinds(m, [first], c, d)}";
    }

    /// <summary>
    /// The first frame of the approach to the obstacle a run without taps dies at: eight units of run (80 frames)
    /// before, twice a jump's length, so no tap that can clear it is left out.
    /// </summary>
    static int ApproachStart(int deathFrame) => Math.Max(1, deathFrame - 80);

    /// <summary>
    /// What a tap on each frame of the window is to the runner, as runs of frames: "ground" a jump from the ground,
    /// "dive" a dive in the air after a jump (its landing bounces), "fall" a tap while falling off an edge (a coyote
    /// jump or a press kept for the landing), "other" anything else.
    /// </summary>
    static string Kinds(Measure m, IReadOnlyList<int> before, int a, int b)
    {
        if (b < a || (a == 0 && b == 0)) return "none";
        var runs = new List<string>();
        string? kind = null;
        int from = a;
        for (int f = a; f <= b + 1; f++)
        {
            string? k = f <= b ? m.StateBefore(before, f) : null;
            if (k == kind) continue;
            if (kind != null) runs.Add(from == f - 1 ? $"{kind}:{from}" : $"{kind}:{from}-{f - 1}");
            kind = k;
            from = f;
        }
        return string.Join(",", runs);
    }

    static int Ms(List<int> frames, int a, int b) => frames.Count == 0 ? 0 : (b - a + 1) * 20;

    /// <summary>The widest run of consecutive frames (first, last); (0, 0) when there is none.</summary>
    static (int, int) Widest(List<int> frames)
    {
        (int, int) best = (0, 0);
        int bestLength = 0;
        for (int i = 0; i < frames.Count;)
        {
            int j = i;
            while (j + 1 < frames.Count && frames[j + 1] == frames[j] + 1) j++;
            if (frames[j] - frames[i] + 1 > bestLength) { bestLength = frames[j] - frames[i] + 1; best = (frames[i], frames[j]); }
            i = j + 1;
        }
        return best;
    }

    static string Describe(List<int> frames)
    {
        if (frames.Count == 0) return "none";
        var parts = new List<string>();
        for (int i = 0; i < frames.Count;)
        {
            int j = i;
            while (j + 1 < frames.Count && frames[j + 1] == frames[j] + 1) j++;
            parts.Add(i == j ? $"{frames[i]}" : $"{frames[i]}-{frames[j]}");
            i = j + 1;
        }
        return string.Join(",", parts);
    }

    /// <summary>Units of flat ground from the runner's start to a shape's first element, whatever run-up the game lays.</summary>
    const int RunUp = 10;

    static byte[] Level(string elements)
    {
        var list = elements.Split(' ').Select(e => e.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(p => new LevelData(p[0], p[1], p[2])).ToList();
        // A game with a shorter run-up of its own gets the rest as ground, so every shape is met after the same run.
        int start = GameTuning.levelStartAt;
        if (start < RunUp) list.Insert(0, new LevelData(1, 0, RunUp - start));
        return NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary);
    }

    /// <summary>Attempts at one shape's level, each on a game booted afresh.</summary>
    sealed class Measure(string assets, byte[] level, float? storedPressLifetime)
    {
        public int plays;

        SimResult Play(IReadOnlyList<int> taps)
        {
            plays++;
            using var session = new PlaySession(assets, level);
            if (storedPressLifetime is { } seconds) session.parts.player.storedPressLifetime = seconds;
            session.SetUpLevel(0);
            return session.Play(taps, FrameLimit);
        }

        public bool Wins(IReadOnlyList<int> taps) => Play(taps).outcome == RunOutcome.Won;

        /// <summary>The run frame these taps die on (lost or stuck); -1 when they win.</summary>
        public int DeathFrame(IReadOnlyList<int> taps)
        {
            var r = Play(taps);
            if (r.outcome == RunOutcome.Running) throw new InvalidOperationException("an attempt ran past the frame limit");
            return r.outcome == RunOutcome.Won ? -1 : r.frame;
        }

        /// <summary>The runner's state as a tap on this run frame reaches it, after the given earlier taps.</summary>
        public string StateBefore(IReadOnlyList<int> taps, int frame)
        {
            plays++;
            using var session = new PlaySession(assets, level);
            if (storedPressLifetime is { } seconds) session.parts.player.storedPressLifetime = seconds;
            session.SetUpLevel(0);
            session.Play(taps, frame);
            var p = session.parts.player;
            if (p.groundCheck) return "ground";
            if (p.startJump && !p.diving) return "dive";
            if (p.falling) return "fall";
            return "other";
        }

        /// <summary>The run frame these (winning) taps reach the goal on.</summary>
        public int RunEnd(IReadOnlyList<int> taps) => Play(taps).frame;
    }
}
