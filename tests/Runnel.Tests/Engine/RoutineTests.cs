/*
 * Checks when routines and awaited tasks continue, measured in frame numbers. Runner marks the
 * frame at its start, after a one-frame yield and after a timed wait; Make supplies one in a scene
 * that has already run frame 1. Tests start the body, change the time scale, deactivate the owner
 * or stop the handle, run frames and read the marks. The last test does the same for await,
 * through the scene's mainThread context.
 */
using System.Collections;
using Runnel.Engine;

namespace Runnel.Tests.Engine;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<(string what, int frame)> marks = new();
        public IEnumerator Body(float seconds, bool real)
        {
            marks.Add(("start", scene.time.frameCount));
            yield return null;
            marks.Add(("next", scene.time.frameCount));
            yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
            marks.Add(("woke", scene.time.frameCount));
        }
    }

    /// <summary>
    /// The step taken here fixes the frame count at 1, on which the expected numbers depend. The
    /// caller owns the returned scene and must dispose of it.
    /// </summary>
    static (TempScene t, Runner r) Make()
    {
        var t = new TempScene();
        var r = t.scene.CreateObject("runner").AddComponent<Runner>();
        t.host.Step();
        return (t, r);
    }

    /// <summary>
    /// After "next" at frame 2, a 1 s wait ends near frame 62; the range of 61 to 62 allows for
    /// rounding in the summed frame times. A wait of zero still gives up a frame: it wakes at 3 or
    /// 4, not at 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 61)] // started at frame 1 (after Step), woke 1 s = 60 frames after "next"
    [InlineData(true, 1f, 61)]
    [InlineData(false, 0f, 3)]
    public void A_wait_resumes_after_its_time(bool real, float seconds, int wokeAtFrame)
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartRoutine(r.Body(seconds, real));
        t.host.RunFrames(80);
        Assert.Equal(("start", 1), r.marks[0]);
        Assert.Equal(("next", 2), r.marks[1]);
        Assert.Equal("woke", r.marks[2].what);
        Assert.InRange(r.marks[2].frame, wokeAtFrame, wokeAtFrame + 1);
    }

    [Fact]
    public void Scaled_waits_stall_at_time_scale_zero_but_real_waits_go_on()
    {
        var (t, r) = Make();
        using var _ = t;
        var scaled = r.StartRoutine(r.Body(0.5f, real: false));
        var r2 = t.scene.CreateObject("real").AddComponent<Runner>();
        // Carries the scaled routine past its plain yield and into its timed wait before time is
        // stopped.
        t.host.Step();
        r2.StartRoutine(r2.Body(0.5f, real: true));
        t.scene.time.timeScale = 0f;
        // 120 frames are 2 s of real time, four times the wait. The 40 frames after scaling
        // resumes are about 0.67 s, enough for the full 0.5 s.
        t.host.RunFrames(120);
        Assert.DoesNotContain(r.marks, m => m.what == "woke");
        Assert.True(scaled.isRunning);
        Assert.Contains(r2.marks, m => m.what == "woke");

        t.scene.time.timeScale = 1f;
        t.host.RunFrames(40);
        Assert.Contains(r.marks, m => m.what == "woke");
        Assert.False(scaled.isRunning);
    }

    /// <summary>
    /// No frame runs between start and stop, yet "start" is marked, so StartRoutine runs the body
    /// to its first yield at once. Reactivating the owner does not revive the routine.
    /// </summary>
    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_a_handle_stops_one()
    {
        var (t, r) = Make();
        using var _ = t;
        var a = r.StartRoutine(r.Body(0.1f, false));
        r.gameObject.SetActive(false);
        Assert.False(a.isRunning);
        r.gameObject.SetActive(true);
        t.host.RunFrames(30);
        Assert.Single(r.marks); // only "start": it never came back

        var r2 = t.scene.CreateObject("other").AddComponent<Runner>();
        t.host.Step();
        var b = r2.StartRoutine(r2.Body(0.1f, false));
        b.Stop();
        t.host.RunFrames(30);
        Assert.Single(r2.marks);
    }

    /// <summary>
    /// The value -1 means not resumed yet, since neither a thread id nor a frame number is
    /// negative.
    /// </summary>
    sealed class Awaiter : Behaviour
    {
        public int resumedOnThread = -1;
        public int resumedAtFrame = -1;
        public async void Go(Task work)
        {
            await work;
            resumedOnThread = Environment.CurrentManagedThreadId;
            resumedAtFrame = scene.time.frameCount;
        }
    }

    [Fact]
    public void Await_resumes_on_the_game_thread_during_a_frame()
    {
        using var t = new TempScene();
        var a = t.scene.CreateObject("a").AddComponent<Awaiter>();
        t.host.Step();
        var previous = SynchronizationContext.Current;
        // An await captures the context that is current when it suspends, so the scene's context
        // needs to be in place just for the call to Go. The sleep in the task keeps it unfinished
        // at that point; a completed task would continue at once without posting.
        SynchronizationContext.SetSynchronizationContext(t.scene.mainThread);
        try
        {
            a.Go(Task.Run(() => Thread.Sleep(20)));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        // Wait for the work to finish and post its continuation, without running a frame.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (t.scene.mainThread.pendingCount == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // If the work never posted, the wait above gives up after 10 s and this check fails
        // instead of the test hanging.
        Assert.Equal(1, t.scene.mainThread.pendingCount);
        Assert.Equal(-1, a.resumedAtFrame); // nothing runs between frames
        t.host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, a.resumedOnThread);
        Assert.Equal(2, a.resumedAtFrame);
    }
}
