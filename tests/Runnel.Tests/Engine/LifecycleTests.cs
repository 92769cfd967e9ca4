/*
 * Checks when behaviours get their lifecycle hooks, and what Instantiate copies. Probes write
 * "name.Hook" lines to one shared list, so a single comparison shows the order across several
 * objects as well as any missing or extra call. The tests switch objects or behaviours on and off
 * between frames and compare the list before and after the next Step, which tells the hooks called
 * at once from those that wait for a frame. The last test runs no frame at all and compares a
 * copied object with its source field by field.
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
    /// The log is assigned after AddComponent returns, which works only because Awake has not run
    /// by then: it would meet a null list. The tests therefore add their probes before the first
    /// Step.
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
        // The hooks run in phases over all objects, not object by object: both Awakes, both
        // OnEnables, both Starts, then both Updates, each phase in the order the probes were
        // added.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, log);
    }

    [Fact]
    public void An_object_activated_later_gets_awake_and_start_when_it_first_becomes_active()
    {
        using var t = new TempScene();
        var log = new List<string>();
        var late = AddProbe(t.scene, "late", log);
        // Switched off before the first frame, so not even Awake may run during the three frames
        // that follow.
        late.gameObject.SetActive(false);
        t.host.RunFrames(3);
        Assert.Empty(log);

        late.gameObject.SetActive(true);
        // No frame has run since SetActive(true), so Awake and OnEnable come from that call
        // itself, while Start waits for the next Step.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, log);
        t.host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, log);

        log.Clear();
        // Both flips happen between two frames, yet each must be reported at once; they may not
        // cancel out.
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
        // Deactivating the parent leaves the child's own flag set; only its state in the hierarchy
        // changes. The child still gets its OnDisable, after the parent's.
        Assert.True(child.gameObject.activeSelf);
        t.host.Step();
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, log);
    }

    [Fact]
    public void A_disabled_behaviour_is_awoken_but_not_started_or_updated()
    {
        using var t = new TempScene();
        var log = new List<string>();
        var p = AddProbe(t.scene, "p", log);
        // Unlike an inactive object, a disabled behaviour on an active object does get its Awake;
        // OnEnable, Start and Update wait until it is enabled.
        p.enabled = false;
        t.host.RunFrames(2);
        Assert.Equal(new[] { "p.Awake" }, log);
        p.enabled = true;
        t.host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" }, log);
    }

    /// <summary>
    /// Each field is a different case for copying: an object inside the copied tree, the component
    /// itself, a list of references and a plain value.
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
        // This object is not below the original, so the copy must go on pointing at the same one,
        // whereas the child before it must be replaced by its copy.
        h.list.Add(outside);

        var copy = t.scene.Instantiate(original);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Equal(("Coin", 3, 7), (copy.tag, copy.layer, hc.value));
        Assert.Same(copy.transform.GetChild(0).gameObject, hc.child);
        Assert.Same(hc, hc.self);
        // The list itself must be new, or a change to the copy's list would show in the original.
        // Its elements are then judged one by one: the first is remapped, the second kept.
        Assert.NotSame(h.list, hc.list);
        Assert.Same(hc.child, hc.list[0]);
        Assert.Same(outside, hc.list[1]);
        Assert.Equal(new Vector3(1, 2, 0), hc.child!.transform.localPosition);
    }
}
