namespace Runnel.Engine;

/// <summary>
/// Collects what the host draws at the end of a frame: the world pass, seen through the main camera, and the
/// interface pass on the canvas. The host only executes the two lists.
/// </summary>
public sealed class RenderSystem
{
    public const string DefaultLayer = "Default";

    string[] _layers = [DefaultLayer];
    int _layersVersion;

    // Renderers of active objects, in no particular order (removal swaps in the last); the sequence number each got
    // when it joined keeps the drawing order stable.
    Renderer[] _renderers = new Renderer[256];
    int _rendererCount;
    uint _nextSequence;
    ParticleSystem[] _particles = new ParticleSystem[32];
    int _particleCount;
    readonly List<Camera> _cameras = new();
    Camera? _mainCamera;

    // Last frame's drawing order with its keys. From one frame to the next it rarely changes, so it is checked
    // in one pass and sorted only when out of order; joining or leaving renderers rebuild it.
    long[] _keys = new long[256];
    Renderer[] _order = new Renderer[256];
    int _orderCount;
    bool _membershipChanged;
    // A renderer's layer or order changed (or the layers did): the keys are worked out again at the next frame.
    bool _keysStale;

    internal void OrderChanged() => _keysStale = true;

    public DrawList world { get; } = new();
    public DrawList ui { get; } = new();

    /// <summary>The sprite atlas every sprite comes from; the host loads its image as <see cref="TextureIds.Atlas"/>.</summary>
    public SpriteAtlas? atlas
    {
        get => _atlas;
        set
        {
            _atlas = value;
            if (value != null) imageNamed?.Invoke(value.imagePath);
        }
    }

    /// <summary>The text font; the host loads its image as <see cref="TextureIds.Font"/>.</summary>
    public FontAtlas? font
    {
        get => _font;
        set
        {
            _font = value;
            if (value != null) imageNamed?.Invoke(value.imagePath);
        }
    }

    SpriteAtlas? _atlas;
    FontAtlas? _font;

    /// <summary>
    /// Called with the image's path when the atlas or the font is set, on the thread that sets it: a window host
    /// starts reading the image then, while the rest of the scene is still being composed.
    /// </summary>
    public Action<string>? imageNamed;

    /// <summary>The clear colour behind everything when there is no camera.</summary>
    public Color background = new(0.55f, 0.8f, 0.95f, 1f);

    /// <summary>The colour of the window around the viewport (see <see cref="ScreenInfo"/>): dark and plain, so the eye stays on the game.</summary>
    public Color surroundColor = new(0.07f, 0.07f, 0.09f, 1f);

    /// <summary>The material of sprite renderers that were given none.</summary>
    public Material defaultMaterial { get; } = Material.CreateSpriteDefault();

    /// <summary>Leave out quads outside the main camera's view.</summary>
    public bool frustumCulling = true;

    /// <summary>
    /// List the frame's quads (the world's and the interface's). A scene nobody draws (the bot's planning games) turns
    /// this off: its particles still run, since they draw on the scene's random numbers, but no lists are made.
    /// </summary>
    public bool buildDrawLists = true;

    /// <summary>Renderers of active objects.</summary>
    public int rendererCount => _rendererCount;

    /// <summary>The camera the world is seen through: the one set here, else the first enabled camera of an active object.</summary>
    public Camera? mainCamera
    {
        get
        {
            if (_mainCamera != null) return _mainCamera;
            foreach (var c in _cameras)
                if (c.enabled) return c;
            return null;
        }
        set => _mainCamera = value;
    }

    // ---- sorting layers ----

    /// <summary>The sorting layers, first drawn first. "Default" must be among them; renderers start on it.</summary>
    public void SetSortingLayers(params string[] names)
    {
        if (Array.IndexOf(names, DefaultLayer) < 0) throw new ArgumentException($"The sorting layers must include \"{DefaultLayer}\"");
        for (int i = 0; i < names.Length; i++)
            if (Array.IndexOf(names, names[i], i + 1) >= 0) throw new ArgumentException($"The sorting layer '{names[i]}' is named twice");
        _layers = (string[])names.Clone();
        _layersVersion++;
        _keysStale = true;
    }

    public IReadOnlyList<string> sortingLayers => _layers;

