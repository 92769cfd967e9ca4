using System.Diagnostics;
using System.Globalization;
using Runnel.Game.Autoplay;
using Runnel.Game.Level;

namespace Runnel.Bench;

/// <summary>
/// The bot's planning of shipped levels on one core, the bot's way (one game booted on the shared assets, without
/// draw lists, set up again for every replay) against a game booted for every replay (on the shared assets, without
/// draw lists: the way before games were reused), level by level in turns, so that the machine's load weighs on both
/// alike. Prints each level's two times and the medians and their ratio, and fails when the two ways found different
/// taps. Run: dotnet run -c Release --project bench/Runnel.Bench -- --planning-bench [levels]
/// (pin it to one core with taskset -c N on Linux).
/// </summary>
public static class PlanningBench
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        string assets = BenchPaths.Assets;
        int shipped = LevelAsset.LoadFolder(Path.Combine(assets, "levels")).Length;
        var levels = Enumerable.Range(0, count).Select(i => (int)Math.Round(i * (shipped - 1) / (double)Math.Max(1, count - 1))).Distinct().ToList();
        AutoplayBot.PlayLevel(assets, 0, reuse: true);
        AutoplayBot.PlayLevel(assets, 0, reuse: false);
        var before = new List<double>();
        var after = new List<double>();
        bool same = true;
        foreach (int level in levels)
        {
            // Turn about which goes first, so neither always meets a warmer cache.
            var (oldReport, oldSeconds) = level % 2 == 0 ? Time(assets, level, false) : default;
            var (newReport, newSeconds) = Time(assets, level, true);
            if (level % 2 != 0) (oldReport, oldSeconds) = Time(assets, level, false);
            before.Add(oldSeconds);
            after.Add(newSeconds);
            bool equal = oldReport!.won == newReport.won && oldReport.taps.SequenceEqual(newReport.taps);
            same &= equal;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level={level + 1} booted_each_s={oldSeconds:0.00} reused_s={newSeconds:0.00} replays={newReport.replays} won={newReport.won} same_taps={equal}"));
        }
        double mb = Median(before), ma = Median(after);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels={levels.Count} median_booted_each_s={mb:0.00} median_reused_s={ma:0.00} ratio={ma / mb:0.000} same_taps={same}"));
        return same ? 0 : 1;
    }

    static (LevelReport report, double seconds) Time(string assets, int level, bool reuse)
    {
        var clock = Stopwatch.StartNew();
        var report = AutoplayBot.PlayLevel(assets, level, reuse: reuse);
        return (report, clock.Elapsed.TotalSeconds);
    }

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
