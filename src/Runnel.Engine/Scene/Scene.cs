namespace Runnel.Engine;

/// <summary>
/// The one scene: its objects, its services and the frame loop. A frame runs, in order: input (and the interface's
/// taps), the fixed steps (FixedUpdate, a physics step, that step's contact callbacks), Update, timed routines and
/// main-thread continuations, animators (their events fire here), then the drawing's preparation.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _objects = new();
    readonly List<Behaviour> _updaters = new();
    readonly List<Behaviour> _fixedUpdaters = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _startBatch = new();
    // Activation can nest (a hook shows another object), so each level takes its own list.
    readonly Stack<List<Component>> _scratchPool = new();
    // The update or fixed-update pass running now (0 between passes); each pass has a number of its own.
    long _pass, _lastPass;

    public Scene(SceneOptions options)
    {
        this.options = options;
        debug = new DebugLog(options.logSink, options.recordLog);
        storage = new Storage(options.dataPath, options.assetsPath);
        preferences = new Preferences(storage.dataPath, debug, options.clock);
        application = new AppInfo(storage, options.platform);
        screen = new ScreenInfo(options.screenWidth, options.screenHeight, options.minViewportAspect, options.maxViewportAspect);
        random = new RandomSource(options.seed);
        time = new GameTime();
        input = new InputState();
        routines = new RoutineScheduler(time) { onException = ReportException };
        mainThread = new MainThreadContext();
        physics = new Physics2D(this);
        animation = new AnimationSystem();
        rendering = new RenderSystem();
        ui = new UISystem(this);
        audio = new AudioSystem(debug, time);
        // Last, since a service may use any of the scene's parts.
        ads = options.ads?.Invoke(this) ?? new UnavailableAdService(this);
    }

    public SceneOptions options { get; }
    public GameTime time { get; }
    public InputState input { get; }
    public RandomSource random { get; }
    public ScreenInfo screen { get; }
    public AppInfo application { get; }
    public DebugLog debug { get; }
    public Storage storage { get; }
    public Preferences preferences { get; }
    public RoutineScheduler routines { get; }
    public MainThreadContext mainThread { get; }
    public Physics2D physics { get; }
    internal AnimationSystem animation { get; }
    public RenderSystem rendering { get; }
    public UISystem ui { get; }
    public AudioSystem audio { get; }
    public IAdService ads { get; }

    /// <summary>
    /// An exception thrown by game code during a frame: logged with its stack, and the frame goes on with the next
    /// hook, as players expect of a game that hits a bug (a failed save must not close the game). With
    /// <see cref="SceneOptions.rethrowExceptions"/> set, it passes out of <see cref="RunFrame"/> instead.
    /// </summary>
    public void ReportException(Exception e, string where)
    {
        if (options.rethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        debug.Log($"{e.GetType().Name} in {where}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    /// <summary>
    /// The scene's pause. While it is on no fixed step runs, and no update, routine (scaled or real), animator,
    /// button or scrolling list of the game does; game time stands still and sounds already playing hold. Only
    /// objects marked <see cref="GameObject.runWhilePaused"/> (and their children) go on, with a scaled
    /// <c>deltaTime</c> of 0 (they use the unscaled one). The time scale does not touch it. Real-time waits of the
    /// paused objects resume where they stopped.
    /// </summary>
    public bool paused
    {
        get => time.paused;
        set
        {
            if (time.paused == value) return;
            time.paused = value;
            audio.SetPaused(value);
        }
    }

    /// <summary>
    /// Turns the pause on or off at the start of the next frame, before its time advances, rather than at once: the
    /// frame that asks (a key read in an update, a button pressed) runs whole and the next is wholly paused or wholly
    /// running, so a pause costs the game exactly the paused frames. The last request before that frame wins; a
    /// focus handler of that frame speaks after it.
    /// </summary>
    public void SetPausedFromNextFrame(bool value) => _pauseRequest = value;

    bool? _pauseRequest;

    /// <summary>True once <see cref="Begin"/> has run Awake over the composed scene.</summary>
    public bool begun { get; private set; }

    public IReadOnlyList<GameObject> objects => _objects;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        // A new object keeps its local pose (the origin) under its parent, as scene composition expects.
        if (parent != null) go.transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Finds a root or nested object by name; for composition and tests, not for per-frame work.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (go.name == name) return go;
        return null;
    }

    /// <summary>
    /// A deep copy of an object with its components and children, made once by pools at start. References between
    /// the copied parts point at the copies; references elsewhere are kept. The copy starts as active as the original,
    /// with the original's local pose, under <paramref name="parent"/> (at the root when none is given).
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneHierarchy(original, parent, map);
        foreach (var v in map.Values)
            if (v is GameObject go) go.SetActiveInHierarchySilently(IsActiveUp(go.transform));
        foreach (var (from, to) in map)
            if (from is Component && to is Component c && c is not Transform) c.RemapReferences(map);
        // Announce the copy's components only now that their references point at the copy.
        foreach (var (from, to) in map)
            if (from is Component && to is Component c && c is not Transform)
            {
                c.OnAttached();
                OnComponentAdded(c);
            }
        return copy;
    }

    GameObject CloneHierarchy(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(this, src.name) { tag = src.tag, layer = src.layer };
        _objects.Add(go);
        map[src] = go;
        map[src.transform] = go.transform;
        go.SetActiveSelfSilently(src.activeSelf);
        go.SetActiveInHierarchySilently(false);
        if (parent != null)
        {
            go.transform._parent = parent;
            parent._children.Add(go.transform);
        }
        go.transform.CopyLocalFrom(src.transform);
        foreach (var c in src.components)
        {
            if (c is Transform) continue;
            // The constructor makes the component's own resources; CopyFrom then takes the original's settings.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Attach(go);
            clone.CopyFrom(c);
            go.AddCloned(clone);
            map[c] = clone;
        }
        foreach (var child in src.transform._children)
            CloneHierarchy(child.gameObject, go.transform, map);
        return go;
    }

    /// <summary>The host ends the game: <see cref="AppInfo.quitting"/> is raised, once.</summary>
    public void End() => application.RaiseQuitting(debug);

    /// <summary>Runs Awake over every object active in the composed scene, before any Start.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        // Active-in-hierarchy was tracked during composition; now every active component learns it is live.
        foreach (var go in _objects.ToArray())
        {
            bool active = go.activeSelf && (go.transform.parent == null || IsActiveUp(go.transform.parent));
            go.SetActiveInHierarchySilently(active);
        }
        foreach (var go in _objects.ToArray())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components) c.OnActiveInHierarchyChanged(true);
        }
        foreach (var go in _objects.ToArray())
            if (go.activeInHierarchy) AwakeAll(go);
        foreach (var go in _objects.ToArray())
            if (go.activeInHierarchy) EnableAll(go);
    }

    static bool IsActiveUp(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (!p.gameObject.activeSelf) return false;
        return true;
    }

    /// <summary>One frame of the given real duration (clamped to a third of a second, then scaled).</summary>
    public void RunFrame(float realDeltaTime)
    {
        if (!begun) Begin();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            input.BeginFrame();
            if (_pauseRequest is { } pause)
            {
                _pauseRequest = null;
                paused = pause;
            }
            // Before the frame's time advances: a pause set on losing the focus holds this whole frame.
            application.AnnounceFocus(this);
            int steps = time.BeginFrame(realDeltaTime);
            screen.AnnounceChanges(this);
            ui.ProcessInput(input);
            RunPendingStarts();

            if (steps > 0) physics.RestorePhysicsPoses();
            for (int s = 0; s < steps; s++)
            {
                time.AdvanceFixed();
                time.inFixedStep = true;
                try
                {
                    _pass = ++_lastPass;
                    int n = _fixedUpdaters.Count;
                    for (int i = 0; i < n; i++)
                    {
                        var b = _fixedUpdaters[i];
                        if (!b.started || !b.isActiveAndEnabled || b.activatedInPass == _pass) continue;
                        try { b.InvokeFixedUpdate(); }
                        catch (Exception e) { ReportException(e, $"{b.GetType().Name}.FixedUpdate on '{b.name}'"); }
                    }
                    _pass = 0;
                    physics.Step(time.fixedDeltaTime);
                    physics.DispatchContacts();
                }
                finally
                {
                    time.inFixedStep = false;
                }
                RunPendingStarts();
            }
            physics.Interpolate(time.fixedStepFraction);

            // A behaviour switched on during a pass sits it out, whether it was on before or not: where it stands
            // in the list of behaviours must not decide whether it moves in the frame it appears.
            _pass = ++_lastPass;
            int count = _updaters.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _updaters[i];
                if (!b.started || !b.isActiveAndEnabled || b.activatedInPass == _pass) continue;
                if (time.paused && !b.gameObject.runsWhilePaused) continue;
                try { b.InvokeUpdate(); }
                catch (Exception e) { ReportException(e, $"{b.GetType().Name}.Update on '{b.name}'"); }
            }
            _pass = 0;

            routines.Tick();
            mainThread.Pump(this);
            animation.Update(time.deltaTime, time.unscaledDeltaTime, time.paused);
            RunPendingStarts();
            rendering.Prepare(time.deltaTime);
            if (rendering.buildDrawLists) ui.Emit(rendering.ui);
            input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    // ---- lifecycle plumbing ----

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.hooks.update) _updaters.Add(b);
            if (b.hooks.fixedUpdate) _fixedUpdaters.Add(b);
        }
        if (!begun || !c.gameObject.activeInHierarchy) return;
        c.OnActiveInHierarchyChanged(true);
        if (c is Behaviour live)
        {
            Awake(live);
            Enable(live);
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool active)
    {
        if (!begun) return;
        var list = RentScratch(go);
        if (active)
        {
            foreach (var c in list) c.OnActiveInHierarchyChanged(true);
            foreach (var c in list)
                if (c is Behaviour b) Awake(b);
            foreach (var c in list)
                if (c is Behaviour b && go.activeInHierarchy) Enable(b);
        }
        else
        {
            routines.StopAllOn(go);
            foreach (var c in list)
                if (c is Behaviour b && b.enabledCalled) Disable(b);
            foreach (var c in list) c.OnActiveInHierarchyChanged(false);
        }
        ReturnScratch(list);
    }

    List<Component> RentScratch(GameObject go)
    {
        var list = _scratchPool.Count > 0 ? _scratchPool.Pop() : new List<Component>(8);
        list.AddRange(go.components);
        return list;
    }

    void ReturnScratch(List<Component> list)
    {
        list.Clear();
        _scratchPool.Push(list);
    }

    void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        if (!b.hooks.onDisable) return;
        try { b.InvokeOnDisable(); }
        catch (Exception e) { ReportException(e, $"{b.GetType().Name}.OnDisable on '{b.name}'"); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.enabled) Enable(b);
        else if (b.enabledCalled) Disable(b);
    }

    void AwakeAll(GameObject go)
    {
        var list = RentScratch(go);
        foreach (var c in list)
            if (c is Behaviour b) Awake(b);
        ReturnScratch(list);
    }

    void EnableAll(GameObject go)
    {
        var list = RentScratch(go);
        foreach (var c in list)
            if (c is Behaviour b && go.activeInHierarchy) Enable(b);
        ReturnScratch(list);
    }

    void Awake(Behaviour b)
    {
        if (b.awoken) return;
        b.awoken = true;
        if (!b.hooks.awake) return;
        try { b.InvokeAwake(); }
        catch (Exception e) { ReportException(e, $"{b.GetType().Name}.Awake on '{b.name}'"); }
    }

    void Enable(Behaviour b)
    {
        if (!b.enabled || b.enabledCalled || !b.gameObject.activeInHierarchy) return;
        b.enabledCalled = true;
        b.activatedInPass = _pass;
        if (b.hooks.onEnable)
        {
            try { b.InvokeOnEnable(); }
            catch (Exception e) { ReportException(e, $"{b.GetType().Name}.OnEnable on '{b.name}'"); }
        }
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _pendingStart.Add(b);
        }
    }

    void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                b.startQueued = false;
                if (b.started || !b.isActiveAndEnabled) continue;
                b.started = true;
                if (!b.hooks.start) continue;
                try { b.InvokeStart(); }
                catch (Exception e) { ReportException(e, $"{b.GetType().Name}.Start on '{b.name}'"); }
            }
        }
        _startBatch.Clear();
    }
}
