/*
 * Times one step of a headless host over a scene of 100, 500 or 2000 bobbing objects. Setup
 * creates the objects, wraps the scene in the host and runs 120 frames, so that Start has run and
 * the routines are under way before measuring. Frame then steps that same host, and each Bobber
 * moves itself in Update while its Pulse routine changes its scale.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Runnel.Engine;

namespace Runnel.Bench;

/// <summary>One headless frame of a scene of objects with behaviours and routines: should cost linear time, allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(100, 500, 2000)]
    public int objects;

    HeadlessHost _host = null!;
    string _dir = "";

    sealed class Bobber : Behaviour
    {
        float _phase;
        protected override void Start()
        {
            _phase = Random.Range(0f, 6.28f);
            StartRoutine(Pulse());
        }

        protected override void Update()
        {
            _phase += Time.deltaTime;
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, MathF.Sin(_phase), 0);
        }

        IEnumerator Pulse()
        {
            while (true)
            {
                transform.localScale = new Vector3(1.1f, 1.1f, 1);
                yield return Wait.Seconds(0.25f);
                transform.localScale = Vector3.One;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "runnel-bench-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(new SceneOptions { dataPath = _dir, seed = 1 });
        for (int i = 0; i < objects; i++)
        {
            var go = scene.CreateObject("o" + i);
            // Rows of 50: object 120 starts at (20, 2). Only x lasts, since Update replaces y with
            // the sine of the phase.
            go.transform.localPosition = new Vector3(i % 50, i / 50, 0);
            go.AddComponent<Bobber>();
        }
        _host = new HeadlessHost(scene);
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void Frame() => _host.Step();
}
