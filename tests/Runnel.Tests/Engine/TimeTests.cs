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

    sealed class Waiter : Behaviour
    {
        public float gameDoneAt = -1f, realDoneAt = -1f;
        protected override void Start()
        {
            StartRoutine(Game());
            StartRoutine(Real());
        }
        System.Collections.IEnumerator Game()
        {
            yield return Wait.Seconds(1f);
            gameDoneAt = Time.unscaledTime;
        }
        System.Collections.IEnumerator Real()
        {
            yield return Wait.RealSeconds(1f);
            realDoneAt = Time.unscaledTime;
        }
    }

    [Theory]
    // speed, the game's own time scale on top of it, real seconds a game-time second takes
    [InlineData(0.7f, 1f, 1f / 0.7f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(0.8f, 0.5f, 2.5f)]
    public void The_speed_slows_game_time_and_its_steps_on_top_of_the_time_scale_while_real_waits_stay_real(float speed, float scale, float realPerGameSecond)
    {
        using var t = new TempScene();
        var c = t.scene.CreateObject("c").AddComponent<Counter>();
        var w = t.scene.CreateObject("w").AddComponent<Waiter>();
        t.host.frameTime = 0.01f;
        t.scene.time.speed = speed;
        t.scene.time.timeScale = scale;
        t.host.RunFrames(400);
        // 4 real seconds: game time and its fixed steps (each still 0.02 s) run slower by both factors.
        Assert.Equal(4f * speed * scale, t.scene.time.time, 2);
        Assert.InRange(c.fixedSteps, (int)(4f * speed * scale / 0.02f) - 1, (int)(4f * speed * scale / 0.02f) + 1);
        Assert.Equal(0.02f, c.lastFixedDelta);
        Assert.Equal(realPerGameSecond, w.gameDoneAt, 1);
        Assert.Equal(1f, w.realDoneAt, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.scene.time.speed = 0f);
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
