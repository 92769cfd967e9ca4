/*
 * Steps small scenes frame by frame and checks when a behaviour's callbacks run, and what
 * Instantiate does with references. Probes write their callbacks to one shared list, so its order
 * is the order of calls across objects. Counter and Switcher cover the harder case of an object
 * switched on while a pass over the behaviours is under way. The tests set up objects before the
 * first step, because that step is what runs the pending Awake calls.
 */
using System.Collections;
using Runnel.Engine;

namespace Runnel.Tests.Engine;

public class LifecycleTests
{
    sealed class Probe : Behaviour
    {
        public List<string> log = null!;
        protected override void Awake() => log.Add($"{name}.Awake");
        protected override void OnEnable() => log.Add($"{name}.OnEnable");
        protected override void Start() => log.Add($"{name}.Start");
        protected override void Update() => log.Add($"{name}.Update");
        protected override void OnDisable() => log.Add($"{name}.OnDisable");
    }

    /// <summary>
    /// The log is assigned after AddComponent, which works only because Awake waits for the first
    /// step or a later activation. If AddComponent called Awake itself, log would still be null
    /// there.
    /// </summary>
    static Probe AddProbe(Scene scene, string name, List<string> log, Transform? parent = null)
    {
        var p = scene.CreateObject(name, parent).AddComponent<Probe>();
        p.log = log;
        return p;
    }

    [Fact]
    public void Every_awake_runs_before_any_start_and_start_before_update()
    {
        using var t = new TempScene();
        var log = new List<string>();
        AddProbe(t.scene, "a", log);
        AddProbe(t.scene, "b", log);
        t.host.Step();
        // The calls go phase by phase, not object by object: b is awake and enabled before a
        // starts.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, log);
    }

    [Fact]
    public void An_object_activated_later_gets_awake_and_start_when_it_first_becomes_active()
    {
        using var t = new TempScene();
        var log = new List<string>();
        var late = AddProbe(t.scene, "late", log);
        // Switched off before any frame has run, so even Awake is held back.
        late.gameObject.SetActive(false);
        t.host.RunFrames(3);
        Assert.Empty(log);

        late.gameObject.SetActive(true);
        // Both calls happen inside SetActive, before any step. Start waits for the next frame,
        // where it runs just ahead of Update.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, log);
        t.host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, log);

        log.Clear();
        late.gameObject.SetActive(false);
        late.gameObject.SetActive(true);
        t.host.Step();
        // Awake and Start happen once in an object's life; OnDisable and OnEnable at every flip.
        Assert.Equal(new[] { "late.OnDisable", "late.OnEnable", "late.Update" }, log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_skips_their_update()
    {
        using var t = new TempScene();
        var log = new List<string>();
        var parent = AddProbe(t.scene, "parent", log);
        var child = AddProbe(t.scene, "child", log, parent.transform);
        t.host.Step();
        log.Clear();

        parent.gameObject.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        // The child's own flag stays set; it is inactive only through its parent.
        Assert.True(child.gameObject.activeSelf);
        t.host.Step();
        // One OnDisable each, parent first, and no Update from the step that followed.
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, log);
    }

    [Fact]
    public void A_disabled_behaviour_is_awoken_but_not_started_or_updated()
    {
        using var t = new TempScene();
        var log = new List<string>();
        var p = AddProbe(t.scene, "p", log);
        // Only the behaviour is disabled; its object stays active, which is enough for Awake.
        p.enabled = false;
        t.host.RunFrames(2);
        Assert.Equal(new[] { "p.Awake" }, log);
        p.enabled = true;
        t.host.Step();
        // Enabling brings the calls that were held back, and Awake is not repeated.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" }, log);
    }

