using System.Diagnostics;
using System.Globalization;
using Runnel.Game.Autoplay;
using Runnel.Game.Level;

namespace Runnel.LevelGen.Verify;

/// <summary>What the bot made of one level file, with the level's count of hard shapes.</summary>
public sealed record VerifiedLevel(int number, string file, LevelReport report, int hardShapes);

/// <summary>
/// Runs the bot over level files in parallel, one level to a core: each level is played on games of its own, so the
/// levels are independent. The lines come out in level order.
/// </summary>
public static class LevelVerifier
{
    /// <param name="levels">Level files by level number (from 1).</param>
    /// <param name="line">Told each level's line, in level order, as soon as it and those before it are done.</param>
    /// <param name="tapWindows">Also tell, after each level's line, a line with every tap's window (see <see cref="WindowsLine"/>).</param>
    public static IReadOnlyList<VerifiedLevel> Run(string assetsPath, IReadOnlyList<(int number, LevelAsset asset)> levels,
        Action<string> line, int maxDegreeOfParallelism, bool tapWindows = false)
    {
        var results = new VerifiedLevel?[levels.Count];
        int printed = 0;
        var gate = new object();
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = maxDegreeOfParallelism }, i =>
        {
            var (number, asset) = levels[i];
            var elements = LevelFile.Read(asset.bytes);
            var report = AutoplayBot.PlayLevel(assetsPath, 0, asset.bytes, fullWindows: true) with { level = number - 1 };
            lock (gate)
            {
                results[i] = new VerifiedLevel(number, asset.name, report, HardShapes.Count(elements));
                while (printed < results.Length && results[printed] is { } done)
                {
                    line($"{done.report.Line} hard_shapes={done.hardShapes} file={done.file}");
                    if (tapWindows) line(WindowsLine(done.report));
                    printed++;
                }
            }
        });
        return results.Select(r => r!).ToList();
    }

    /// <summary>
    /// Every tap of a level's route with its window, in run frames: <c>  taps level=N 112:109-115 140:140-140 …</c>
    /// (the frame the route plays the tap on, then the first and the last frame of its window).
    /// </summary>
    public static string WindowsLine(LevelReport report) =>
        $"  taps level={report.level + 1} " + string.Join(' ', report.windows.Select(w =>
            string.Create(CultureInfo.InvariantCulture, $"{w.tap}:{w.first}-{w.last}")));

    /// <summary>
    /// The summary line: levels won of those played, frames, the narrowest window of all and the mean and lowest
    /// estimated success of the won levels, the time taken.
    /// </summary>
    public static string Summary(IReadOnlyList<VerifiedLevel> results, TimeSpan took)
    {
        var won = results.Where(r => r.report.won).ToList();
        int narrowest = won.Count > 0 ? won.Min(r => r.report.narrowestWindowMs) : 0;
        double mean = won.Count > 0 ? won.Average(r => r.report.humanSuccess) : 0;
        double lowest = won.Count > 0 ? won.Min(r => r.report.humanSuccess) : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"won={won.Count}/{results.Count} frames={results.Sum(r => (long)r.report.frames)} window_min_ms={narrowest} success_mean={mean:0.000} success_min={lowest:0.000} seconds={took.TotalSeconds:0.0}");
    }

    /// <summary>Level numbers to play out of <paramref name="count"/>: all, an even spread of <paramref name="sample"/>, or a range.</summary>
    public static IReadOnlyList<int> Choose(int count, int? sample, (int from, int to)? range)
    {
        if (range is { } r) return Enumerable.Range(r.from, Math.Min(r.to, count) - r.from + 1).Where(n => n >= 1).ToList();
        if (sample is { } s && s < count)
        {
            if (s == 1) return [1];
            return Enumerable.Range(0, s).Select(i => 1 + (int)Math.Round(i * (count - 1) / (double)(s - 1))).Distinct().ToList();
        }
        return Enumerable.Range(1, count).ToList();
    }

    public static Stopwatch Clock() => Stopwatch.StartNew();
}
