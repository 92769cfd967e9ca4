using System.Diagnostics;
using System.Globalization;

namespace Runnel.Bench;

/// <summary>
/// The headless frame of <see cref="GameFrameBenchmarks"/> without BenchmarkDotNet around it, for a profiler to
/// watch (perf, dotnet-trace) and for quick comparisons: replays the recorded run over and over for the given
/// seconds and prints each replay's mean per frame, then their median. With <c>--no-draw-lists</c> the scene
/// builds no draw lists, as the bot's planning games do.
/// </summary>
public static class GameFrameLoop
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out double s) ? s : 10;
        bool drawLists = !args.Contains("--no-draw-lists");
        GameFrameBenchmarks.RecordedTaps();
        var perFrameUs = new List<double>();
        var clock = Stopwatch.StartNew();
        long allocated = 0, frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            using var session = GameFrameBenchmarks.StartReplay();
            session.scene.rendering.buildDrawLists = drawLists;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < GameFrameBenchmarks.Frames; i++) GameFrameBenchmarks.Frame(session);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frames += GameFrameBenchmarks.Frames;
            GameFrameBenchmarks.CheckAlive(session);
            perFrameUs.Add((t1 - t0) * 1e6 / Stopwatch.Frequency / GameFrameBenchmarks.Frames);
        }
        var ci = CultureInfo.InvariantCulture;
        var sorted = perFrameUs.Order().ToArray();
        // The first replays run code the JIT has not finished with; the median over all of them stands.
        Console.WriteLine(string.Create(ci, $"replays={sorted.Length} draw_lists={drawLists} median_us_per_frame={sorted[sorted.Length / 2]:0.00} min={sorted[0]:0.00} alloc_bytes_per_frame={allocated / (double)frames:0.0}"));
        return 0;
    }
}
