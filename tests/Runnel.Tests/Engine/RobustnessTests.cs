/*
 * Checks that faults and awkward timing in game code stay contained: hooks, routines, posted
 * continuations, animation events, clicks and contact callbacks. Small Behaviour classes count
 * their calls and throw or nest on request. A test attaches them to a temporary scene, runs frames
 * through the host, then compares the counters with host.logLines, so that it sees both that the
 * fault was reported and that other work went on. Further tests cover screenshots, copying,
 * parenting and refused components.
 */
using System.Collections;
using Runnel.Engine;

namespace Runnel.Tests.Engine;

/// <summary>Game code that throws, nests activations or starts routines mid-frame must not derail the frame.</summary>
public class RobustnessTests
{
    /// <summary>
    /// Counts before it throws, so the counter shows how often Update was entered even though no
    /// call completes.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        public int updates;
        protected override void Update()
        {
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// Three frames must give three calls and three log lines: a behaviour that throws is neither
    /// switched off nor silenced after its first failure.
    /// </summary>
    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_rest_of_the_frame_runs()
    {
        using var t = new TempScene();
        var thrower = t.scene.CreateObject("bad").AddComponent<Thrower>();
        var counter = t.scene.CreateObject("good").AddComponent<Counter>();
        t.host.RunFrames(3);
        Assert.Equal((3, 3), (thrower.updates, counter.updates));
        Assert.Equal(3, t.host.logLines.Count);
        Assert.StartsWith("InvalidOperationException in Thrower.Update on 'bad': boom", t.host.logLines[0]);
    }

    /// <summary>
    /// Builds the Scene itself to set rethrowExceptions. The exception must then reach the caller
    /// of RunFrame instead of ending in the log.
    /// </summary>
    [Fact]
    public void With_rethrow_set_the_exception_leaves_the_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "runnel-rethrow-" + Guid.NewGuid().ToString("N"));
        try
        {
            var scene = new Scene(new SceneOptions { dataPath = dir, rethrowExceptions = true, recordLog = true });
            scene.CreateObject("bad").AddComponent<Thrower>();
            Assert.Throws<InvalidOperationException>(() => scene.RunFrame(1f / 60f));
        }
        finally
        {
            // Directory.Delete throws if the folder does not exist, so this relies on the scene
            // having created its data folder.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Starts its routine from inside Update, on request, and records the frame number at each
    /// step. With fail set, the routine throws after its second mark.
    /// </summary>
    sealed class Stepper : Behaviour
    {
        public readonly List<int> steps = new();
        public bool startInUpdate, fail;
        protected override void Update()
        {
            if (!startInUpdate) return;
            // Cleared before the start so that later updates do not begin a second routine.
            startInUpdate = false;
            StartRoutine(Steps());
        }

        IEnumerator Steps()
        {
            steps.Add(Time.frameCount);
            yield return null;
            steps.Add(Time.frameCount);
            if (fail) throw new InvalidDataException("routine broke");
            yield return null;
            steps.Add(Time.frameCount);
        }
    }

    /// <summary>
    /// The first step belongs to frame 1, where Update starts the routine. If the routine were also
    /// advanced later in that frame, the marks would begin 1, 1 instead of 1, 2, 3.
    /// </summary>
    [Fact]
    public void A_routine_started_in_update_takes_its_next_step_in_the_next_frame()
    {
        using var t = new TempScene();
        var s = t.scene.CreateObject("s").AddComponent<Stepper>();
        s.startInUpdate = true;
        t.host.RunFrames(4);
        Assert.Equal(new[] { 1, 2, 3 }, s.steps);
    }

    /// <summary>
    /// The second step records frame 2 and then throws. Five frames are run to show that the
    /// routine is not tried again: one log line, and no routine left in the scene's count.
    /// </summary>
    [Fact]
    public void A_routine_that_throws_ends_with_one_log_line()
    {
        using var t = new TempScene();
        var s = t.scene.CreateObject("s").AddComponent<Stepper>();
        s.startInUpdate = true;
        s.fail = true;
        t.host.RunFrames(5);
        Assert.Equal(new[] { 1, 2 }, s.steps);
        Assert.Single(t.host.logLines);
        Assert.StartsWith("InvalidDataException in a routine of Stepper: routine broke", t.host.logLines[0]);
        Assert.Equal(0, t.scene.routines.count);
    }

    /// <summary>
    /// Activates another object in the middle of its own activation. The field other must be set
    /// before Awake runs, or the call fails on null.
    /// </summary>
    sealed class ShowsOther : Behaviour
    {
        public GameObject other = null!;
        public bool hideOnDisable;
        protected override void Awake() => other.SetActive(true);
        protected override void OnDisable() { if (hideOnDisable) other.SetActive(false); }
    }

    sealed class Marker : Behaviour
    {
        public bool woke;
        protected override void Awake() => woke = true;
    }

    [Fact]
    public void A_hook_may_show_or_hide_another_object_while_one_is_being_shown()
    {
        using var t = new TempScene();
        var panel = t.scene.CreateObject("panel");
        var inner = t.scene.CreateObject("inner");
        var marker = inner.AddComponent<Marker>();
        inner.SetActive(false);
        var shower = panel.AddComponent<ShowsOther>();
        shower.other = inner;
        shower.hideOnDisable = true;
        var second = panel.AddComponent<Marker>();
        // Hidden before the first frame, so the panel's Awake hooks wait for the SetActive(true)
        // below, when everything is wired up.
        panel.SetActive(false);
        t.host.Step();

        // This one call nests: ShowsOther.Awake shows inner, whose Marker wakes, and then the
        // panel's own waking must carry on to its second Marker. Hiding the panel nests the same
        // way through OnDisable.
        panel.SetActive(true);
        Assert.True(marker.woke);
        Assert.True(second.woke); // the panel's later behaviours still woke
        panel.SetActive(false);
        Assert.False(inner.activeSelf);
        Assert.Empty(t.host.logLines);
    }

    /// <summary>
    /// Both callbacks are queued before the frame, the throwing one first. The step must log it and
    /// still reach the second, leaving ran at 1.
    /// </summary>
    [Fact]
    public void A_continuation_that_throws_is_logged_and_the_others_still_run()
    {
        using var t = new TempScene();
        var ctx = t.scene.mainThread;
        int ran = 0;
        ctx.Post(_ => throw new InvalidOperationException("bad continuation"), null);
        ctx.Post(_ => ran++, null);
        t.host.Step();
        Assert.Equal(1, ran);
        Assert.Single(t.host.logLines);
        Assert.Contains("bad continuation", t.host.logLines[0]);
    }

    /// <summary>
    /// A bare file name is placed in the screenshot folder under the data directory, while an
    /// absolute path is kept as given. The second step shows that requests are used up: the list
    /// stays at 3.
    /// </summary>
    [Fact]
    public void Captures_land_in_the_screenshots_folder_and_the_headless_host_records_them()
    {
        using var t = new TempScene();
        var app = t.scene.application;
        app.CaptureScreenshot("Phone 0.png");
        app.CaptureScreenshot("Phone 1.png");
        string absolute = Path.Combine(t.dataDirectory, "elsewhere.png");
        app.CaptureScreenshot(absolute);
        t.host.Step();
        Assert.Equal(new[]
        {
            Path.Combine(t.dataDirectory, AppInfo.ScreenshotFolder, "Phone 0.png"),
            Path.Combine(t.dataDirectory, AppInfo.ScreenshotFolder, "Phone 1.png"),
            absolute,
        }, t.host.captures);
        t.host.Step();
        Assert.Equal(3, t.host.captures.Count);
    }

    [Fact]
    public void Instantiate_puts_the_copy_at_the_root_unless_told_and_set_parent_keeps_the_world_pose()
    {
        using var t = new TempScene();
        var parent = t.scene.CreateObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var child = t.scene.CreateObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 2, 0);
        Assert.Equal(new Vector3(11, 2, 0), child.transform.position);

        // The source has a parent, but a copy made without naming one does not inherit it.
        Assert.Null(t.scene.Instantiate(child).transform.parent);
        Assert.Same(parent.transform, t.scene.Instantiate(child, parent.transform).transform.parent);

        // Detaching keeps the world position, so the local position becomes (11, 2, 0). Attaching
        // with worldPositionStays false keeps that local value instead, and the parent's 10 is
        // added to give 21.
        child.transform.SetParent(null);
        Assert.Equal(new Vector3(11, 2, 0), child.transform.position);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        Assert.Equal(new Vector3(21, 2, 0), child.transform.position);
    }

