/*
 * Runs FrameStats around real host steps and checks its summary line and allocation count. A frame
 * goes BeginFrame, work, optionally EndWork, then EndFrame; the first FrameStats.WarmUpFrames
 * frames are left out of the measurements. One test separates work time from waiting, the other
 * separates a frame's own allocations from those made between frames or on another thread.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Runnel.Engine;

namespace Runnel.Tests.Engine;

public class FrameStatsTests
{
    /// <summary>
    /// Values match only as digits and dots, so a NaN or negative number drops its key and the key
    /// list comparison fails. A repeated key throws.
    /// </summary>
    static Dictionary<string, double> Fields(string line) =>
        Regex.Matches(line, @"(\w+)=([\d.]+)").ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(30, false, 0)]
    [InlineData(60, false, 0)]
    [InlineData(61, false, 1)]
    [InlineData(500, false, 440)]
    [InlineData(500, true, 440)]
    public void Frames_after_the_warm_up_are_measured_with_their_work_apart_from_the_wait(int frames, bool markWork, int measured)
    {
        // The capacity exceeds the longest run of 500 frames. The expected counts follow from a
        // warm-up of 60 frames: 61 gives 1 and 500 gives 440.
        var stats = new FrameStats(capacity: 1024, waitForQuietJit: false);
        using var t = new TempScene();
        for (int i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            t.host.Step();
            // Without this mark the whole frame counts as work, so both means must come out equal.
            if (markWork) stats.EndWork();
            // What a window does after the frame's work: wait for the display.
            Thread.SpinWait(2000);
            stats.EndFrame();
        }
        var f = Fields(stats.Summary());
        Assert.Equal(["frames", "mean_ms", "p50_ms", "p99_ms", "alloc_bytes_per_frame", "gc0", "work_mean_ms", "work_p99_ms", "measured"], f.Keys);
        Assert.Equal(frames, f["frames"]);
        Assert.Equal(measured, f["measured"]);
        Assert.Equal(frames >= FrameStats.WarmUpFrames, stats.warm);
        // With nothing measured, there are no times to compare.
        if (measured == 0) return;
        Assert.True(f["mean_ms"] > 0);
        Assert.True(f["work_mean_ms"] > 0);
        if (markWork) Assert.True(f["work_mean_ms"] < f["mean_ms"], "the wait is left out of the work");
        else Assert.Equal(f["mean_ms"], f["work_mean_ms"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_what_the_measured_frames_allocate_on_their_own_thread_is_counted(bool insideFrames)
    {
        const int Bytes = 64 * 1024;
        var stats = new FrameStats(capacity: 1024, waitForQuietJit: false);
        using var t = new TempScene();
        var keep = new List<byte[]>();
        for (int i = 0; i < FrameStats.WarmUpFrames + 40; i++)
        {
            stats.BeginFrame();
            t.host.Step();
            if (insideFrames) keep.Add(new byte[Bytes]);
            stats.EndFrame();
            // What a host does between frames, and another thread's work, is not the frame's.
            if (!insideFrames)
            {
                keep.Add(new byte[Bytes]);
                var other = new Thread(() => GC.KeepAlive(new byte[Bytes]));
                other.Start();
                // Waiting here keeps the other thread's allocation from running into the next
                // frame.
                other.Join();
            }
        }
        Assert.Equal(40, stats.measuredFrames);
        // Inside the frame the average must reach the full 65536 bytes. Outside it must stay under
        // 16384, which leaves room for what the step itself allocates.
        if (insideFrames) Assert.True(stats.allocatedBytesPerFrame >= Bytes, $"{stats.allocatedBytesPerFrame}");
        else Assert.True(stats.allocatedBytesPerFrame < Bytes / 4, $"{stats.allocatedBytesPerFrame}");
        GC.KeepAlive(keep);
    }
}
