/*
 * Measures single steps of one composed scene kept across calls, so every measured frame continues
 * from the state the last one left.
 */
using BenchmarkDotNet.Attributes;
using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Bench;

/// <summary>One headless frame of the showcase: physics, particles, animation, interface and drawing lists.</summary>
[MemoryDiagnoser]
public class ShowcaseBenchmarks
{
    HeadlessHost _host = null!;
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        // A fresh GUID per setup keeps runs apart, so the recursive delete in Cleanup removes only
        // this run's folder.
        _dir = Path.Combine(Path.GetTempPath(), "runnel-bench-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(new SceneOptions { dataPath = _dir, seed = 3, assetsPath = BenchPaths.Assets });
        ShowcaseScene.Compose(scene);
        _host = new HeadlessHost(scene);
        // These 600 steps run before measurement, keeping the scene's first frames out of the
        // result.
        _host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void Frame() => _host.Step();
}
