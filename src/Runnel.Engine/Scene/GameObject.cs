namespace Runnel.Engine;

/// <summary>An object of the scene: a name, a tag, a physics layer, a transform and its components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;

    public string name;
    public string tag = "Untagged";
    int _layer;

    /// <summary>Physics layer index (0 to 31), named through <see cref="Physics2D.LayerToName"/>.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // A layer past 31 would silently alias another one in every mask and the collision matrix.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(layer), value, $"object '{name}': a layer is 0 to 31");
            _layer = value;
        }
    }

    /// <summary>
    /// Runs while the scene is paused (see <see cref="Scene.paused"/>): its behaviours' updates, routines, animators
    /// and buttons, and those of every object below it. A pause panel is marked so.
    /// </summary>
    public bool runWhilePaused;

    /// <summary>Whether this object or one above it is marked to run while the scene is paused.</summary>
    public bool runsWhilePaused
    {
        get
        {
            for (var t = transform; t != null; t = t._parent)
                if (t.gameObject.runWhilePaused) return true;
            return false;
        }
    }

    public Scene scene { get; }
    public Transform transform { get; }

    internal GameObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        _activeInHierarchy = true;
    }

    public IReadOnlyList<Component> components => _components;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    internal void AddExisting(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        try
        {
            c.OnAttached();
        }
        catch
        {
            // A component that refuses its object (a second graphic on one element, say) is not left half-attached.
            _components.Remove(c);
            throw;
        }
        scene.OnComponentAdded(c);
    }

    // A copy's components join quietly; the scene announces them once every reference points at the copy.
    internal void AddCloned(Component c) => _components.Add(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        if (GetComponent<T>() is { } mine) return mine;
        foreach (var child in transform._children)
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform._children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Shows or hides the object and its children. Hiding stops their routines, calls OnDisable and takes their
    /// colliders out of the physics world; showing brings them back, with Awake and Start for behaviours that
    /// never ran.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (transform._parent == null || transform._parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        scene.OnActiveInHierarchyChanged(this, now);
        foreach (var child in transform._children) child.gameObject.RefreshActiveInHierarchy();
    }

    // Scene start-up sets the flag without notifications; the scene then runs Awake itself.
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
    internal void SetActiveInHierarchySilently(bool value) => _activeInHierarchy = value;

    public override string ToString() => $"GameObject '{name}'";
}
