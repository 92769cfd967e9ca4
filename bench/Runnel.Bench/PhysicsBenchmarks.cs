using BenchmarkDotNet.Attributes;
using Runnel.Engine;

namespace Runnel.Bench;

/// <summary>
/// One physics step of a streamed level: 300 static ground blocks and 10 bodies running and landing on them,
/// with the ground tests the characters make each frame and a block moved and resized as the streaming does.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Scene _scene = null!;
    readonly List<Rigidbody2D> _bodies = new();
    readonly List<BoxCollider2D> _blocks = new();
    int _ground;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new SceneOptions { dataPath = Path.Combine(Path.GetTempPath(), "runnel-bench-physics"), seed = 1 });
        var physics = _scene.physics;
        physics.SetLayerName(8, "Ground");
        _ground = physics.GetMask("Ground");
        for (int i = 0; i < 300; i++)
        {
            var go = _scene.CreateObject("block" + i);
            go.layer = 8;
            go.tag = "Ground";
            go.transform.position = new Vector3(i * 2f, (i % 4) * 0.25f, 0f);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(2f, 1f);
            _blocks.Add(box);
        }
        for (int i = 0; i < 10; i++)
        {
            var go = _scene.CreateObject("body" + i);
            go.transform.position = new Vector3(i * 5f + 1f, 2f, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            go.AddComponent<CircleCollider2D>().radius = 0.3f;
            _bodies.Add(rb);
        }
        _scene.Begin();
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        var physics = _scene.physics;
        foreach (var rb in _bodies)
        {
            rb.velocity = new Vector2(3f, rb.velocity.Y);
            physics.BoxCast(rb.position - new Vector2(0f, 0.3f), new Vector2(0.4f, 0.05f), 0f, -Vector2.UnitY, 0f, _ground);
            // Keep the runners on the laid-out stretch.
            if (rb.position.X > 590f) rb.transform.position = new Vector3(1f, 2f, 0f);
        }
        // The streaming takes the next block of its ring and lays it anew.
        var block = _blocks[_next];
        _next = (_next + 1) % _blocks.Count;
        block.size = new Vector2(2f + (_next % 3) * 0.001f, 1f);
        block.transform.position = block.transform.position;

        physics.Step(0.02f);
        physics.DispatchContacts();
    }
}

/// <summary>
/// One physics step with 10 bodies standing on the ground inside trigger zones and 10 more falling through coins
/// (triggers) and dropped again, with each body's ground cast made after game code has moved a block.
/// </summary>
[MemoryDiagnoser]
public class PhysicsTriggerBenchmarks
{
    Scene _scene = null!;
    readonly List<Rigidbody2D> _fallers = new();
    readonly List<Rigidbody2D> _standers = new();
    BoxCollider2D _block = null!;
    int _ground;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new SceneOptions { dataPath = Path.Combine(Path.GetTempPath(), "runnel-bench-physics-triggers"), seed = 1 });
        var physics = _scene.physics;
        physics.SetLayerName(8, "Ground");
        _ground = physics.GetMask("Ground");
        _block = Box("ground", new Vector2(20f, -0.5f), new Vector2(60f, 1f), 8, trigger: false);
        for (int i = 0; i < 10; i++)
        {
            Box("zone" + i, new Vector2(i * 4f, 1f), new Vector2(2f, 2f), 0, trigger: true);
            _standers.Add(Body("stander" + i, new Vector2(i * 4f, 0.3f)));
            Box("coin" + i, new Vector2(i * 4f + 2f, 5f), new Vector2(1f, 6f), 0, trigger: true);
            var faller = Body("faller" + i, new Vector2(i * 4f + 2f, 9f));
            faller.gravityScale = 0.5f;
            _fallers.Add(faller);
        }
        _scene.Begin();
        for (int i = 0; i < 200; i++) Step();
    }

    BoxCollider2D Box(string name, Vector2 at, Vector2 size, int layer, bool trigger)
    {
        var go = _scene.CreateObject(name);
        go.layer = layer;
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    Rigidbody2D Body(string name, Vector2 at)
    {
        var go = _scene.CreateObject(name);
        go.transform.position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        return rb;
    }

    [Benchmark]
    public void Step()
    {
        var physics = _scene.physics;
        // Game code nudges the ground between steps; the casts below must see it where it now is.
        _block.transform.position = new Vector3(20f, -0.5f + (_frame % 2) * 0.001f, 0f);
        foreach (var rb in _standers)
            physics.BoxCast(rb.position - new Vector2(0f, 0.3f), new Vector2(0.4f, 0.05f), 0f, -Vector2.UnitY, 0.05f, _ground);
        if (_frame % 60 == 0)
            foreach (var rb in _fallers)
            {
                rb.transform.position = new Vector3(rb.transform.position.X, 9f, 0f);
                rb.velocity = Vector2.Zero;
            }
        _frame++;
        physics.Step(0.02f);
        physics.DispatchContacts();
    }
}
