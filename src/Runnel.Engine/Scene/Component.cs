namespace Runnel.Engine;

/// <summary>A part of a game object. Engine components hook into their systems through the internal callbacks.</summary>
/// <remarks>
/// Copying an object (its fields), finding a behaviour's hooks (its methods) and making the copy (its constructor) use
/// reflection; the annotation keeps those members of every component type in a trimmed, ahead-of-time build.
/// </remarks>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component
{
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes ReflectedMembers =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicConstructors
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public Scene scene => gameObject.scene;
    public string tag => gameObject.tag;
    public string name => gameObject.name;

    // The scene's services, named as game code knows them: Time.deltaTime, Input.GetKeyDown, Random.Range ...
    protected GameTime Time => scene.time;
    protected InputState Input => scene.input;
    protected RandomSource Random => scene.random;
    protected ScreenInfo Screen => scene.screen;
    protected AppInfo Application => scene.application;
    protected DebugLog Debug => scene.debug;
    protected Preferences PlayerPrefs => scene.preferences;
    protected Storage Storage => scene.storage;
    protected Physics2D Physics2D => scene.physics;
    protected IAdService Ads => scene.ads;

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    internal GameObject? owner => _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Called once when the component joins its object.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object's active-in-hierarchy state flips (also once on scene start for active objects).</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>
    /// Makes this component a copy of <paramref name="source"/> for <see cref="Scene.Instantiate"/>. The default copies
    /// every field (references into the copied hierarchy are remapped afterwards); components holding their own
    /// resources override this to make fresh ones.
    /// </summary>
    internal virtual void CopyFrom(Component source) => ComponentCopier.CopyFields(source, this);

    /// <summary>Once the whole copy exists: points references to parts of the original at their copies.</summary>
    internal virtual void RemapReferences(Dictionary<object, object> map) => ComponentCopier.Remap(this, map);
}
