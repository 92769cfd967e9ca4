/*
 * Checks hook order, fixed-step timing, routines and waits by running small behaviours in a real
 * scene. Each test makes a TempScene, adds behaviours, advances it frame by frame through t.host,
 * and then reads what the behaviours recorded about themselves. Recorder logs hooks, Spawner and
 * Enabler change the scene from inside a hook, and Nester and Waiter note the frame in which their
 * routines go on. Setting t.host.frameTime changes how many fixed steps of 0.02 s fall in a frame,
 * so the same rule is tried with none, one or several.
 */
using System.Collections;
using Runnel.Engine;

namespace Runnel.Tests.Engine;

/// <summary>When the engine calls a behaviour's hooks and resumes its routines, as game code relies on.</summary>
public class HookOrderTests
{
    /// <summary>
    /// Both lists are built by field initialisers, so they exist before any hook can run, even when
    /// the recorder is added inside another behaviour's hook.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        public readonly List<(float time, float fixedTime)> fixedSteps = new();
        protected override void Awake() => calls.Add("Awake");
        protected override void OnEnable() => calls.Add("OnEnable");
        protected override void Start() => calls.Add("Start");
        protected override void Update() => calls.Add("Update");
        protected override void OnDisable() => calls.Add("OnDisable");
        protected override void FixedUpdate()
        {
            calls.Add("FixedUpdate");
            // The clock is read during the step itself, because the time test compares what game
            // code sees there, not what the scene's clock shows after the frame.
            fixedSteps.Add((Time.time, Time.fixedTime));
        }
        public int Count(string hook) => calls.Count(c => c == hook);
    }

    /// <summary>Adds a recorder to a new object during a fixed step, and another during an update.</summary>
    sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Each stays null until its hook first runs; ??= then keeps that first recorder, so later
        /// steps and frames add no more objects.
        /// </summary>
        public Recorder? inFixedStep, inUpdate;
        protected override void FixedUpdate() => inFixedStep ??= scene.CreateObject("From a fixed step").AddComponent<Recorder>();
        protected override void Update() => inUpdate ??= scene.CreateObject("From an update").AddComponent<Recorder>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_added_after_the_scene_began_is_woken_started_and_then_updated(bool onNewObject)
    {
        using var t = new TempScene();
        var existing = t.scene.CreateObject("Existing");
        t.host.RunFrames(3);

        var go = onNewObject ? t.scene.CreateObject("Late") : existing;
        var r = go.AddComponent<Recorder>();
        t.host.RunFrames(5);

        // Fixed steps are left out because their number per frame depends on the frame time. What
        // remains is exact: five frames give one Start and five Updates, so Start and the first
        // Update share the first frame after the add.
        var hooks = r.calls.Where(c => c != "FixedUpdate").ToList();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "Update", "Update", "Update"], hooks);
        // Awake, OnEnable and Start take indexes 0 to 2, so a first FixedUpdate must stand at 3 or
        // later; -1 means no step has run yet.
        Assert.True(r.calls.IndexOf("FixedUpdate") is -1 or > 2, "no fixed step before Start");
    }

    [Fact]
    public void Disabling_calls_OnDisable_and_enabling_OnEnable_and_fixed_steps_skip_disabled_and_unstarted_behaviours()
    {
        using var t = new TempScene();
        var r = t.scene.CreateObject("Player").AddComponent<Recorder>();
        t.host.RunFrames(2);
        int fixedBefore = r.Count("FixedUpdate");
        // Shows that fixed steps did reach the recorder while it was enabled; otherwise the empty
        // log further down would prove nothing.
        Assert.True(fixedBefore > 0);

        r.enabled = false;
        // No frame runs between the assignment and this check, so OnDisable must be called from
        // within the setter. The same holds for OnEnable below.
        Assert.Equal("OnDisable", r.calls[^1]);
        r.calls.Clear();
        t.host.RunFrames(6); // 0.1 s: five fixed steps
        Assert.Empty(r.calls);

        r.enabled = true;
        Assert.Equal(["OnEnable"], r.calls);
        t.host.RunFrames(6);
        // Six frames make 0.1 s, which is five steps of 0.02 s. Time left over from earlier frames
        // can move one step in or out, hence 4 to 6, while Update must match the frames exactly.
        Assert.InRange(r.Count("FixedUpdate"), 4, 6);
        Assert.Equal(6, r.Count("Update"));
    }

    /// <summary>Enables its target from inside a fixed step.</summary>
    sealed class Enabler : Behaviour
    {
        public Behaviour target = null!;
        protected override void FixedUpdate() => target.enabled = true;
    }

    [Fact]
    public void A_behaviour_enabled_during_a_fixed_step_gets_its_Start_before_any_fixed_step()
    {
        using var t = new TempScene();
        var go = t.scene.CreateObject("Player");
        var enabler = go.AddComponent<Enabler>();
        var r = go.AddComponent<Recorder>();
        // Disabled before the first frame, so the recorder has had no Start when the enabler,
        // added ahead of it on the same object, switches it on in the middle of a fixed step. The
        // remaining steps must still pass it by until Start has run.
        r.enabled = false;
        enabler.target = r;
        t.host.RunFrames(3);
        Assert.Equal(["Awake", "OnEnable", "Start"], r.calls.Take(3));
        Assert.Contains("FixedUpdate", r.calls);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)] // five fixed steps a frame: one added in the first must wait for its Start
    public void A_behaviour_added_in_a_fixed_step_or_an_update_gets_no_fixed_step_before_its_Start(float frameTime)
    {
        using var t = new TempScene();
        t.host.frameTime = frameTime;
        var spawner = t.scene.CreateObject("Spawner").AddComponent<Spawner>();
        t.host.RunFrames(4);
        // The spawner's fields are filled only if its hooks ran. Four frames of 1/60 s make about
        // 0.067 s, enough for three fixed steps, so both recorders exist by now even at the
        // shorter frame time.
        foreach (var late in new[] { spawner.inFixedStep!, spawner.inUpdate! })
        {
            Assert.Equal(["Awake", "OnEnable", "Start"], late.calls.Take(3));
            Assert.Contains("FixedUpdate", late.calls);
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Inside_a_fixed_step_time_reads_the_step_time_and_steps_are_0_02_apart(float frameTime)
    {
        using var t = new TempScene();
        t.host.frameTime = frameTime;
        var r = t.scene.CreateObject("Body").AddComponent<Recorder>();
        t.host.RunFrames(60);

        // Keeps the loop below from passing on an empty list. The shortest frames give the fewest
        // steps: 60 frames of 1/144 s are about 0.42 s, or some 20 steps.
        Assert.True(r.fixedSteps.Count >= 10);
        for (int i = 0; i < r.fixedSteps.Count; i++)
        {
            var (time, fixedTime) = r.fixedSteps[i];
            Assert.Equal(fixedTime, time);
            if (i > 0) Assert.Equal(0.02f, fixedTime - r.fixedSteps[i - 1].fixedTime, 4);
        }
        // The steps keep up with the frames: the last one is no more than a step behind the frame's time.
        Assert.InRange(t.scene.time.time - r.fixedSteps[^1].fixedTime, 0f, 0.02f + 1e-4f);
    }

    sealed class Nester : Behaviour
    {
        public readonly List<(string what, int frame)> marks = new();
        int Frame => scene.time.frameCount;

        public IEnumerator Outer()
        {
            marks.Add(("outer start", Frame));
            // Yields the bare enumerator, without calling StartRoutine on it, so the engine itself
            // has to run the nested routine and come back here.
            yield return Inner();
            marks.Add(("outer after inner", Frame));
        }

        IEnumerator Inner()
        {
            marks.Add(("inner start", Frame));
            yield return null;
            marks.Add(("inner after a frame", Frame));
            yield return null;
            marks.Add(("inner end", Frame));
        }

        public IEnumerator Short()
        {
            yield return null;
        }

        public IEnumerator Counting()
        {
            // Never ends by itself, so its handle reports running until Stop is called.
            while (true)
            {
                marks.Add(("tick", Frame));
                yield return null;
            }
        }
    }

    [Fact]
    public void Yielding_a_routine_runs_it_to_its_end_before_the_outer_goes_on()
    {
        using var t = new TempScene();
        var n = t.scene.CreateObject("N").AddComponent<Nester>();
        // Runs one frame first, so that the routine starts on a behaviour that has already been
        // woken and started.
        t.host.Step();
        n.StartRoutine(n.Outer());
        t.host.RunFrames(5);
        Assert.Equal(["outer start", "inner start", "inner after a frame", "inner end", "outer after inner"], n.marks.Select(m => m.what));
        int start = n.marks[0].frame;
        // Entering Inner costs no frame, each yield return null costs one, and the outer routine
        // goes on in the very frame in which the inner one ends. With start at 2, the marks fall
        // in frames 2, 2, 3, 4 and 4.
        Assert.Equal([start, start, start + 1, start + 2, start + 2], n.marks.Select(m => m.frame));
    }

    [Fact]
    public void A_stale_handle_is_not_running_and_cannot_stop_the_routine_now_in_its_slot()
    {
        using var t = new TempScene();
        var n = t.scene.CreateObject("N").AddComponent<Nester>();
        t.host.Step();
        // A handle that was never given out must be harmless as well: it reads as not running, and
        // stopping it must not throw.
        Assert.False(default(RoutineHandle).isRunning);
        default(RoutineHandle).Stop();

        var old = n.StartRoutine(n.Short());
        // Short needs a single frame to end, so three leave its slot free for the next routine.
        // Only then does the old handle's Stop below put the reuse of a slot to the test.
        t.host.RunFrames(3);
        Assert.False(old.isRunning);
        var current = n.StartRoutine(n.Counting());
        old.Stop();
        t.host.RunFrames(3);
        Assert.True(current.isRunning);
        Assert.False(old.isRunning);
        Assert.True(n.marks.Count(m => m.what == "tick") >= 3);
        current.Stop();
        Assert.False(current.isRunning);
    }

    sealed class Waiter : Behaviour
    {
        public float seconds;
        public bool real;
        public int startFrame = -1, wokeFrame = -1;
        public float startTime, wokeTime;

        protected override void Update()
        {
            // Starts the wait once, in the first Update; the frame and time noted there are the
            // zero point for the measured delay.
            if (startFrame >= 0) return;
            startFrame = Time.frameCount;
            startTime = real ? Time.unscaledTime : Time.time;
            StartRoutine(Wait());
        }

        IEnumerator Wait()
        {
            // The full name is needed because this method is itself called Wait and hides the
            // engine's type of that name. Both fields are read here, when the routine first runs.
            yield return real ? global::Runnel.Engine.Wait.RealSeconds(seconds) : global::Runnel.Engine.Wait.Seconds(seconds);
            wokeFrame = Time.frameCount;
            wokeTime = real ? Time.unscaledTime : Time.time;
        }
    }

    /// <summary>
    /// The last column is the first frame count whose total reaches the wait: for 0.1 s at 0.04 s a
    /// frame, two frames make 0.08 s and the third 0.12 s. Where the total equals the wait,
    /// rounding in the summed float times must not cost an extra frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.03f, false, 17)] // 16 frames make 0.48 s, the 17th 0.51 s
    [InlineData(0.5f, 0.03f, true, 17)]
    [InlineData(0.25f, 1f / 60f, false, 15)] // 15 frames are exactly 0.25 s
    [InlineData(0.1f, 0.04f, false, 3)]
    [InlineData(0.5f, 0.125f, false, 4)] // exact in binary: due on the 4th frame, not the 5th
    [InlineData(0.5f, 0.125f, true, 4)]
    public void A_wait_started_in_Update_resumes_on_the_frame_its_time_is_up(float seconds, float frameTime, bool real, int framesLater)
    {
        using var t = new TempScene();
        t.host.frameTime = frameTime;
        var w = t.scene.CreateObject("W").AddComponent<Waiter>();
        // Set before any frame runs, because the first Update already reads real and starts the
        // wait.
        w.seconds = seconds;
        w.real = real;
        t.host.RunFrames(3);
        // The five spare frames let a late wake-up show as a wrong frame number instead of leaving
        // wokeFrame at -1.
        t.host.RunFrames(framesLater + 5);
        Assert.Equal(w.startFrame + framesLater, w.wokeFrame);
        Assert.True(w.wokeTime - w.startTime >= seconds - 1e-4f);
    }
}
