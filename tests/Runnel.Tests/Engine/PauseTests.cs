/*
 * Checks what a paused scene holds still and what goes on running. The main test builds the same
 * scene twice, runs one freely for 400 frames and pauses the other for part of them, then compares
 * the frame numbers their probes wrote down. Objects marked runWhilePaused, and their children,
 * must match the free run, while the game's objects must match it shifted by the pause. Further
 * tests cover taps and sound during a pause, and SetPausedFromNextFrame, which takes effect at the
 * next frame and not in the one that asks.
 */
using System.Collections;
using Runnel.Engine;
using Runnel.Tests.Engine.UI;

namespace Runnel.Tests.Engine;

public class PauseTests
{
    /// <summary>Writes down the frame of everything it does, as game code would experience it.</summary>
    sealed class Probe : Behaviour
    {
        public int updates, fixedUpdates;
        public readonly List<int> scaledWaitEnds = new(), realWaitEnds = new(), nextFrames = new();
        /// <summary>
        /// Set on the game's probe alone, to show that writing the time scale cannot undo a pause.
        /// </summary>
        public bool holdTimeScaleAtOne;
        public float seconds = 1f;

        /// <summary>
        /// Three separate routines, so that each kind of wait is recorded on its own and a slip in
        /// one does not delay the others.
        /// </summary>
        protected override void Start()
        {
            StartRoutine(Scaled());
            StartRoutine(Real());
            StartRoutine(EveryFrame());
        }

        /// <summary>
        /// A new wait starts in the frame the last one ended, so the ends form a chain and one late
        /// wait would move all that follow it.
        /// </summary>
        IEnumerator Scaled()
        {
            while (true)
            {
                yield return Wait.Seconds(seconds);
                scaledWaitEnds.Add(Time.frameCount);
            }
        }

        IEnumerator Real()
        {
            while (true)
            {
                yield return Wait.RealSeconds(seconds);
                realWaitEnds.Add(Time.frameCount);
            }
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                nextFrames.Add(Time.frameCount);
            }
        }

        protected override void Update()
        {
            updates++;
            // The game's own slow motion and reset set the time scale every frame; the pause must not care.
            if (holdTimeScaleAtOne) Time.timeScale = 1f;
        }

