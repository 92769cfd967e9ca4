/*
 * Times one update of an animation system with 100 or 1000 animators at work. Setup builds a scene
 * in a temp folder of its own, gives each walker object a child called Body, starts the same clip
 * on each animator and runs a second of frames. Frame then advances that one scene again and
 * again, so its state carries over between calls, and Cleanup removes the folder.
 */
using BenchmarkDotNet.Attributes;
using Runnel.Engine;

namespace Runnel.Bench;

/// <summary>One frame of the animation system over many animators, each driving four tracks and an event: linear time, no allocation.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    [Params(100, 1000)]
    public int animators;

    Scene _scene = null!;
    string _dir = "";

    /// <summary>
    /// Receives what the clip's colour and sprite tracks write, through the two target interfaces.
    /// </summary>
    sealed class Tint : Component, IColorTarget, ISpriteTarget
    {
        public Color color { get; set; } = Color.white;
        public Sprite? sprite { get; set; }
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "runnel-bench-" + Guid.NewGuid().ToString("N"));
        _scene = new Scene(new SceneOptions { dataPath = _dir, seed = 1 });
        var frames = new Sprite[4];
        for (int i = 0; i < frames.Length; i++) frames[i] = new Sprite("f" + i, TextureIds.Atlas, i * 8, 0, 8, 8, new Vector2(0.5f, 0.5f), 100);
        int steps = 0;
        var run = new AnimationClip("Run", 0.5f, loop: true)
            .Position("Body", (0, Vector3.Zero), (0.25f, Vector3.UnitY), (0.5f, Vector3.Zero))
            .RotationZ("Body", Ease.InOut, (0, -10f), (0.5f, 10f))
            .Color("Body", (0, Color.white), (0.5f, Color.red))
            .Sprites("Body", 8f, frames)
            .Event(0.25f, _ => steps++);
        for (int i = 0; i < animators; i++)
        {
            var go = _scene.CreateObject("Walker" + i);
            _scene.CreateObject("Body", go.transform).AddComponent<Tint>();
            var a = go.AddComponent<Animator>();
            a.AddState("Run", run);
            // Spreads the start points over the clip: with 100 animators, number 25 starts at
            // 0.25, so they don't all wrap or fire the event in the same frame.
            a.Play("Run", 0, i / (float)animators);
        }
        _scene.Begin();
        for (int i = 0; i < 60; i++) _scene.animation.Update(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void Frame() => _scene.animation.Update(1f / 60f, 1f / 60f);
}
