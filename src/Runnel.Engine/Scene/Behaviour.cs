using System.Diagnostics.CodeAnalysis;

namespace Runnel.Engine;

/// <summary>
/// A component with per-frame work. The hooks are called only when the subclass overrides them: the scene
/// looks once per type, when the behaviour is added, never per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled, startQueued;
    /// <summary>The update or fixed-update pass during which the behaviour was last switched on (0: outside any).</summary>
    internal long activatedInPass;
    internal readonly BehaviourHooks hooks;

    protected Behaviour() => hooks = BehaviourHooks.For(GetType());

    /// <summary>Whether the per-frame work (Start, Update, FixedUpdate) runs.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (owner is { } go && go.scene.begun && go.activeInHierarchy) go.scene.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && owner is { activeInHierarchy: true };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    // The scene calls the hooks through these; the hooks stay protected, as game code expects.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void InvokeOnCollisionEnter2D(Collision2D collision) => OnCollisionEnter2D(collision);

    /// <summary>Starts a timed routine owned by this behaviour; it stops when the object is deactivated.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => scene.routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    public void StopAllRoutines() => scene.routines.StopAll(this);

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        awoken = started = enabledCalled = startQueued = false;
        activatedInPass = 0;
    }
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    public bool awake, onEnable, start, update, fixedUpdate, onDisable, onTrigger, onCollision;

    public static BehaviourHooks For([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t) =>
        cache.TryGetValue(t, out var hooks) ? hooks : cache.GetOrAdd(t, Find(t));

    static BehaviourHooks Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) => new()
    {
        awake = Overrides(type, "Awake"),
        onEnable = Overrides(type, "OnEnable"),
        start = Overrides(type, "Start"),
        update = Overrides(type, "Update"),
        fixedUpdate = Overrides(type, "FixedUpdate"),
        onDisable = Overrides(type, "OnDisable"),
        onTrigger = Overrides(type, "OnTriggerEnter2D"),
        onCollision = Overrides(type, "OnCollisionEnter2D"),
    };

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every type on the walk up from a behaviour derives from Component, whose annotation keeps its methods.")]
    static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
