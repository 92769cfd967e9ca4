using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = Runnel.Engine.Transform;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Runnel.Engine;

/// <summary>
/// The scene's 2D physics world on Aether.Physics2D: named layers, the collision matrix, stepping, contact
/// callbacks and queries. Contacts that begin during a step are recorded and reach the behaviours of both objects
/// after it. Queries first bring the world up to date with what game code moved since the last step. Nothing here
/// allocates per step or per query once the scene is running.
/// </summary>
public sealed class Physics2D
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Casts longer than this are cut to it.</summary>
    const float MaxCastDistance = 10000f;

    readonly string[] _layerNames = new string[32];
    // For each layer, the layers it collides with.
    readonly int[] _layerMasks = new int[32];
    int _matrixVersion;

    readonly World _world;
    readonly List<Collider2D> _colliders = new(512);
    readonly List<Rigidbody2D> _bodies = new(32);
    readonly List<Rigidbody3D> _bodies3D = new(64);
    readonly List<Collider2D> _scratchColliders = new(8);
    readonly List<Component> _unbuilt = new(64);
    int _nextColliderId;

    struct ContactEvent
    {
        public Collider2D a, b;
        public Vector2 normal, point, relativeVelocity;
        public bool trigger;
    }

    ContactEvent[] _events = new ContactEvent[ReservedContacts];
    int _eventCount;
    // Two per contact, made ahead like Aether's contacts (see ReserveContacts).
    readonly List<Collision2D> _collisionPool = new(2 * ReservedContacts);
    readonly BeginContactDelegate _onBeginContact;
    readonly PreSolveDelegate _onPreSolve;

    // Queries: cached delegates, candidate buffer, the cast's own shape and the sweep input.
    readonly QueryReportFixtureDelegate _collectFixture;
    readonly RayCastReportFixtureDelegate _rayCallback;
    readonly List<Fixture> _candidates = new(64);
    DistanceProxy _castBox;
    DistanceProxy _castPoint;
    TOIInput _toiInput = new();
    int _queryMask;
    Fixture? _rayFixture;
    AVector2 _rayPoint, _rayNormal;
    float _rayFraction;

    internal Physics2D(Scene scene)
    {
        this.scene = scene;
        _layerNames[0] = "Default";
        Array.Fill(_layerMasks, AllLayers);

        _world = new World(gravity.ToAether());
        // One thread, in order: the same inputs give the same results.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        ReserveContacts(ReservedContacts);
        for (int i = 0; i < 2 * ReservedContacts; i++) _collisionPool.Add(new Collision2D());
        _onBeginContact = OnBeginContact;
        _world.ContactManager.BeginContact = _onBeginContact;
        _onPreSolve = OnPreSolve;
        _world.ContactManager.PreSolve = _onPreSolve;

        _collectFixture = CollectFixture;
        _rayCallback = OnRayHit;
        _castBox = new DistanceProxy(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f), 0);
        _castPoint = new DistanceProxy(new CircleShape(0.0001f, 1f), 0);
    }

    internal Scene scene { get; }

    /// <summary>Contacts alive at once that the world is made ready for before play; more than the game ever has.</summary>
    internal const int ReservedContacts = 128;

    /// <summary>
    /// Aether reuses ended contacts and grows its broad-phase tree, pair buffer and island and solver arrays to the
    /// most it has needed at once, so a pile-up bigger than any before would allocate in the middle of play. One
    /// step with that many touching pairs, whose bodies are then taken away, leaves all of it ready.
    /// </summary>
    void ReserveContacts(int count)
    {
        // Pairs of overlapping circles in a row, far enough apart that each touches only its partner (all of them
        // piled in one place would make the broad phase test every fixture against every other).
        var hub = _world.CreateBody(AVector2.Zero, 0f, BodyType.Dynamic);
        var ring = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        hub.IgnoreCCD = true;
        hub.IgnoreGravity = true;
        ring.IgnoreCCD = true;
        for (int i = 0; i < count; i++)
        {
            // No density: the body keeps a unit mass instead of summing its fixtures again at every one added.
            hub.CreateCircle(0.5f, 0f, new AVector2(3f * i, 0f));
            // Barely overlapping, on alternate sides, so that the step hardly moves the hub.
            ring.CreateCircle(0.5f, 0f, new AVector2(3f * i + (i % 2 == 0 ? 0.99f : -0.99f), 0f));
        }
        _world.Step(1f / 60f);
        _world.Remove(hub);
        _world.Remove(ring);
    }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector2 gravity = new(0f, -9.81f);

    /// <summary>Gravity for <see cref="Rigidbody3D"/> debris.</summary>
    public Vector3 gravity3D = new(0f, -9.81f, 0f);

    /// <summary>Whether casts and overlap tests report triggers.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>
    /// Whether every query first moves colliders and bodies to where game code has put their objects since the last
    /// step (see <see cref="SyncTransforms"/>). Off, queries see the world as the last step or sync left it.
    /// </summary>
    public bool autoSyncTransforms = true;

    // ---- layers ----

    public void SetLayerName(int layer, string name) => _layerNames[layer] = name;

    public string LayerToName(int layer) => _layerNames[layer] ?? "";

    public int NameToLayer(string name) => Array.IndexOf(_layerNames, name);

    /// <summary>A mask with the bit of the named layer set, or 0 if no layer has that name.</summary>
    public int GetMask(string name) => LayerBit(name);

    /// <summary>A mask with the bits of the two named layers set (names of no layer add nothing).</summary>
    public int GetMask(string name1, string name2) => LayerBit(name1) | LayerBit(name2);

    /// <summary>A mask with the bits of the named layers set; a list of names written out in the call allocates nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names) mask |= LayerBit(n);
        return mask;
    }

    int LayerBit(string name)
    {
        int l = NameToLayer(name);
        return l >= 0 ? 1 << l : 0;
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
        _matrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer & 31;
        c.filterLayer = layer;
        c.filterMatrixVersion = _matrixVersion;
        var f = c.fixture;
        if (f == null) return;
        var category = (Category)(1 << layer);
        var mask = (Category)_layerMasks[layer];
        if (f.CollisionCategories != category) f.CollisionCategories = category;
        if (f.CollidesWith != mask) f.CollidesWith = mask;
    }

    // ---- joining and leaving the world ----

    // Colliders and bodies are built in Aether once and kept there: hiding an object switches its body off (no
    // proxies, no contacts) and showing it switches it back on, which reuses Aether's pooled tree nodes and contacts.
    // Objects made hidden, as pools make them, are built switched off at the next step, so that showing a copy for
    // the first time during play builds nothing.

    internal void OnAttached(Component c) => _unbuilt.Add(c);

    void BuildWaiting()
    {
        for (int i = 0; i < _unbuilt.Count; i++)
        {
            switch (_unbuilt[i])
            {
                case Rigidbody2D { body: null } rb:
                    BuildBody(rb);
                    break;
                case Collider2D { fixture: null } c:
                    var owner = c.gameObject.GetComponent<Rigidbody2D>();
                    if (owner == null) BuildStatic(c);
                    else if (owner.body == null) BuildBody(owner);
                    else AttachColliders(owner);
                    break;
            }
        }
        _unbuilt.Clear();
    }

    /// <summary>The body in the world, switched off, with every collider of its object on it.</summary>
    void BuildBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var pos = t.position;
        var body = _world.CreateBody(new AVector2(pos.X, pos.Y), AetherInterop.ZAngle(t.rotation), Rigidbody2D.ToAether(rb.bodyType));
        // Off before it has fixtures: they get proxies only when the body joins.
        body.Enabled = false;
        body.Tag = rb;
        rb.ApplySettings(body);
        rb.body = body;
        AttachColliders(rb);
    }

    /// <summary>Puts every collider of the body's object on the body, taking any that stood alone off their own body.</summary>
    void AttachColliders(Rigidbody2D rb)
    {
        _scratchColliders.Clear();
        rb.gameObject.GetComponents(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            c.body = rb;
            if (IndexOf(rb.colliders, c) < 0) rb.colliders.Add(c);
            if (c.ownBody != null)
            {
                _world.Remove(c.ownBody);
                c.ownBody = null;
                c.fixture = null;
            }
            if (c.fixture == null) CreateFixture(c, rb.body!);
        }
        _scratchColliders.Clear();
        ApplyMass(rb);
    }

    /// <summary>A collider without a body gets its own static body, switched off.</summary>
    void BuildStatic(Collider2D c)
    {
        c.WorldFrame(out var p, out float a);
        var body = _world.CreateBody(p.ToAether(), a, BodyType.Static);
        body.Enabled = false;
        body.Tag = c;
        // Only bodies set to continuous detection are swept against static colliders (see Rigidbody2D).
        body.IgnoreCCD = true;
        c.ownBody = body;
        CreateFixture(c, body);
    }

    internal void OnColliderActiveChanged(Collider2D c, bool active)
    {
        if (!active)
        {
            if (!c.registered) return;
            c.registered = false;
            _colliders.RemoveAt(IndexOf(_colliders, c));
            // A collider on a body leaves with the body.
            if (c.ownBody != null) c.ownBody.Enabled = false;
            return;
        }
        if (c.registered) return;
        c.registered = true;
        if (c.id == 0) c.id = ++_nextColliderId;
        _colliders.Add(c);

        var rb = c.gameObject.GetComponent<Rigidbody2D>();
        if (rb != null)
        {
            // A body not yet built takes its colliders when it is.
            if (rb.body != null && (c.fixture == null || c.ownBody != null)) AttachColliders(rb);
            else
            {
                c.body = rb;
                if (IndexOf(rb.colliders, c) < 0) rb.colliders.Add(c);
            }
            // The object may have been rescaled while it was away (the step only follows changes of live ones).
            if (c.fixture != null)
            {
                var scale = c.ObjectScale();
                if (scale != c.appliedScale)
                {
                    c.UpdateShape(scale);
                    RefreshProxies(c);
                }
            }
        }
        else
        {
            if (c.ownBody == null) BuildStatic(c);
            c.ownBody!.Enabled = true;
            SyncStatic(c);
        }
        // The layer may have changed while it was away.
        ApplyFilter(c);
        c.syncedVersion = c.transform.version;
    }

    void CreateFixture(Collider2D c, Body b)
    {
        var shape = c.CreateShape(c.ObjectScale());
        var f = b.CreateFixture(shape);
        f.Tag = c;
        c.ApplyMaterial(f);
        c.fixture = f;
        ApplyFilter(c);
    }

    internal void OnRigidbodyActiveChanged(Rigidbody2D rb, bool active)
    {
        if (!active)
        {
            if (!rb.registered) return;
            rb.registered = false;
            _bodies.RemoveAt(IndexOf(_bodies, rb));
            rb.body!.Enabled = false;
            return;
        }
        if (rb.registered) return;
        rb.registered = true;
        _bodies.Add(rb);
        // A push given while it was hidden does not wait for its return (one given before its first showing does).
        if (rb.shownBefore) rb.DropPushes();
        rb.shownBefore = true;

        // Colliders added since it was built, or that joined first as static ones, move onto the body.
        if (rb.body == null) BuildBody(rb);
        else AttachColliders(rb);
        rb.body!.Enabled = rb.simulated;
        // Placing it after switching it on finds its contacts at once.
        SyncBodyFromTransform(rb);
    }

    internal void OnRigidbody3DActiveChanged(Rigidbody3D rb, bool active)
    {
        if (active == rb.registered) return;
        rb.registered = active;
        if (active) _bodies3D.Add(rb);
        else _bodies3D.RemoveAt(IndexOf(_bodies3D, rb));
    }

    // By reference: List.Remove and Contains fetch the type's default comparer, which is made the first time it is
    // asked for, and that could be the first hiding during play.
    static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Gives the body its set mass, keeping the spread of inertia its colliders give it.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass, inertia = b.Inertia;
        b.Mass = rb.mass;
        if (!rb.freezeRotation && m0 > 0f && inertia > 0f) b.Inertia = inertia * rb.mass / m0;
    }

    internal void OnShapeChanged(Collider2D c)
    {
        c.UpdateShape(c.ObjectScale());
        if (c.ownBody == null) RefreshProxies(c);
        else if (c.registered)
        {
            // Built where the object stands now: the level streaming moves a block and resizes it in one go.
            PlaceStatic(c);
            c.syncedVersion = c.transform.version;
        }
    }

    // Re-placing the body makes the broad phase pick up the new extent of its shapes.
    void RefreshProxies(Collider2D c)
    {
        var fb = c.fixture?.Body;
        if (fb == null) return;
        var rb = c.body;
        if (rb != null) ApplyMass(rb);
        if (!fb.Enabled) return;
        // Where game code put the object since the last step, if it did; else where the body is.
        if (rb != null && rb.transform.version != rb.syncedVersion)
        {
            SyncBodyFromTransform(rb);
            return;
        }
        var p = fb.Position;
        fb.SetTransform(ref p, fb.Rotation);
    }

    void SyncStatic(Collider2D c)
    {
        var scale = c.ObjectScale();
        if (scale != c.appliedScale) c.UpdateShape(scale);
        PlaceStatic(c);
    }

    static void PlaceStatic(Collider2D c)
    {
        c.WorldFrame(out var p, out float a);
        var ap = p.ToAether();
        c.ownBody!.SetTransform(ref ap, a);
    }

    internal void SyncBodyFromTransform(Rigidbody2D rb)
    {
        var t = rb.transform;
        var pos = t.position;
        var p = new AVector2(pos.X, pos.Y);
        float angle = AetherInterop.ZAngle(t.rotation);
        rb.body!.SetTransform(ref p, angle);
        rb.syncedPosition = new Vector2(pos.X, pos.Y);
        rb.syncedAngle = angle;
        // A body put somewhere does not glide there.
        rb.previousPosition = rb.syncedPosition;
        rb.previousAngle = angle;
        rb.syncedVersion = t.version;
    }

    // ---- following the objects ----

    /// <summary>
    /// Moves static colliders and bodies to where game code has put, turned or rescaled their objects since the last
    /// step, so that queries see them there. Each step does it first; queries do it too while
    /// <see cref="autoSyncTransforms"/> is on. A body taken to its object's new place keeps its velocity.
    /// </summary>
    public void SyncTransforms() => SyncTransforms(applyFilters: false);

    void SyncTransforms(bool applyFilters)
    {
        // One compare of change counters per collider and body, on cached transforms: the level has a few hundred
        // colliders and the characters make several queries a frame. Following a collider adds or removes none.
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (applyFilters && (c.filterLayer != (c.gameObject.layer & 31) || c.filterMatrixVersion != _matrixVersion)) ApplyFilter(c);
            if (c.followed.version != c.syncedVersion) Follow(c);
        }

        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.followed.version != rb.syncedVersion && rb.body!.Enabled) SyncBodyFromTransform(rb);
        }
    }

    void Follow(Collider2D c)
    {
        if (c.ownBody != null) SyncStatic(c);
        else if (c.fixture != null)
        {
            var scale = c.ObjectScale();
            if (scale != c.appliedScale)
            {
                c.UpdateShape(scale);
                RefreshProxies(c);
            }
        }
        c.syncedVersion = c.followed.version;
    }

    internal void AutoSync()
    {
        if (autoSyncTransforms) SyncTransforms(applyFilters: false);
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        if (_unbuilt.Count > 0) BuildWaiting();
        _world.Gravity = gravity.ToAether();

        // Colliders follow their objects: moved, turned, rescaled or put on another layer since the last step.
        SyncTransforms(applyFilters: true);

        int bodyCount = _bodies.Count;
        for (int i = 0; i < bodyCount; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (!b.Enabled)
            {
                // A push given while the body is switched off does not wait for its return.
                rb.DropPushes();
                continue;
            }
            if (rb.movePending)
            {
                var to = rb.moveTarget - b.Position.ToNumerics();
                b.LinearVelocity = (to / dt).ToAether();
            }
            else if (b.BodyType == BodyType.Dynamic) ApplyForces(rb, b, dt);
            rb.pendingForce = default;
            rb.pendingTorque = 0f;
            rb.previousPosition = b.Position.ToNumerics();
            rb.previousAngle = b.Rotation;
        }

        _world.Step(dt);

        for (int i = 0; i < bodyCount; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (!b.Enabled) continue;
            if (rb.movePending)
            {
                rb.movePending = false;
                // A moved body ends the step at rest unless something set its velocity meanwhile.
                b.LinearVelocity = default;
            }
            WriteBack(rb);
        }

        int count3D = _bodies3D.Count;
        for (int i = 0; i < count3D; i++) _bodies3D[i].Integrate(dt, gravity3D);
    }

    /// <summary>
    /// Before the frame's fixed steps: interpolated objects go back to their bodies' physics pose, so FixedUpdate and
    /// the step see where the bodies really are (an object that game code moved meanwhile keeps its new place).
    /// </summary>
    internal void RestorePhysicsPoses()
    {
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation == RigidbodyInterpolation2D.None || !rb.body!.Enabled || rb.followed.version != rb.syncedVersion) continue;
            Show(rb, rb.syncedPosition, rb.syncedAngle);
        }
    }

    /// <summary>
    /// After the frame's fixed steps: interpolated objects show the pose <paramref name="fraction"/> of the way from
    /// the step before the latest to the latest. The bodies stay where they are.
    /// </summary>
    internal void Interpolate(float fraction)
    {
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation == RigidbodyInterpolation2D.None || !rb.body!.Enabled || rb.followed.version != rb.syncedVersion) continue;
            var p = Vector2.Lerp(rb.previousPosition, rb.syncedPosition, fraction);
            float a = rb.previousAngle + (rb.syncedAngle - rb.previousAngle) * fraction;
            Show(rb, p, a);
        }
    }

    static void Show(Rigidbody2D rb, Vector2 p, float angle)
    {
        var t = rb.transform;
        t.position = new Vector3(p, t.position.Z);
        t.rotation = AetherInterop.FromZAngle(angle);
        _ = t.localToWorldMatrix;
        rb.syncedVersion = t.version;
    }

    /// <summary>
    /// The step's forces: the game's own, the part of gravity that the body's scale adds or takes away, and drag
    /// as the force that leaves the velocity at (v + step × a) / (1 + step × drag) before contacts act.
    /// </summary>
    void ApplyForces(Rigidbody2D rb, Body b, float dt)
    {
        float m = b.Mass;
        var force = rb.pendingForce;
        float scale = rb.gravityScale;
        if (scale != 1f && scale != 0f) force += gravity * (m * (scale - 1f));
        if (rb.drag > 0f)
        {
            var accel = (b.IgnoreGravity ? Vector2.Zero : gravity) + force / m;
            var next = b.LinearVelocity.ToNumerics() + accel * dt;
            force += next * (m * (1f / (1f + dt * rb.drag) - 1f) / dt);
        }
        if (force != Vector2.Zero) b.ApplyForce(force.ToAether());

        float torque = rb.pendingTorque;
        float inertia = b.Inertia;
        if (rb.angularDrag > 0f && !b.FixedRotation && inertia > 0f)
        {
            float next = b.AngularVelocity + torque / inertia * dt;
            torque += next * (inertia * (1f / (1f + dt * rb.angularDrag) - 1f) / dt);
        }
        if (torque != 0f) b.ApplyTorque(torque);
    }

    void WriteBack(Rigidbody2D rb)
    {
        var b = rb.body!;
        var p = b.Position.ToNumerics();
        float angle = b.Rotation;
        var t = rb.transform;
        // An interpolated object may show a pose between steps; each step puts it back on the physics pose.
        bool shown = rb.interpolation != RigidbodyInterpolation2D.None;
        if (shown || p != rb.syncedPosition)
        {
            t.position = new Vector3(p, t.position.Z);
            rb.syncedPosition = p;
        }
        if (shown || angle != rb.syncedAngle)
        {
            t.rotation = AetherInterop.FromZAngle(angle);
            rb.syncedAngle = angle;
        }
        // Reading the matrix settles it, so the next change by game code bumps the version again.
        _ = t.localToWorldMatrix;
        rb.syncedVersion = t.version;
    }

    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.a = a;
        e.b = b;
        e.trigger = a.isTrigger || b.isTrigger;
        if (e.trigger)
        {
            e.normal = default;
            e.point = default;
            e.relativeVelocity = default;
            return true;
        }
        contact.GetWorldManifold(out var normal, out var points);
        int pointCount = contact.Manifold.PointCount;
        var point = pointCount switch
        {
            0 => (contact.FixtureA.Body.Position + contact.FixtureB.Body.Position) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
        var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(ref point);
        var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(ref point);
        e.normal = normal.ToNumerics();
        e.point = point.ToNumerics();
        e.relativeVelocity = (va - vb).ToNumerics();
        return true;
    }

    // Triggers are solid fixtures to Aether: their contacts take the same allocation-free manifold path as solid ones
    // (Aether's sensor test builds two distance proxies per touching pair and step) and are switched off here, after
    // BeginContact and before the solver, on every step they touch. Aether calls this for pairs not yet touching as
    // well; those stay on, so that a swept body's time of impact still finds the trigger (and then passes it).
    static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.IsTouching && (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true }))
            contact.Enabled = false;
    }

    /// <summary>Calls OnTriggerEnter2D and OnCollisionEnter2D on both objects of each contact the step began.</summary>
    internal void DispatchContacts()
    {
        int pooled = 0;
        // Handlers may move things or switch objects off; each receiver is checked when its turn comes.
        for (int i = 0; i < _eventCount; i++)
        {
            var e = _events[i];
            if (e.trigger)
            {
                NotifyTrigger(e.a, e.b);
                NotifyTrigger(e.b, e.a);
                continue;
            }
            // The manifold normal points from A to B.
            var forA = Rent(ref pooled);
            forA.collider = e.b;
            forA.otherCollider = e.a;
            forA.normal = -e.normal;
            forA.point = e.point;
            forA.relativeVelocity = e.relativeVelocity;
            NotifyCollision(e.a.gameObject, forA);

            var forB = Rent(ref pooled);
            forB.collider = e.a;
            forB.otherCollider = e.b;
            forB.normal = e.normal;
            forB.point = e.point;
            forB.relativeVelocity = -e.relativeVelocity;
            NotifyCollision(e.b.gameObject, forB);
        }
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    Collision2D Rent(ref int pooled)
    {
        if (pooled == _collisionPool.Count) _collisionPool.Add(new Collision2D());
        return _collisionPool[pooled++];
    }

    static void NotifyTrigger(Collider2D self, Collider2D other)
    {
        var go = self.gameObject;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { hooks.onTrigger: true } b && b.isActiveAndEnabled)
            {
                try { b.InvokeOnTriggerEnter2D(other); }
                catch (Exception e) { go.scene.ReportException(e, $"{b.GetType().Name}.OnTriggerEnter2D on '{b.name}'"); }
            }
    }

    static void NotifyCollision(GameObject go, Collision2D collision)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { hooks.onCollision: true } b && b.isActiveAndEnabled)
            {
                try { b.InvokeOnCollisionEnter2D(collision); }
                catch (Exception e) { go.scene.ReportException(e, $"{b.GetType().Name}.OnCollisionEnter2D on '{b.name}'"); }
            }
    }

    // ---- queries ----

    /// <summary>
    /// Sweeps a box from <paramref name="origin"/> along <paramref name="direction"/> and reports the first collider
    /// on the mask's layers that it touches. With distance 0 it is an overlap test of the box where it stands.
    /// </summary>
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = MaxCastDistance, int layerMask = AllLayers)
    {
        SetCastBox(size);
        return Cast(ref _castBox, origin, angle * Mathf.Deg2Rad, direction, distance, layerMask);
    }

    /// <summary>Sweeps a circle; see <see cref="BoxCast"/>.</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = MaxCastDistance, int layerMask = AllLayers)
    {
        // A copy of the point proxy (sharing its one vertex at the origin) with this cast's radius.
        var probe = _castPoint;
        AetherInterop.ProxyRadius(ref probe) = MathF.Max(radius, 0.0001f);
        return Cast(ref probe, origin, 0f, direction, distance, layerMask);
    }

    /// <summary>The first collider on the mask's layers that overlaps the box, or null.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers)
    {
        SetCastBox(size);
        return Cast(ref _castBox, point, angle * Mathf.Deg2Rad, Vector2.Zero, 0f, layerMask).collider;
    }

    /// <summary>The first collider on the mask's layers that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        AutoSync();
        _queryMask = layerMask;
        _candidates.Clear();
        var aabb = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        _world.QueryAABB(_collectFixture, ref aabb);
        Collider2D? best = null;
        var ap = point.ToAether();
        foreach (var f in _candidates)
        {
            var c = (Collider2D)f.Tag;
            if ((best == null || c.id < best.id) && f.TestPoint(ref ap)) best = c;
        }
        _candidates.Clear();
        return best;
    }

    /// <summary>
    /// The first collider on the mask's layers that a ray meets. As in Box2D, a ray that starts inside a collider
    /// does not hit that one (the box and circle casts do, at distance 0); test the start with <see cref="OverlapPoint"/>.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = MaxCastDistance, int layerMask = AllLayers)
    {
        distance = MathF.Min(distance, MaxCastDistance);
        if (direction == Vector2.Zero || !(distance > 0f)) return default;
        AutoSync();
        var dir = Vector2.Normalize(direction);
        _queryMask = layerMask;
        _rayFixture = null;
        _rayFraction = 1f;
        var end = origin + dir * distance;
        _world.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        if (_rayFixture == null) return default;
        var hit = new RaycastHit2D
        {
            collider = (Collider2D)_rayFixture.Tag,
            point = _rayPoint.ToNumerics(),
            normal = _rayNormal.ToNumerics(),
            fraction = _rayFraction,
            distance = _rayFraction * distance,
        };
        _rayFixture = null;
        return hit;
    }

    float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture)) return -1f;
        // Equal fractions keep the collider made first, whatever order the tree reports them in.
        if (_rayFixture != null && fraction == _rayFraction && ((Collider2D)fixture.Tag).id > ((Collider2D)_rayFixture.Tag).id) return fraction;
        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }

    bool CollectFixture(Fixture f)
    {
        if (Accepts(f)) _candidates.Add(f);
        return true;
    }

    bool Accepts(Fixture f) =>
        f.Tag is Collider2D c && c.registered && (_queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (queriesHitTriggers || !c.isTrigger);

    void SetCastBox(Vector2 size)
    {
        var h = Vector2.Max(Vector2.Abs(size) * 0.5f, new Vector2(0.0001f));
        var v = AetherInterop.ProxyVertices(ref _castBox);
        // The proxy was made from a box centred at the origin; each corner keeps its side.
        for (int i = 0; i < v.Length; i++) v[i] = new AVector2(v[i].X >= 0f ? h.X : -h.X, v[i].Y >= 0f ? h.Y : -h.Y);
    }

    RaycastHit2D Cast(ref DistanceProxy shape, Vector2 origin, float angleRad, Vector2 direction, float distance, int layerMask)
    {
        AutoSync();
        distance = MathF.Min(distance, MaxCastDistance);
        bool sweep = distance > 0f && direction != Vector2.Zero;
        var dir = sweep ? Vector2.Normalize(direction) : Vector2.Zero;
        var start = new ATransform(origin.ToAether(), angleRad);
        var end = sweep ? new ATransform((origin + dir * distance).ToAether(), angleRad) : start;

        // Candidates from the broad phase: the box around the whole sweep.
        ShapeBox(ref shape, ref start, out var aabb);
        if (sweep)
        {
            ShapeBox(ref shape, ref end, out var endBox);
            aabb.Combine(ref endBox);
        }
        _queryMask = layerMask;
        _candidates.Clear();
        _world.QueryAABB(_collectFixture, ref aabb);

        Fixture? best = null;
        float bestT = float.MaxValue;
        int bestId = int.MaxValue;
        foreach (var f in _candidates)
        {
            var c = (Collider2D)f.Tag;
            f.Body.GetTransform(out var xf);
            float t;
            if (Overlaps(ref shape, ref start, ref c.proxy, ref xf)) t = 0f;
            else if (!sweep) continue;
            else
            {
                _toiInput.ProxyA = shape;
                _toiInput.ProxyB = c.proxy;
                _toiInput.SweepA = new Sweep { C0 = start.p, C = end.p, A0 = angleRad, A = angleRad, LocalCenter = default, Alpha0 = 0f };
                var body = f.Body;
                var center = body.WorldCenter;
                _toiInput.SweepB = new Sweep { C0 = center, C = center, A0 = body.Rotation, A = body.Rotation, LocalCenter = body.LocalCenter, Alpha0 = 0f };
                _toiInput.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toiInput);
                if (output.State != TOIOutputState.Touching) continue;
                t = output.T;
            }
            if (t < bestT || (t == bestT && c.id < bestId))
            {
                best = f;
                bestT = t;
                bestId = c.id;
            }
        }
        _candidates.Clear();
        if (best == null) return default;

        var hitCollider = (Collider2D)best.Tag;
        var at = sweep ? new ATransform((origin + dir * (distance * bestT)).ToAether(), angleRad) : start;
        best.Body.GetTransform(out var bxf);
        var input = new DistanceInput { ProxyA = shape, ProxyB = hitCollider.proxy, TransformA = at, TransformB = bxf, UseRadii = true };
        Distance.ComputeDistance(out var d, out _, input);
        var gap = d.PointA - d.PointB;
        var normal = gap.LengthSquared() > 1e-12f ? Vector2.Normalize(gap.ToNumerics()) : -dir;
        return new RaycastHit2D
        {
            collider = hitCollider,
            point = d.PointB.ToNumerics(),
            normal = normal,
            fraction = bestT,
            distance = sweep ? bestT * distance : 0f,
        };
    }

    static bool Overlaps(ref DistanceProxy a, ref ATransform xa, ref DistanceProxy b, ref ATransform xb)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xa, TransformB = xb, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        // The same test the world uses for touching shapes.
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    static void ShapeBox(ref DistanceProxy shape, ref ATransform xf, out AABB box)
    {
        var v = AetherInterop.ProxyVertices(ref shape);
        float r = AetherInterop.ProxyRadius(ref shape);
        var lower = ATransform.Multiply(v[0], ref xf);
        var upper = lower;
        for (int i = 1; i < v.Length; i++)
        {
            var p = ATransform.Multiply(v[i], ref xf);
            lower = new AVector2(MathF.Min(lower.X, p.X), MathF.Min(lower.Y, p.Y));
            upper = new AVector2(MathF.Max(upper.X, p.X), MathF.Max(upper.Y, p.Y));
        }
        box = new AABB(new AVector2(lower.X - r, lower.Y - r), new AVector2(upper.X + r, upper.Y + r));
    }
}
