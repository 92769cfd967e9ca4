using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Runnel.Engine;

/// <summary>
/// Frame timings and allocations for <c>--stats</c>, over the frames after a warm-up. Samples live in preallocated
/// buffers so that measuring allocates nothing itself.
/// <para>
/// The warm-up lasts until the code is warm: at least <see cref="WarmUpFrames"/> frames, and then (unless the host
/// warmed the code beforehand) until the JIT has compiled no method for <see cref="QuietSeconds"/>. With tiered compilation a frame's methods start unoptimised
/// and are recompiled in the background once they have run a while; timings taken before that settles overstate the
/// frame several times.
/// </para>
/// <para>
/// A frame's time runs from <see cref="BeginFrame"/> to <see cref="EndFrame"/>; its work ends at
/// <see cref="EndWork"/> when the host calls it (the window calls it before the wait for the display), else with
/// the frame.
/// </para>
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;
    public const double QuietSeconds = 0.5;

    readonly double[] _ms, _workMs;
    int _count, _seen;
    // Counted from each measured frame's start to its end, on the thread that runs the frames: what a host does
    // between frames, and what other threads allocate, is not the frame's.
    long _frameAlloc, _allocated;
    int _frameGc0, _gc0;
    long _frameStart, _workEnd;
    bool _warm;
    long _compiled = -1, _quietSince;

    readonly bool _waitForQuietJit;

    /// <param name="waitForQuietJit">False when the code was warmed beforehand: the warm-up is then the frames alone.</param>
    public FrameStats(int capacity = 1 << 20, bool waitForQuietJit = true)
    {
        _waitForQuietJit = waitForQuietJit;
        _ms = new double[capacity];
        _workMs = new double[capacity];
    }

    public void BeginFrame()
    {
        _frameAlloc = GC.GetAllocatedBytesForCurrentThread();
        _frameGc0 = GC.CollectionCount(0);
        _frameStart = Stopwatch.GetTimestamp();
        _workEnd = 0;
    }

    /// <summary>The frame's own work is done; what follows is waiting (for the display's swap and pacing).</summary>
    public void EndWork() => _workEnd = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        _seen++;
        if (!_warm)
        {
            if (!WarmNow(end)) return;
            _warm = true;
            warmUpFrames = _seen;
            return;
        }
        if (_count >= _ms.Length) return;
        _ms[_count] = (end - _frameStart) * 1000.0 / Stopwatch.Frequency;
        _workMs[_count] = ((_workEnd != 0 ? _workEnd : end) - _frameStart) * 1000.0 / Stopwatch.Frequency;
        _count++;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _frameAlloc;
        _gc0 += GC.CollectionCount(0) - _frameGc0;
    }

    bool WarmNow(long now)
    {
        long compiled = JitInfo.GetCompiledMethodCount();
        if (compiled != _compiled)
        {
            _compiled = compiled;
            _quietSince = now;
        }
        return _seen >= WarmUpFrames && (!_waitForQuietJit || (now - _quietSince) >= QuietSeconds * Stopwatch.Frequency);
    }

    /// <summary>True once the warm-up is over (the frames after it are measured).</summary>
    public bool warm => _warm;
    /// <summary>The frames the warm-up took; 0 while it lasts.</summary>
    public int warmUpFrames { get; private set; }
    public int measuredFrames => _count;
    /// <summary>Bytes the measured frames allocated on the thread that ran them, per frame.</summary>
    public double allocatedBytesPerFrame => _count == 0 ? 0 : (double)_allocated / _count;
    /// <summary>Gen-0 collections that happened during the measured frames.</summary>
    public int gen0Collections => _gc0;

    /// <summary>The one line printed on exit.</summary>
    public string Summary()
    {
        var (mean, p50, p99) = Spread(_ms);
        var (workMean, _, workP99) = Spread(_workMs);
        var ci = CultureInfo.InvariantCulture;
        return string.Create(ci, $"frames={_seen} mean_ms={mean:0.###} p50_ms={p50:0.###} p99_ms={p99:0.###} alloc_bytes_per_frame={Math.Round(allocatedBytesPerFrame):0} gc0={gen0Collections} work_mean_ms={workMean:0.###} work_p99_ms={workP99:0.###} measured={_count}");
    }

    (double mean, double p50, double p99) Spread(double[] samples)
    {
        var sorted = samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean = _count == 0 ? 0 : mean / _count;
        return (mean, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
    }

    static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