    public bool SortingLayerExists(string name) => Array.IndexOf(_layers, name) >= 0;

    public int NameToSortingLayerID(string name) => Array.IndexOf(_layers, name);

    public string SortingLayerIDToName(int id) =>
        id >= 0 && id < _layers.Length ? _layers[id] : throw new ArgumentOutOfRangeException(nameof(id), id, $"There are {_layers.Length} sorting layers");

    internal string DescribeSortingLayers() => string.Join(", ", _layers);

    int RankOf(Renderer r)
    {
        if (r.layerVersion != _layersVersion)
        {
            int i = Array.IndexOf(_layers, r.sortingLayerName);
            // A layer dropped from the list since the renderer chose it falls back to the default one.
            r.layerRank = i >= 0 ? i : Array.IndexOf(_layers, DefaultLayer);
            r.layerVersion = _layersVersion;
        }
        return r.layerRank;
    }

    // ---- membership ----

    internal void Register(Renderer r)
    {
        if (r.slot >= 0) return;
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r.slot = _rendererCount;
        r.sequence = _nextSequence++;
        r.system = this;
        _renderers[_rendererCount++] = r;
        _membershipChanged = true;
        if (r is ParticleSystem ps)
        {
            if (_particleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            ps.simulationSlot = _particleCount;
            _particles[_particleCount++] = ps;
        }
    }

    internal void Unregister(Renderer r)
    {
        if (r.slot < 0) return;
        var last = _renderers[--_rendererCount];
        _renderers[r.slot] = last;
        last.slot = r.slot;
        _renderers[_rendererCount] = null!;
        r.slot = -1;
        r.isVisible = false;
        _membershipChanged = true;
        if (r is ParticleSystem ps && ps.simulationSlot >= 0)
        {
            var lastPs = _particles[--_particleCount];
            _particles[ps.simulationSlot] = lastPs;
            lastPs.simulationSlot = ps.simulationSlot;
            _particles[_particleCount] = null!;
            ps.simulationSlot = -1;
        }
    }

    internal void Register(Camera c)
    {
        if (c.slot >= 0) return;
        c.slot = 0;
        _cameras.Add(c);
    }

    internal void Unregister(Camera c)
    {
        if (c.slot < 0) return;
        c.slot = -1;
        _cameras.Remove(c);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs the particles on by the frame's scaled time, then lists the world's quads in drawing order. The interface
    /// fills <see cref="ui"/> after this.
    /// </summary>
    internal void Prepare(float deltaTime)
    {
        world.Clear();
        ui.Clear();
        for (int i = 0; i < _particleCount; i++) _particles[i].Simulate(deltaTime);
        if (!buildDrawLists) return;

        if (_membershipChanged)
        {
            if (_order.Length < _renderers.Length)
            {
                _order = new Renderer[_renderers.Length];
                _keys = new long[_renderers.Length];
            }
            Array.Clear(_order, 0, _orderCount);
            Array.Copy(_renderers, _order, _rendererCount);
            _orderCount = _rendererCount;
            _membershipChanged = false;
            _keysStale = true;
        }
        int n = _orderCount;
        if (_keysStale)
        {
            _keysStale = false;
            bool inOrder = true;
            long previous = long.MinValue;
            for (int i = 0; i < n; i++)
            {
                var r = _order[i];
                // Layer, then order in layer, then the order renderers joined: one key, so one sort.
                long order = Math.Clamp(r.sortingOrder, short.MinValue, short.MaxValue) - short.MinValue;
                long key = ((long)RankOf(r) << 48) | (order << 32) | r.sequence;
                inOrder &= key > previous;
                previous = key;
                _keys[i] = key;
            }
            if (!inOrder) Array.Sort(_keys, _order, 0, n);
        }

        var view = CurrentView();
        for (int i = 0; i < n; i++)
        {
            var r = _order[i];
            if (r.enabled) r.AppendQuads(world, view);
            else r.isVisible = false;
        }
    }

    ViewRect CurrentView()
    {
        if (!frustumCulling) return default;
        var cam = mainCamera;
        if (cam == null || !cam.isActiveAndEnabled) return default;
        var b = cam.orthographicBounds;
        return new ViewRect(b.min.X, b.min.Y, b.max.X, b.max.Y);
    }
}