    /// <summary>
    /// Four frames are about 0.067 s, past both events at 0.05 and 0.06 s but short of the 0.1 s
    /// loop. The second event therefore fires exactly once, although the one before it throws.
    /// </summary>
    [Fact]
    public void A_throwing_animation_event_or_click_is_logged_and_play_goes_on()
    {
        using var t = new TempScene();
        var go = t.scene.CreateObject("flag");
        var animator = go.AddComponent<Animator>();
        int after = 0;
        animator.AddState("Drop", new AnimationClip("Drop", 0.1f, loop: true)
            .Event(0.05f, () => throw new InvalidOperationException("event broke"))
            .Event(0.06f, () => after++));
        t.host.RunFrames(4);
        Assert.Equal(1, after);
        Assert.Contains("event broke", t.host.logLines[0]);

        var canvas = t.scene.CreateObject("canvas").AddComponent<Canvas>();
        var button = t.scene.CreateObject("button", canvas.transform).AddComponent<Button>();
        button.onClick.AddListener(() => throw new IOException("disk full"));
        button.Press();
        // The last line is read because the animation event has already written to the same log.
        Assert.Contains("disk full", t.host.logLines[^1]);
    }

    /// <summary>
    /// Counts before throwing, so a failing callback still shows that it was called.
    /// </summary>
    sealed class Hitter : Behaviour
    {
        public bool fail;
        public int hits;
        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            hits++;
            if (fail) throw new IOException("save failed on landing");
        }
    }

    /// <summary>
    /// The ground's top is at 0.5 and the ball's radius is 0.25, so the ball falls 1.25 units from
    /// y = 2; 90 frames give it 1.5 s to land. Each side must hear of the contact once, and the
    /// ball's failure must not cost the ground its call.
    /// </summary>
    [Fact]
    public void A_contact_callback_that_throws_is_logged_and_the_other_object_still_hears_of_the_contact()
    {
        using var t = new TempScene();
        var ground = t.scene.CreateObject("ground");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        var groundHits = ground.AddComponent<Hitter>();
        var ball = t.scene.CreateObject("ball");
        ball.transform.localPosition = new Vector3(0, 2, 0);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        var ballHits = ball.AddComponent<Hitter>();
        ballHits.fail = true;
        t.host.RunFrames(90);
        Assert.Equal((1, 1), (ballHits.hits, groundHits.hits));
        Assert.Single(t.host.logLines);
        Assert.StartsWith("IOException in Hitter.OnCollisionEnter2D on 'ball'", t.host.logLines[0]);
    }

    /// <summary>
    /// The last increment lies behind the unsupported yield, so steps stays at 2 if the routine is
    /// ended there and would be 3 if it were resumed.
    /// </summary>
    sealed class BadYield : Behaviour
    {
        public int steps;
        public System.Collections.IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
            yield return 5; // not something a routine can wait for
            steps++;
        }
    }

    /// <summary>
    /// The Counter runs in the first step and the four later frames, 5 updates in all, so the ended
    /// routine did not disturb other behaviours.
    /// </summary>
    [Fact]
    public void A_routine_that_yields_something_it_cannot_wait_for_ends_with_one_log_line()
    {
        using var t = new TempScene();
        var b = t.scene.CreateObject("b").AddComponent<BadYield>();
        var after = t.scene.CreateObject("after").AddComponent<Counter>();
        t.host.Step();
        b.StartRoutine(b.Body());
        t.host.RunFrames(4);
        Assert.Equal(2, b.steps);
        Assert.Equal(5, after.updates);
        Assert.Single(t.host.logLines);
        Assert.Contains("yielded Int32", t.host.logLines[0]);
    }

    sealed class Slot : Behaviour
    {
        public int clicks;
        public void Click() => clicks++;
    }

    /// <summary>
    /// The listener is a delegate bound to the original's Slot. Copying has to rebind it to the
    /// Slot on the copy; a plain copy of the delegate would give (1, 0) instead of (0, 1).
    /// </summary>
    [Fact]
    public void A_copied_button_calls_its_own_parts_not_the_originals()
    {
        using var t = new TempScene();
        var canvas = t.scene.CreateObject("canvas").AddComponent<Canvas>();
        var original = t.scene.CreateObject("slot", canvas.transform);
        var slot = original.AddComponent<Slot>();
        var button = original.AddComponent<Button>();
        button.onClick.AddListener(slot.Click);
        t.scene.Begin();

        var copy = t.scene.Instantiate(original, canvas.transform);
        copy.GetComponent<Button>()!.Press();
        Assert.Equal((0, 1), (slot.clicks, copy.GetComponent<Slot>()!.clicks));
    }

    /// <summary>
    /// An Image and a Text cannot share an object. Beyond the exception, the refused component must
    /// not be found on the object afterwards.
    /// </summary>
    [Fact]
    public void A_component_its_object_refuses_is_not_left_half_attached()
    {
        using var t = new TempScene();
        var go = t.scene.CreateObject("label");
        go.AddComponent<Image>();
        Assert.ThrowsAny<Exception>(() => go.AddComponent<Text>());
        Assert.Null(go.GetComponent<Text>());
    }
}