        protected override void FixedUpdate() => fixedUpdates++;
    }

    /// <summary>
    /// Handles and counters of one built scene. The animator events add to the counters through the
    /// Record they captured, so two scenes never share a count.
    /// </summary>
    sealed class Record
    {
        public Probe game = null!, panel = null!, panelChild = null!;
        public Animator gameAnimator = null!, panelAnimator = null!;
        public int gameEvents, panelEvents;
        public Rigidbody2D body = null!;
    }

    /// <summary>
    /// Builds the same scene for the free and the paused run, so that a difference between their
    /// records can come from the pause alone.
    /// </summary>
    static Record Build(Scene scene)
    {
        var r = new Record();
        var game = scene.CreateObject("Game");
        r.game = game.AddComponent<Probe>();
        r.game.holdTimeScaleAtOne = true;
        r.body = game.AddComponent<Rigidbody2D>();
        // Without gravity and at a steady speed the body moves whenever the game runs, so standing
        // still is a sure sign of the pause.
        r.body.gravityScale = 0f;
        r.body.velocity = new Vector2(1f, 0f);
        game.AddComponent<BoxCollider2D>();
        r.gameAnimator = game.AddComponent<Animator>();
        // One event per loop of 0.25 seconds, which is 15 frames at 60 frames a second.
        r.gameAnimator.AddState("Tick", new AnimationClip("Tick", 0.25f, loop: true).Event(0f, () => r.gameEvents++));

        var panel = scene.CreateObject("PausePanel");
        panel.runWhilePaused = true;
        r.panel = panel.AddComponent<Probe>();
        r.panelAnimator = panel.AddComponent<Animator>();
        r.panelAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        r.panelAnimator.AddState("Tick", new AnimationClip("Tick", 0.25f, loop: true).Event(0f, () => r.panelEvents++));
        // Marked through its parent.
        r.panelChild = scene.CreateObject("Child", panel.transform).AddComponent<Probe>();
        return r;
    }

    [Theory]
    // pause from frame, for frames
    [InlineData(10, 30)]
    [InlineData(1, 1)]
    [InlineData(59, 120)]
    public void A_pause_stops_the_game_frame_exactly_and_its_waits_resume_where_they_stopped(int from, int length)
    {
        using var control = new TempScene();
        var free = Build(control.scene);
        // The free run has the same total length as the paused one, 400 frames, so the two records
        // can be compared entry by entry.
        control.host.RunFrames(400);

        using var t = new TempScene();
        var r = Build(t.scene);
        t.host.RunFrames(from);
        var bodyAtPause = r.body.position;
        var gameTimeAtPause = t.scene.time.time;
        // Set between two frames, so the next frame is already the first one held.
        t.scene.paused = true;
        t.host.RunFrames(length);
        // Nothing of the game moved, whatever it did to the time scale.
        Assert.Equal(bodyAtPause, r.body.position);
        Assert.Equal(gameTimeAtPause, t.scene.time.time);
        Assert.Equal(0f, t.scene.time.deltaTime);
        t.scene.paused = false;
        t.host.RunFrames(400 - from - length);

        // The game lost exactly the paused frames: its updates, fixed steps, routines and animator events are those
        // of the free run, each later by the pause's length.
        Assert.Equal(free.game.updates - length, r.game.updates);
        Assert.Equal(Shift(free.game.nextFrames, from, length), r.game.nextFrames);
        Assert.Equal(Shift(free.game.scaledWaitEnds, from, length), r.game.scaledWaitEnds);
        // For the game's objects even real-time waits stand still during a pause; the panel's real
        // waits, checked below, run on.
        Assert.Equal(Shift(free.game.realWaitEnds, from, length), r.game.realWaitEnds);
        // Fixed steps come at 50 a second against 60 frames, so a pause of 30 frames loses about
        // 25. The margin of one allows for where in the step cycle the pause begins.
        Assert.InRange(free.game.fixedUpdates - r.game.fixedUpdates, length * 5 / 6 - 1, length * 5 / 6 + 1);
        // One event per 15 frames: a pause of 30 frames loses two, give or take one for the point
        // in the loop where it falls.
        Assert.InRange(free.gameEvents - r.gameEvents, length / 15 - 1, length / 15 + 1);

        // The panel and its child ran every frame, their real waits counting the paused time too.
        foreach (var (p, f) in new[] { (r.panel, free.panel), (r.panelChild, free.panelChild) })
        {
            Assert.Equal(f.updates, p.updates);
            Assert.Equal(f.nextFrames, p.nextFrames);
            Assert.Equal(f.realWaitEnds, p.realWaitEnds);
        }
        Assert.Equal(free.panelEvents, r.panelEvents);
    }

    /// <summary>
    /// Turns the free run's frames into those expected with the pause. With from 10 and length 30,
    /// frame 10 stays, 11 becomes 41, and 371 would become 401, which lies past the end of the run
    /// and is dropped.
    /// </summary>
    static List<int> Shift(List<int> frames, int from, int length)
    {
        // Frames are counted from 1 by the clock; the pause covers clock frames from+1 .. from+length.
        var shifted = new List<int>();
        foreach (int f in frames)
        {
            int g = f <= from ? f : f + length;
            if (g <= 400) shifted.Add(g);
        }
        return shifted;
    }

    [Fact]
    public void While_paused_only_the_buttons_of_the_panel_take_taps_and_playing_sounds_hold()
    {
        using var t = new TempScene();
        var clicks = new List<string>();
        var canvas = UIKit.MakeCanvas(t.scene);
        // The game's button fills the whole canvas, so the second tap would click it again if the
        // pause did not keep it out.
        UIKit.ButtonBox(t.scene, "Jump", canvas, 0, 0, 1080, 1920, clicks);
        var panelCanvas = UIKit.MakeCanvas(t.scene, "PauseCanvas", sortingOrder: 5);
        panelCanvas.gameObject.runWhilePaused = true;
        UIKit.ButtonBox(t.scene, "Resume", panelCanvas, 0, 0, 200, 200, clicks);
        var backend = new RecordingBackend();
        t.scene.audio.backend = backend;

        // The taps are set up in advance for frames 2, 6 and 10. The pause begins after frame 4,
        // so the first falls before it and the other two inside it.
        t.host.Tap(2, new Vector2(400, 700)); // the game's button
        t.host.Tap(6, new Vector2(400, 700));
        t.host.Tap(10, new Vector2(50, 50)); // the panel's
        t.host.RunFrames(4);
        t.scene.paused = true;
        t.host.RunFrames(10);
        t.scene.paused = false;
        Assert.Equal(new[] { "Jump", "Resume" }, clicks);
        // Ten paused frames give a single hold, so the backend is told of changes and not called
        // again in each frame.
        Assert.Equal(new[] { "hold", "let go" }, backend.calls);
    }

    /// <summary>
    /// Logs the calls to SetPaused and ignores the rest.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> calls = new();
        public bool isReady => true;
        public void Load(AudioClip clip) { }
        public void Play(AudioClip clip, float volume) { }
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) => calls.Add(paused ? "hold" : "let go");
    }
}

public class PauseFromNextFrameTests
{
    /// <summary>
    /// Asks for a pause or a resume from inside its own Update, as game code would, and clears the
    /// flags so that one setting makes one request.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int updates;
        public bool pauseNow, resumeNow;
        protected override void Update()
        {
            updates++;
            if (pauseNow) scene.SetPausedFromNextFrame(true);
            if (resumeNow) scene.SetPausedFromNextFrame(false);
            pauseNow = resumeNow = false;
        }
    }

    [Fact]
    public void A_pause_asked_for_inside_a_frame_lets_that_frame_run_whole_and_holds_from_the_next()
    {
        using var t = new TempScene();
        var body = t.scene.CreateObject("Body").AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.velocity = new Vector2(1f, 0f);
        var counter = t.scene.CreateObject("Counter").AddComponent<Counter>();
        t.host.RunFrames(5);
        // The flag is set between frames, so the request itself comes from Update in the sixth
        // frame.
        counter.pauseNow = true;
        t.host.RunFrames(1);
        Assert.False(t.scene.paused); // the asking frame ran whole
        Assert.Equal(6, counter.updates);
        // Taken after the asking frame, so that frame's own movement is already in it.
        var at = body.position;
        t.host.RunFrames(10);
        Assert.True(t.scene.paused);
        Assert.Equal(6, counter.updates);
        Assert.Equal(at, body.position);
        // The last request before a frame wins: a pause and a resume in one frame leave the game running.
        t.scene.SetPausedFromNextFrame(false);
        t.scene.SetPausedFromNextFrame(true);
        t.scene.SetPausedFromNextFrame(false);
        t.host.RunFrames(3);
        Assert.False(t.scene.paused);
        // Six updates before the pause and three after it; the ten held frames add none.
        Assert.Equal(9, counter.updates);
        Assert.NotEqual(at, body.position);
    }
}
