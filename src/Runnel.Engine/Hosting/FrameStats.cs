using System.Diagnostics;
using System.Globalization;

namespace Runnel.Engine;

/// <summary>
/// Frame timings and allocations for <c>--stats</c>, over the frames after a warm-up. Samples live in a
/// preallocated buffer so that measuring allocates nothing itself.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    readonly double[] _ms;
    int _count, _seen;
    long _startAlloc, _lastAlloc;
    int _startGc0;
    long _frameStart;

    public FrameStats(int capacity = 1 << 20) => _ms = new double[capacity];

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        _seen++;
        if (_seen == WarmUpFrames)
        {
            _startAlloc = GC.GetAllocatedBytesForCurrentThread();
            _startGc0 = GC.CollectionCount(0);
            return;
        }
        if (_seen < WarmUpFrames || _count >= _ms.Length) return;
        _ms[_count++] = (end - _frameStart) * 1000.0 / Stopwatch.Frequency;
        _lastAlloc = GC.GetAllocatedBytesForCurrentThread();
    }

    public int measuredFrames => _count;
    public double allocatedBytesPerFrame => _count == 0 ? 0 : (double)(_lastAlloc - _startAlloc) / _count;
    public int gen0Collections => _count == 0 ? 0 : GC.CollectionCount(0) - _startGc0;

    /// <summary>The one line printed on exit.</summary>
    public string Summary()
    {
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean = _count == 0 ? 0 : mean / _count;
        var ci = CultureInfo.InvariantCulture;
        return string.Create(ci, $"frames={_seen} mean_ms={mean:0.###} p50_ms={Percentile(sorted, 0.50):0.###} p99_ms={Percentile(sorted, 0.99):0.###} alloc_bytes_per_frame={Math.Round(allocatedBytesPerFrame):0} gc0={gen0Collections}");
    }

    static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