    /// <summary>
    /// Holds each kind of reference a copy must treat differently: to a child, to the component
    /// itself, and a list that mixes inner and outer objects.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject? child;
        public Holder? self;
        public List<GameObject> list = new();
        public int value;
    }

    [Fact]
    public void Instantiate_copies_components_and_children_and_remaps_inner_references()
    {
        using var t = new TempScene();
        var original = t.scene.CreateObject("orig");
        original.tag = "Coin";
        original.layer = 3;
        var child = t.scene.CreateObject("kid", original.transform);
        child.transform.localPosition = new Vector3(1, 2, 0);
        var outside = t.scene.CreateObject("outside");
        var h = original.AddComponent<Holder>();
        h.child = child;
        h.self = h;
        h.value = 7;
        h.list.Add(child);
        h.list.Add(outside);

        var copy = t.scene.Instantiate(original);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Equal(("Coin", 3, 7), (copy.tag, copy.layer, hc.value));
        // References into the copied hierarchy must point at the copy's own child and component,
        // whether held in a field or in a list.
        Assert.Same(copy.transform.GetChild(0).gameObject, hc.child);
        Assert.Same(hc, hc.self);
        Assert.NotSame(h.list, hc.list);
        Assert.Same(hc.child, hc.list[0]);
        // An object outside the hierarchy has no copy, so the reference stays as it was.
        Assert.Same(outside, hc.list[1]);
        Assert.Equal(new Vector3(1, 2, 0), hc.child!.transform.localPosition);
    }

    sealed class Counter : Behaviour
    {
        public int updates, fixedUpdates;
        protected override void Update() => updates++;
        protected override void FixedUpdate() => fixedUpdates++;
    }

    /// <summary>Switches the target's object on from its Update or its FixedUpdate, once, at a chosen frame.</summary>
    sealed class Switcher : Behaviour
    {
        public GameObject target = null!;
        /// <summary>
        /// fromFixed picks the pass that does the switching. armed makes it happen once, and lets
        /// the test choose the frame.
        /// </summary>
        public bool fromFixed, armed;
        protected override void Update() { if (!fromFixed) Fire(); }
        protected override void FixedUpdate() { if (fromFixed) Fire(); }
        void Fire()
        {
            if (!armed) return;
            armed = false;
            target.SetActive(true);
        }
    }

    // The switcher comes first in the scene and the target after it, so the target's turn in the pass is still to come.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_behaviour_switched_on_during_a_pass_sits_out_the_rest_of_it_first_time_or_again(bool fromFixed, bool shownBefore)
    {
        using var t = new TempScene();
        // One fixed step a frame.
        var host = new HeadlessHost(t.scene, t.scene.time.fixedDeltaTime);
        var switcher = t.scene.CreateObject("switcher").AddComponent<Switcher>();
        var target = t.scene.CreateObject("target").AddComponent<Counter>();
        switcher.target = target.gameObject;
        switcher.fromFixed = fromFixed;
        // Without shownBefore the target has never been active, so the switch also brings its
        // Awake and Start. With it, the target has already run for three frames and is only
        // enabled again.
        if (!shownBefore) target.gameObject.SetActive(false);
        host.RunFrames(3);
        if (shownBefore)
        {
            // The step with the target off completes a frame without it before the counts are
            // taken as the baseline.
            target.gameObject.SetActive(false);
            host.Step();
        }
        int updates = target.updates, fixedUpdates = target.fixedUpdates;

        switcher.armed = true;
        host.Step();
        // Switched on in a fixed step: no FixedUpdate in that step (the frame's one); switched on in the update pass:
        // no Update in that pass. Either way the pass after it runs the behaviour.
        Assert.Equal(fixedUpdates, target.fixedUpdates);
        // Fixed steps come before the update pass in a frame. Switched on in the fixed step, the
        // target misses that step but still gets this frame's Update, so u becomes u + 1; switched
        // on in Update, it gets neither.
        Assert.Equal(fromFixed ? updates + 1 : updates, target.updates);
        host.Step();
        // The next frame runs both passes in full, adding one to each count: updates reach u + 2
        // after a fixed switch and u + 1 after the other.
        Assert.Equal(fixedUpdates + 1, target.fixedUpdates);
        Assert.Equal(fromFixed ? updates + 2 : updates + 1, target.updates);
    }
}
