/*
 * Pins down how Animator plays AnimationClip states: when events fire, how tracks write to their
 * targets, and how states change by Play or by bool parameters. Most tests use Anim.Scene, whose
 * frames last exactly 1/8 second, so clip times and expected values can be compared without
 * rounding. A test adds states to an animator, steps the host, and then reads normalizedTime, the
 * target objects or a list filled by clip events. Later tests cover copied objects, mistakes in
 * the data and allocation per frame.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Animation;

public class AnimatorTests
{
    // Frames are 1/8 s: after frame k the clip has run (k + 1) / 8 s.
    public static TheoryData<float, bool, float, float, int[]> EventPasses => new()
    {
        // length, loop, event time, frame time, frames in which the event fires (over 20 frames)
        { 1f, false, 0.5f, 0.125f, new[] { 3 } },
        { 1f, false, 1f, 0.125f, new[] { 7 } },
        { 1f, false, 0f, 0.125f, new[] { 0 } },
        { 1f, true, 0.5f, 0.125f, new[] { 3, 11, 19 } },
        // A new pass begins the moment the old one ends.
        { 1f, true, 0f, 0.125f, new[] { 0, 7, 15 } },
        // A long frame jumps clean over the event: it still fires, once.
        { 1f, false, 0.4f, 0.3f, new[] { 1 } },
        // Each frame carries a 0.1 s loop over 2.5 passes: one call per pass crossed.
        { 0.1f, true, 0.04f, 0.25f, new[] { 0, 0, 0, 1, 1, 2, 2, 2, 3, 3, 4, 4, 4, 5, 5, 6, 6, 6, 7, 7, 8, 8, 8, 9, 9, 10, 10, 10, 11, 11, 12, 12, 12, 13, 13, 14, 14, 14, 15, 15, 16, 16, 16, 17, 17, 18, 18, 18, 19, 19 } },
    };

    /// <summary>
    /// In the last row of the data, frame 0 carries the clip from 0 to 0.25 seconds and crosses the
    /// event at 0.04, 0.14 and 0.24, so frame 0 is listed three times. Frame 1 crosses it at 0.34
    /// and 0.44 and is listed twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventPasses))]
    public void An_event_fires_once_each_time_the_playhead_passes_it(float length, bool loop, float at, float frameTime, int[] expectedFrames)
    {
        using var t = Anim.Scene();
        // Replaces the 1/8 second of Anim.Scene, since some rows need longer frames.
        t.host.frameTime = frameTime;
        var go = t.scene.CreateObject("Thing");
        var hooks = go.AddComponent<Hooks>();
        var animator = go.AddComponent<Animator>();
        // Records the zero-based index of the running frame; a frame that crosses the event
        // several times adds its index as often.
        animator.AddState("S", new AnimationClip("S", length, loop).Event(at, () => hooks.fired.Add(t.host.frame)));
        t.host.RunFrames(20);
        Assert.Equal(expectedFrames, hooks.fired);
    }

    /// <summary>
    /// Both movers run one normal frame before the scale drops to zero, so the scaled one stops at
    /// 0.125 rather than at its start.
    /// </summary>
    [Fact]
    public void At_time_scale_zero_a_scaled_animator_stands_still_and_a_real_time_one_runs_on()
    {
        using var t = Anim.Scene();
        var scaledHooks = MakeMover(t.scene, "Scaled", AnimatorUpdateMode.Normal, out var scaled);
        var realHooks = MakeMover(t.scene, "Real", AnimatorUpdateMode.UnscaledTime, out var real);
        t.host.Step();
        t.scene.time.timeScale = 0f;
        t.host.RunFrames(8);

        Assert.Equal(0.125f, scaled.normalizedTime);
        Assert.Equal(0.125f, scaled.transform.localPosition.X);
        Assert.Empty(scaledHooks.fired);
        // Nine frames make 1.125 seconds, but a clip that does not loop is held at its end, so the
        // time reads exactly 1.
        Assert.Equal(1f, real.normalizedTime);
        Assert.Equal(1f, real.transform.localPosition.X);
        Assert.Equal(new[] { 3 }, realHooks.fired);

        t.scene.time.timeScale = 1f;
        t.host.RunFrames(3);
        // The scaled clip stood still for frames 1 to 8. Frames 9, 10 and 11 take it to 0.25,
        // 0.375 and 0.5, where the event lies.
        Assert.Equal(new[] { 11 }, scaledHooks.fired);
    }

    /// <summary>
    /// Builds an object that moves from x = 0 to x = 1 in one second, so its x position equals the
    /// normalised time. The event at 0.5 records the frame in which it fires.
    /// </summary>
    static Hooks MakeMover(Scene scene, string name, AnimatorUpdateMode mode, out Animator animator)
    {
        var go = scene.CreateObject(name);
        var hooks = go.AddComponent<Hooks>();
        animator = go.AddComponent<Animator>();
        animator.updateMode = mode;
        // frameCount is already one ahead while the frame runs, so one is taken off to get a
        // zero-based index.
        animator.AddState("Move", new AnimationClip("Move", 1f)
            .Position("", (0, Vector3.Zero), (1, Vector3.UnitX))
            .Event(0.5f, () => hooks.fired.Add(scene.time.frameCount - 1)));
        return hooks;
    }

    /// <summary>
    /// The position runs from 0 to -4 over 2 seconds, so y is -2 times the clip time and shows
    /// exactly where the playhead stands.
    /// </summary>
    [Fact]
    public void Play_from_a_normalised_time_skips_what_lies_before_it_and_restarts_a_playing_state()
    {
        using var t = Anim.Scene();
        var go = t.scene.CreateObject("Flag");
        var log = new List<string>();
        var animator = go.AddComponent<Animator>();
        animator.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        animator.AddState("Drop", new AnimationClip("Drop", 2f)
            .Position("", (0, Vector3.Zero), (2, new Vector3(0, -4, 0)))
            .Event(0.25f, () => log.Add("early"))
            .Event(1f, () => log.Add("middle"))
            .Event(2f, () => log.Add("end")));
        // No state has been played yet, so the first one added is current.
        t.host.Step();
        Assert.Equal("Idle", animator.GetCurrentStateName());

        // Half of 2 seconds starts the clip at 1 second. The event lying exactly there still
        // fires, while the one at 0.25 is passed over.
        animator.Play("Drop", 0, 0.5f);
        t.host.Step();
        Assert.Equal(-2.25f, go.transform.localPosition.Y);
        Assert.Equal(new[] { "middle" }, log);
        Assert.True(animator.IsPlaying("Drop"));

        // 20 frames are 2.5 seconds, more than the clip has left. The state then no longer counts
        // as playing, but its time stays at 1 and the final pose is kept.
        t.host.RunFrames(20);
        Assert.Equal(new[] { "middle", "end" }, log);
        Assert.False(animator.IsPlaying("Drop"));
        Assert.Equal(1f, animator.normalizedTime);
        Assert.Equal(-4f, go.transform.localPosition.Y);

        // Played again, the same state starts over from its beginning.
        animator.Play("Drop");
        // Two frames bring the clip to 0.25 seconds, where the early event fires this time and y
        // is -0.5.
        t.host.RunFrames(2);
        Assert.Equal(new[] { "middle", "end", "early" }, log);
        Assert.Equal(-0.5f, go.transform.localPosition.Y);
    }

    /// <summary>
    /// Normalised time counts whole passes for a looping state and is not wrapped: it starts at 1
    /// and reads 1.125 after one frame. The event at time 0 fires once, for the start of the second
    /// pass.
    /// </summary>
    [Fact]
    public void A_looping_state_played_from_normalised_time_one_starts_its_second_pass()
    {
        using var t = Anim.Scene();
        var animator = t.scene.CreateObject("Enemy").AddComponent<Animator>();
        int starts = 0;
        animator.AddState("EnemyRun", new AnimationClip("EnemyRun", 1f, loop: true).Event(0f, () => starts++));
        animator.Play("EnemyRun", 0, 1f);
        t.host.Step();
        Assert.Equal(1.125f, animator.normalizedTime);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// The degrees follow 3t² - 2t³: at 0.5 seconds t is 0.25, which gives 0.15625 of 90, or
    /// 14.0625. The stepped scale keeps the last key reached, so it is still 1 at 0.5 seconds and
    /// becomes 2 at exactly 1 second.
    /// </summary>
    public static TheoryData<float, float, float, float, float, Vector2> Samples => new()
    {
        // clip time, x (linear), scale (stepped), z degrees (ease in-out), child alpha (linear), panel position (held after its last key)
        { 0f, 0f, 1f, 0f, 1f, Vector2.Zero },
        { 0.5f, 1f, 1f, 14.0625f, 0.75f, new Vector2(5, 10) },
        { 1f, 2f, 2f, 45f, 0.5f, new Vector2(10, 20) },
        { 1.5f, 3f, 2f, 75.9375f, 0.25f, new Vector2(10, 20) },
        { 2f, 4f, 3f, 90f, 0f, new Vector2(10, 20) },
    };

    /// <summary>
    /// One clip drives five kinds of track on a small hierarchy. A path is relative to the
    /// animator's object: an empty one means that object itself, and "Body/Arm" means a grandchild.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void Tracks_set_their_targets_to_the_values_at_the_sampled_time(float time, float x, float scale, float degrees, float alpha, Vector2 panel)
    {
        using var t = Anim.Scene();
        var root = t.scene.CreateObject("Root");
        var body = t.scene.CreateObject("Body", root.transform);
        var arm = t.scene.CreateObject("Arm", body.transform).AddComponent<Paint>();
        // Three different channel values, so the test can tell that the alpha track leaves red,
        // green and blue alone.
        arm.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var rect = t.scene.CreateObject("Panel", root.transform).AddComponent<Rect>();
        var animator = root.AddComponent<Animator>();
        animator.AddState("All", new AnimationClip("All", 2f)
            .Position("", (0, Vector3.Zero), (2, new Vector3(4, 0, 0)))
            .Scale("Body", Ease.Step, (0, Vector3.One), (1, new Vector3(2, 2, 2)), (2, new Vector3(3, 3, 3)))
            .RotationZ("Body", Ease.InOut, (0, 0f), (2, 90f))
            .Alpha("Body/Arm", (0, 1f), (2, 0f))
            .AnchoredPosition("Panel", (0, Vector2.Zero), (1, new Vector2(10, 20))));
        // Speed 0 shows the pose at the played time without moving on.
        animator.speed = 0f;
        // Play takes a normalised time and the clip lasts 2 seconds, hence the division.
        animator.Play("All", 0, time / 2f);
        t.host.Step();

        Assert.Equal(x, root.transform.localPosition.X, 0.00001f);
        Assert.Equal(new Vector3(scale), body.transform.localScale);
        Assert.Equal(degrees, body.transform.localEulerAngles.Z, 0.001f);
        Assert.Equal(alpha, arm.color.a, 0.00001f);
        Assert.Equal((0.2f, 0.4f, 0.6f), (arm.color.r, arm.color.g, arm.color.b));
        Assert.Equal(panel, rect.anchoredPosition);
    }

    /// <summary>
    /// Four sprites a second give each one 0.25 seconds, so three of them fill the 0.75 second clip
    /// exactly. A frame that lands on a boundary already shows the next sprite, as at 0.25, where
    /// "b" appears.
    /// </summary>
    [Fact]
    public void Sprite_frames_step_at_their_rate_and_start_again_with_each_loop()
    {
        using var t = Anim.Scene();
        var go = t.scene.CreateObject("Runner");
        var paint = go.AddComponent<Paint>();
        Sprite a = Anim.Frame("a"), b = Anim.Frame("b"), c = Anim.Frame("c");
        go.AddComponent<Animator>().AddState("Run", new AnimationClip("Run", 0.75f, loop: true).Sprites("", 4f, a, b, c));
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            t.host.Step();
            seen.Add(paint.sprite!.name);
        }
        // Clip times 0.125, 0.25, ... 0.75 (= 0 of the next pass), 0.875 (= 0.125), 1.0 (= 0.25).
        Assert.Equal(new[] { "a", "b", "b", "c", "c", "a", "a", "b" }, seen);
    }

    /// <summary>
    /// The root's own track switches off the object that carries the animator. That also stops the
    /// animator, so a replay has to switch the object on first.
    /// </summary>
    [Fact]
    public void Active_keys_show_and_hide_objects_and_an_effect_that_hides_itself_plays_again_when_replayed()
    {
        using var t = Anim.Scene();
        var effect = t.scene.CreateObject("Effect");
        var spark = t.scene.CreateObject("Spark", effect.transform);
        // Hidden beforehand, so the key at time 0 has to be what shows it.
        spark.SetActive(false);
        var animator = effect.AddComponent<Animator>();
        animator.AddState("Burst", new AnimationClip("Burst", 0.5f)
            .Active("Spark", (0, true), (0.25f, false))
            .Active("", (0, true), (0.5f, false)));

        t.host.Step();
        Assert.True(spark.activeSelf);
        t.host.Step();
        Assert.False(spark.activeSelf);
        // Four frames in all reach 0.5 seconds, where the key hides the root.
        t.host.RunFrames(2);
        Assert.False(effect.activeSelf);
        t.host.RunFrames(5);
        Assert.Equal(1f, animator.normalizedTime);

        // Without this the animator would not advance, and the key at time 0 could not take
        // effect.
        effect.SetActive(true);
        animator.Play("Burst");
        t.host.Step();
        Assert.True(effect.activeSelf);
        Assert.True(spark.activeSelf);
        // One frame of 0.125 seconds in a clip of 0.5 seconds.
        Assert.Equal(0.25f, animator.normalizedTime);
    }

    /// <summary>
    /// Being held back loses no progress: the clip goes on from where it stopped and does not catch
    /// up on the time that went by.
    /// </summary>
    [Fact]
    public void An_animator_under_an_inactive_object_or_disabled_does_not_advance()
    {
        using var t = Anim.Scene();
        var parent = t.scene.CreateObject("Parent");
        var go = t.scene.CreateObject("Coin", parent.transform);
        var hooks = go.AddComponent<Hooks>();
        var animator = go.AddComponent<Animator>();
        animator.AddState("Spin", new AnimationClip("Spin", 1f, loop: true).Event(0.5f, () => hooks.fired.Add(t.host.frame)));
        t.host.Step();

        parent.SetActive(false);
        t.host.RunFrames(10);
        Assert.Equal(0.125f, animator.normalizedTime);
        Assert.Empty(hooks.fired);

        parent.SetActive(true);
        animator.enabled = false;
        t.host.RunFrames(10);
        Assert.Equal(0.125f, animator.normalizedTime);

        animator.enabled = true;
        t.host.RunFrames(3);
        Assert.Equal(0.5f, animator.normalizedTime);
        // Frame 0 ran, frames 1 to 10 were inactive and 11 to 20 disabled. Frames 21, 22 and 23
        // bring the clip from 0.125 to 0.5, where the event fires.
        Assert.Equal(new[] { 23 }, hooks.fired);
    }

    /// <summary>
    /// Covers a plain transition, transitions from any state, a condition on false and an exit
    /// time. Parameters are set before a frame, and the new state is already current when that
    /// frame ends.
    /// </summary>
    [Fact]
    public void Bool_parameters_drive_transitions_between_states()
    {
        using var t = Anim.Scene();
        var animator = t.scene.CreateObject("Player").AddComponent<Animator>();
        animator.AddState("PlayerIdle", new AnimationClip("PlayerIdle", 1f, loop: true));
        animator.AddState("PlayerRunB", new AnimationClip("PlayerRunB", 0.5f, loop: true));
        animator.AddState("Jump", new AnimationClip("Jump", 1f, loop: true));
        animator.AddState("Fall", new AnimationClip("Fall", 1f, loop: true));
        animator.AddState("Land", new AnimationClip("Land", 0.25f));
        animator.AddTransition("PlayerIdle", "PlayerRunB").When("isRunning");
        animator.AddTransitionFromAnyState("Jump").When("isJumping");
        animator.AddTransitionFromAnyState("Fall").When("isFalling").When("isJumping", false);
        animator.AddTransition("Fall", "Land").When("isFalling", false);
        // Needs the parameter and also a finished Land clip; an exit time of 1 means the end of
        // one full pass.
        animator.AddTransition("Land", "PlayerRunB").When("isRunning").ExitTime(1f);

        var seen = new List<string?>();
        // Sets the given parameters, runs one frame and notes the state it ended in. Parameters
        // not named keep their earlier values.
        void Frame(params (string name, bool value)[] set)
        {
            foreach (var (name, value) in set) animator.SetBool(name, value);
            t.host.Step();
            seen.Add(animator.GetCurrentStateName());
        }

        Frame();
        Frame(("isRunning", true));
        Frame(("isRunning", false), ("isJumping", true));
        Frame();
        Frame();
        // Three frames in Jump at 1/8 second each, so the frame that makes the transition already
        // advances the new state.
        Assert.Equal(0.375f, animator.normalizedTime); // held true, the jump is not restarted every frame
        Frame(("isJumping", false), ("isFalling", true));
        Frame(("isFalling", false), ("isRunning", true));
        Frame();
        Frame();
        Frame();
        // Land lasts 0.25 seconds, which is two frames. Although isRunning is true from its first
        // frame, the change to PlayerRunB comes in the frame after the clip has ended.
        Assert.Equal(new[] { "PlayerIdle", "PlayerRunB", "Jump", "Jump", "Jump", "Fall", "Land", "Land", "PlayerRunB", "PlayerRunB" }, seen);
        Assert.True(animator.GetBool("isRunning"));
        // Reading a parameter that was never set gives false and does not throw.
        Assert.False(animator.GetBool("never set"));
    }

    /// <summary>
    /// Two events share the clip's last moment. The first one changes the state, so the second,
    /// which belongs to the pass just left, must not fire.
    /// </summary>
    [Fact]
    public void An_event_that_plays_another_state_ends_the_old_pass_and_the_new_state_starts_next_frame()
    {
        using var t = Anim.Scene();
        var log = new List<string>();
        var animator = t.scene.CreateObject("UI").AddComponent<Animator>();
        animator.AddState("UIFadeOut", new AnimationClip("UIFadeOut", 0.25f)
            .Event(0.25f, () => { log.Add("FadeOutComplete"); animator.Play("UIFadeIn"); })
            .Event(0.25f, () => log.Add("after")));
        animator.AddState("UIFadeIn", new AnimationClip("UIFadeIn", 0.25f).Event(0f, () => log.Add("in")));
        animator.Play("UIFadeOut");
        t.host.RunFrames(2);
        // The new state's event at time 0 has not fired either, because the new state does not
        // advance within the frame that started it.
        Assert.Equal(new[] { "FadeOutComplete" }, log);
        Assert.Equal("UIFadeIn", animator.GetCurrentStateName());
        t.host.Step();
        Assert.Equal(new[] { "FadeOutComplete", "in" }, log);
    }

    /// <summary>
    /// Clips are shared between copies, while targets and event receivers must be those of the
    /// copy.
    /// </summary>
    [Fact]
    public void A_copy_shares_the_clips_but_plays_on_its_own_objects_and_calls_its_own_components()
    {
        using var t = Anim.Scene();
        var template = t.scene.CreateObject("Enemy");
        var body = t.scene.CreateObject("Body", template.transform).AddComponent<Paint>();
        var hooks = template.AddComponent<Hooks>();
        var animator = template.AddComponent<Animator>();
        // The event is bound to a method of the template's own Hooks component. On a copy, the
        // call has to reach the copy's Hooks instead.
        var die = new AnimationClip("EnemyDie", 0.5f)
            .Color("Body", (0, Color.white), (0.5f, Color.clear))
            .Event(0.5f, hooks.EndKill);
        animator.AddState("EnemyRun", new AnimationClip("EnemyRun", 1f, loop: true));
        animator.AddState("EnemyDie", die);
        animator.SetBool("dead", false);
        t.host.RunFrames(3);

        var copy = t.scene.Instantiate(template);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyHooks = copy.GetComponent<Hooks>()!;
        var copyBody = copy.transform.Find("Body")!.gameObject.GetComponent<Paint>()!;
        // The template has been running EnemyRun for three frames; the copy takes over its states
        // but not what it was playing.
        Assert.Null(copyAnimator.GetCurrentStateName());
        Assert.Same(die, copyAnimator.states[1].clip);

        copyAnimator.Play("EnemyDie");
        // Four frames are 0.5 seconds, the exact end of the clip, where both the last colour key
        // and the event take effect.
        t.host.RunFrames(4);
        Assert.Equal(Color.clear, copyBody.color);
        Assert.Equal(Color.white, body.color);
        Assert.Equal(1, copyHooks.kills);
        Assert.Equal(0, hooks.kills);
        Assert.Equal("EnemyRun", animator.GetCurrentStateName());

        // A copy of the copy still finds its own hooks.
        copyHooks.kills = 0;
        var second = t.scene.Instantiate(copy);
        // This copy was made from an object that was itself a copy, so the receiver has to be
        // found anew for each generation and not just relative to the template.
        second.GetComponent<Animator>()!.Play("EnemyDie");
        t.host.RunFrames(4);
        Assert.Equal(1, second.GetComponent<Hooks>()!.kills);
        Assert.Equal(0, copyHooks.kills);
    }

    /// <summary>
    /// A wrong state name is logged and does not throw, unlike the faulty clip data in the test
    /// after this one. The log line names the object and the state so that the mistake can be
    /// found.
    /// </summary>
    [Fact]
    public void Playing_an_unknown_state_logs_one_line_and_leaves_the_animator_and_its_caller_going()
    {
        using var t = Anim.Scene();
        var go = t.scene.CreateObject("Enemy");
        var animator = go.AddComponent<Animator>();
        animator.AddState("EnemyRun", new AnimationClip("EnemyRun", 1f, loop: true));
        // The spawner does nothing during the first frame, because its state is still null.
        var spawner = go.AddComponent<Spawner>();
        spawner.animator = animator;
        t.host.RunFrames(1);
        // Lines logged so far, so that the checks count what the wrong names add.
        int before = t.scene.debug.lines.Count;

        animator.Play("EnemyRn");

        var logged = t.scene.debug.lines.Skip(before).ToList();
        Assert.Single(logged);
        Assert.Contains("'Enemy'", logged[0]);
        Assert.Contains("'EnemyRn'", logged[0]);
        Assert.Equal("EnemyRun", animator.GetCurrentStateName());
        Assert.True(animator.IsPlaying("EnemyRun"));

        // Called from a behaviour's frame, the call returns and the rest of that frame's work still happens.
        spawner.state = "Missing";
        t.host.RunFrames(3);
        Assert.Equal(3, spawner.spawned);
        // One line from the direct call and one from each of the three frames.
        Assert.Equal(before + 4, t.scene.debug.lines.Count);
    }

    /// <summary>
    /// Calls Play from its own Update and counts afterwards, so spawned rises only if Play returned
    /// normally.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public Animator animator = null!;
        public string? state;
        public int spawned;

        protected override void Update()
        {
            if (state == null) return;
            animator.Play(state);
            spawned++;
        }
    }

    /// <summary>
    /// Paths and targets are checked when a state is played, not when it is added, which is why the
    /// AddState calls pass and the Play calls throw.
    /// </summary>
    [Fact]
    public void Mistakes_in_the_animation_data_are_reported_with_the_names_involved()
    {
        using var t = Anim.Scene();
        var go = t.scene.CreateObject("Goal");
        var animator = go.AddComponent<Animator>();
        var clip = new AnimationClip("GoalWin", 1f).Position("Flag", (0, Vector3.Zero));
        animator.AddState("GoalWin", clip);
        animator.AddState("Tint", new AnimationClip("Tint", 1f).Color("", (0, Color.red)));

        // The second argument is the layer, and 1 is out of range here.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("GoalWin", 1));
        Assert.Contains("'Flag'", Assert.Throws<InvalidOperationException>(() => animator.Play("GoalWin")).Message);
        // The object has no component that takes a colour, so the message names the kind of track.
        Assert.Contains("Color", Assert.Throws<InvalidOperationException>(() => animator.Play("Tint")).Message);

        t.scene.CreateObject("Flag", go.transform);
        // With the child in place the same clip plays, so the earlier failure did not spoil the
        // state.
        animator.Play("GoalWin");
        // Once played, a clip accepts no more events.
        Assert.Throws<InvalidOperationException>(() => clip.Event(0.5f, () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("X", 1f).Event(1.5f, () => { }));
        // Key times have to ascend; here 0.25 follows 0.5.
        Assert.Throws<ArgumentException>(() => new AnimationClip("X", 1f).Position("", (0.5f, Vector3.One), (0.25f, Vector3.Zero)));
    }

    /// <summary>
    /// Fifty animators share two clips and keep changing states, so the measured frames cover
    /// transitions, replays and events as well as plain sampling.
    /// </summary>
    [Fact]
    public void Animating_allocates_nothing_per_frame_once_warm()
    {
        using var t = Anim.Scene();
        t.host.frameTime = 1f / 60f;
        Sprite a = Anim.Frame("a"), b = Anim.Frame("b");
        int events = 0;
        var run = new AnimationClip("Run", 0.5f, loop: true)
            .Position("Body", (0, Vector3.Zero), (0.25f, Vector3.UnitY), (0.5f, Vector3.Zero))
            .RotationZ("Body", Ease.InOut, (0, -10f), (0.5f, 10f))
            .Color("Body", (0, Color.white), (0.5f, Color.red))
            .Sprites("Body", 8f, a, b, a, b)
            .Event(0.25f, _ => events++);
        var hop = new AnimationClip("Hop", 0.2f).Scale("Body", (0, Vector3.One), (0.2f, new Vector3(1.2f)));
        var animators = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            var go = t.scene.CreateObject("Thing" + i);
            t.scene.CreateObject("Body", go.transform).AddComponent<Paint>();
            var animator = go.AddComponent<Animator>();
            animator.AddState("Run", run);
            animator.AddState("Hop", hop);
            animator.AddTransitionFromAnyState("Hop").When("hop");
            animator.AddTransition("Hop", "Run").When("hop", false).ExitTime(1f);
            animators.Add(animator);
        }

        // Runs n frames of a fixed pattern. The hop parameter is true for 3 frames in every 40,
        // and Hop returns to Run once its 0.2 seconds are over. Every 90 frames one animator
        // restarts Run from 0.3: numbers 0, 40, 30 and 20 at frames 0, 90, 180 and 270. The
        // counter starts at 0 in each call, so every call repeats the pattern.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                foreach (var animator in animators) animator.SetBool("hop", f % 40 < 3);
                if (f % 90 == 0) animators[f % 50].Play("Run", 0, 0.3f);
                t.host.Step();
            }
        }

        // Warms up with three full hop cycles and a replay, so one-off allocations are over before
        // the measurement.
        Frames(120);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            Frames(300);
        }));
        // Guards against a hollow pass: the clips really did play and fire events.
        Assert.True(events > 0);
    }
}
