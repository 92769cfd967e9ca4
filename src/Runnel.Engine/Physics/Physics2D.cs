using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Runnel.Engine;

/// <summary>
/// The scene's 2D physics world on Aether.Physics2D: named layers, the collision matrix, stepping, contact
/// callbacks and queries. Contacts that begin during a step are recorded and reach the behaviours of both objects
/// after it. Queries first bring the world up to date with what game code moved since the last step. Nothing here
/// allocates per step or per query once the scene is running.
/// </summary>
// The class spans files by concern: Physics2D.Layers (layers and the collision matrix), .World (bodies and colliders
// joining and leaving the world), .Sync (following the objects), .Step (the fixed step and interpolation), .Contacts
// (contact callbacks) and .Queries (casts and overlaps). This file holds the world itself and its settings.
public sealed partial class Physics2D
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    readonly World _world;
    readonly List<Collider2D> _colliders = new(512);
    readonly List<Rigidbody2D> _bodies = new(32);
    readonly List<Rigidbody3D> _bodies3D = new(64);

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
}
