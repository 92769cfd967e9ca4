using Runnel.Engine;

namespace Runnel.Tests.Game.Camera;

/// <summary>The run on screen is even at any frame rate, although the physics steps at 50 Hz.</summary>
public sealed class SmoothMotionTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(144)]
    public void On_flat_ground_the_runners_step_on_screen_varies_by_less_than_half_a_pixel(int hz)
    {
        using var rig = new GameRig(tutorialDone: true, frameTime: 1f / hz);
        rig.StartRun();
        var cam = rig.parts.camera;
        var player = rig.player;
        // Level 1 runs flat from the start to its first gap at 10; the follow has settled after the first 2 units.
        Assert.True(rig.host.RunUntil(() => player.rb.position.X > 2f, 10 * hz));
        var screenX = new List<float>();
        var runnerX = new List<float>();
        while (player.rb.position.X < 8.5f)
        {
            rig.host.Step();
            Assert.True(player.isAlive && player.groundCheck, $"{hz} Hz: left the flat ground at {player.rb.position.X}");
            screenX.Add(cam.WorldToScreenPoint(player.transform.position).X);
            runnerX.Add(player.transform.position.X);
        }
        float worst = 0f, worstWorld = 0f;
        for (int i = 2; i < screenX.Count; i++)
        {
            float step = screenX[i] - screenX[i - 1], before = screenX[i - 1] - screenX[i - 2];
            worst = MathF.Max(worst, MathF.Abs(step - before));
        }
        // What the camera follows moves evenly too: the shown runner's own step in the world, in pixels.
        float pixelsPerUnit = rig.scene.screen.width / (2f * cam.orthographicHalfWidth);
        for (int i = 2; i < runnerX.Count; i++)
        {
            float step = runnerX[i] - runnerX[i - 1], before = runnerX[i - 1] - runnerX[i - 2];
            worstWorld = MathF.Max(worstWorld, MathF.Abs(step - before) * pixelsPerUnit);
        }
        Assert.True(worst < 0.5f, $"{hz} Hz: the runner's step on screen varied by {worst:0.00} px from one frame to the next");
        Assert.True(worstWorld < 0.5f, $"{hz} Hz: the runner's step in the world varied by {worstWorld:0.00} px from one frame to the next");
    }
}
