/*
 * Checks that the headless host replays scripted input and random numbers identically. Run builds
 * a fresh scene from a seed, scripts one tap and one key press, plays 300 frames and returns the
 * wanderer's final position with its input log for comparison.
 */
using Runnel.Engine;

namespace Runnel.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>Moves by random steps and records every tap and key it sees.</summary>
    sealed class Wanderer : Behaviour
    {
        public readonly List<string> seen = new();
        protected override void Update()
        {
            transform.localPosition += new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0) * Time.deltaTime;
            for (int i = 0; i < Input.touchCount; i++)
            {
                var touch = Input.GetTouch(i);
                seen.Add($"{Time.frameCount}:{touch.phase}@{touch.position.X},{touch.position.Y}");
            }
            if (Input.GetKeyDown(Key.Space)) seen.Add($"{Time.frameCount}:Space");
        }
    }

    static (Vector3 pos, List<string> seen) Run(int seed)
    {
        using var t = new TempScene(seed);
        var w = t.scene.CreateObject("w").AddComponent<Wanderer>();
        t.host.Tap(5, new Vector2(10, 20), holdFrames: 3).Press(8, Key.Space);
        t.host.RunFrames(300);
        return (w.transform.position, w.seen);
    }

    [Fact]
    public void The_same_seed_and_script_give_an_identical_run()
    {
        var a = Run(42);
        var b = Run(42);
        // A different seed must end elsewhere; without this, a path that ignored the seed would
        // pass too.
        var c = Run(43);
        Assert.Equal(a.pos, b.pos);
        Assert.Equal(a.seen, b.seen);
        Assert.NotEqual(a.pos, c.pos);
    }

    [Fact]
    public void A_scripted_tap_goes_through_its_phases_and_a_key_is_down_for_one_frame()
    {
        var (_, seen) = Run(1);
        // Input scripted for frame n is seen at n + 1: the tap at 5 begins at 6 and, held for 3
        // frames, ends at 9, where the key scripted for 8 appears as well.
        Assert.Equal(new[]
        {
            "6:Began@10,20", "7:Stationary@10,20", "8:Stationary@10,20", "9:Ended@10,20", "9:Space",
        }, seen);
    }
}
