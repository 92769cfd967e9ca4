using Runnel.Engine;

namespace Runnel.Tests.Engine;

public class TimeTests
{
    sealed class Counter : Behaviour
    {
        public int fixedSteps, updates;
        public float lastFixedDelta;
        protected override void FixedUpdate()
        {
            fixedSteps++;
            lastFixedDelta = Time.deltaTime;
        }
        protected override void Update() => updates++;
    }

    [Theory]
    // frame time, time scale, frames, expected fixed steps in all
    [InlineData(1f / 60f, 1f, 60, 50)]   // 1 s at 50 steps per second
    [InlineData(0.04f, 1f, 10, 20)]      // two steps a frame
    [InlineData(0.01f, 1f, 10, 5)]       // one step every other frame
    [InlineData(1.0f, 1f, 3, 50)]        // each frame clamped to 1/3 s: 1 s in all
    [InlineData(1f / 60f, 0.5f, 120, 50)]// half speed: 2 s of frames, 1 s of game time
    [InlineData(1f / 60f, 0f, 120, 0)]   // paused: no fixed step at all
    public void Fixed_steps_follow_scaled_time_with_the_frame_clamp(float frameTime, float scale, int frames, int expected)
    {
        using var t = new TempScene();
        var c = t.scene.CreateObject("c").AddComponent<Counter>();
        t.host.frameTime = frameTime;
        t.scene.time.timeScale = scale;
        t.host.RunFrames(frames);
        Assert.InRange(c.fixedSteps, expected - 1, expected);
        Assert.Equal(frames, c.updates);
        if (expected > 0) Assert.Equal(0.02f, c.lastFixedDelta);
    }

    [Fact]
    public void Scaled_and_unscaled_clocks_advance_apart()
    {
        using var t = new TempScene();
        t.scene.time.timeScale = 0.25f;
        t.host.frameTime = 0.1f;
        t.host.RunFrames(10);
        Assert.Equal(1f, t.scene.time.unscaledTime, 3);
        Assert.Equal(0.25f, t.scene.time.time, 3);
        Assert.Equal(0.025f, t.scene.time.deltaTime, 4);
        Assert.Equal(0.1f, t.scene.time.unscaledDeltaTime, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.scene.time.timeScale = -1f);
    }
}
