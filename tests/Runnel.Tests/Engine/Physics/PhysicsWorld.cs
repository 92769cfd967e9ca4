/*
 * Sets up a temporary scene for physics tests and records the contacts its objects are told of. A
 * test creates a PhysicsWorld, fills it through Box and Ball, attaches a ContactLog where
 * callbacks matter, calls Steps and then reads positions or the log's lists. It must dispose of
 * the world afterwards, which disposes of the scene beneath it.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

/// <summary>A scene with named layers and helpers that build the game's kinds of physics objects.</summary>
sealed class PhysicsWorld : IDisposable
{
    public const int GroundLayer = 8;
    public const int EnemyLayer = 9;
    public const int PlayerLayer = 10;

    readonly TempScene _temp = new();

    public PhysicsWorld()
    {
        // GetMask looks layers up by these names: "Ground", being layer 8, gives 1 << 8.
        physics.SetLayerName(GroundLayer, "Ground");
        physics.SetLayerName(EnemyLayer, "Enemy");
        physics.SetLayerName(PlayerLayer, "Player");
    }

    public Scene scene => _temp.scene;
    public Physics2D physics => scene.physics;

    /// <summary>Exactly one fixed step per frame.</summary>
    public void Steps(int n)
    {
        // Fifty frames make one simulated second.
        for (int i = 0; i < n; i++) scene.RunFrame(0.02f);
    }

    /// <summary>
    /// With no body added, the box stands still unless a test moves it. Layer and tag are
    /// independent: a box given another layer is still tagged "Ground" unless a tag is passed too.
    /// </summary>
    public BoxCollider2D Box(string name, Vector2 position, Vector2 size, int layer = GroundLayer, bool trigger = false, string tag = "Ground")
    {
        var go = scene.CreateObject(name);
        go.layer = layer;
        go.tag = tag;
        go.transform.position = new Vector3(position, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public Rigidbody2D Ball(string name, Vector2 position, float radius = 0.25f, int layer = PlayerLayer, string tag = "Player")
    {
        var go = scene.CreateObject(name);
        go.layer = layer;
        go.tag = tag;
        go.transform.position = new Vector3(position, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        go.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    public void Dispose() => _temp.Dispose();
}

/// <summary>Writes down every contact callback its object receives, with what the object looked like then.</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<string> entries = new();
    public readonly List<(string other, Vector2 normal, Vector2 relativeVelocity, Vector2 point, float transformY, float bodyY)> collisions = new();
    public readonly List<Collider2D> triggers = new();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        entries.Add("collision:" + collision.gameObject.name);
        var rb = GetComponent<Rigidbody2D>();
        // Poses are read inside the callback, since later steps change them. An object with no
        // body of its own, such as a rig's part, records NaN.
        collisions.Add((collision.tag, collision.normal, collision.relativeVelocity, collision.point,
            transform.position.Y, rb?.position.Y ?? float.NaN));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Names the object that holds the collider, which for a rig is the child and not the root.
        entries.Add("trigger:" + other.gameObject.name);
        triggers.Add(other);
    }
}
