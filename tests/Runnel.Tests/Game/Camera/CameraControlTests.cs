using Runnel.Engine;
using Runnel.Game.Composition;
using Runnel.Tests.Game.Flow;

namespace Runnel.Tests.Game.Camera;

[Collection("DataControl")]
public sealed class CameraControlTests
{
    [Theory]
    [InlineData(1080, 1920, 9)]
    [InlineData(1440, 2560, 9)]
    [InlineData(720, 1600, 9)]   // taller than 9:16: the bottom lies lower
    [InlineData(1080, 1620, 10)]
    [InlineData(1080, 1440, 11)]
    public void The_view_shows_the_scene_width_across_with_its_bottom_below_the_ground_line(int width, int height, int sceneWidth)
    {
        using var rig = new RunRig(width, height, sceneWidth).Boot();
        Assert.Equal(sceneWidth, rig.game.sceneWidth);
        float aspect = (float)width / height;
        for (int setUp = 0; setUp < 2; setUp++)
        {
            Assert.Equal(sceneWidth, rig.viewWidth, 3);
            // 3.5 units below y = 0 on a 9:16 screen, in proportion lower on taller screens.
            Assert.Equal(-3.5f * (9f / 16f) / aspect, rig.viewBottom, 3);
            Assert.Equal(rig.viewBottom + 2f * rig.camera.orthographicSize, rig.cam.GetCamWorldTop(), 3);
            // The background covers the view exactly.
            var sky = rig.background.bounds;
            Assert.Equal(rig.viewWidth, sky.size.X, 3);
            Assert.Equal(2f * rig.camera.orthographicSize, sky.size.Y, 3);
            rig.cam.InitializeCamera(); // a second set-up gives the same view
        }
    }

    [Fact]
    public void A_9_16_screen_of_9_units_gives_a_view_from_minus_3_5_to_12_5()
    {
        using var rig = new RunRig(1080, 1920, 9).Boot();
        Assert.Equal(8f, rig.camera.orthographicSize, 4);
        Assert.Equal(4.5f, rig.cam.camOffset.Y, 4);
        Assert.Equal(12.5f, rig.cam.GetCamWorldTop(), 4);
        Assert.Equal(GameTuning.camOffset.X, rig.camera.transform.position.X, 4);
    }

    [Fact]
    public void The_follow_keeps_the_height_and_shows_at_least_4_units_ahead_of_a_running_character()
    {
        using var rig = new RunRig(1080, 1920, 9);
        rig.scene.preferences.SetInt("Tutorial", 1);
        rig.Boot();
        rig.lev.currentPos = 10_000; // no section to stream in this test
        rig.cam.InitializeCamera();
        rig.body.velocity = new Vector2(5f, 0f); // the character's run speed
        float restY = rig.cam.camOffset.Y;
        float leastAhead = float.MaxValue, leastBehind = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            rig.host.Step();
            var c = rig.camera.transform.position;
            Assert.Equal(restY, c.Y);
            float x = rig.body.position.X;
            leastAhead = MathF.Min(leastAhead, c.X + rig.viewWidth / 2f - x);
            leastBehind = MathF.Min(leastBehind, x - (c.X - rig.viewWidth / 2f));
        }
        Assert.True(leastAhead >= 4f, $"only {leastAhead:0.00} units ahead of the character were in view");
        Assert.True(leastBehind >= 1.5f, $"the character came within {leastBehind:0.00} units of the left edge");
        // The smoothing trails the character: the camera is behind where the offset alone would put it.
        Assert.True(rig.camera.transform.position.X < rig.body.position.X + GameTuning.camOffset.X);

        rig.cam.StopFollow();
        float stopped = rig.camera.transform.position.X;
        rig.host.RunFrames(30);
        Assert.Equal(stopped, rig.camera.transform.position.X);
    }

    [Fact]
    public void A_shake_jitters_only_up_and_down_for_its_amount_over_the_damping_speed()
    {
        using var rig = new RunRig().Boot();
        rig.cam.StopFollow();
        rig.host.Step();
        var rest = rig.camera.transform.position;

        rig.cam.CamShake(0.5f);
        // 0.5 ÷ 1 per second: 30 frames of 1/60 s with an offset, then the frame that ends it shows none.
        int shaken = 0, moved = 0;
        for (int i = 0; i < 40; i++)
        {
            rig.host.Step();
            var p = rig.camera.transform.position;
            Assert.Equal(rest.X, p.X);
            Assert.Equal(rest.Z, p.Z);
            Assert.True(MathF.Abs(p.Y - rest.Y) <= GameTuning.camShakeMagnitude + 1e-4f);
            if (i < 30) shaken++;
            if (p.Y != rest.Y) moved = i + 1;
        }
        Assert.InRange(moved, 28, 31);
        Assert.Equal(rest.Y, rig.camera.transform.position.Y);

        // With the game's time stopped the shake never runs out; it ends once time runs again.
        rig.cam.CamShake(0.2f);
        rig.scene.time.timeScale = 0f;
        int jitters = 0;
        for (int i = 0; i < 120; i++)
        {
            rig.host.Step();
            if (rig.camera.transform.position.Y != rest.Y) jitters++;
        }
        Assert.True(jitters > 100, $"the camera jittered in {jitters} of 120 frozen frames");
        rig.scene.time.timeScale = 1f;
        rig.host.RunFrames(14);
        Assert.Equal(rest.Y, rig.camera.transform.position.Y);
    }

    [Fact]
    public void Reaching_the_trigger_point_moves_it_to_one_scene_width_before_the_new_front()
    {
        using var rig = new RunRig(1080, 1920, 9).Boot();
        // Set up with the front at 30: the trigger is one scene width before it.
        Assert.Equal(21f, rig.cam.xPosition);
        rig.cam.StopFollow();
        var y = rig.camera.transform.position.Y;

        rig.lev.currentPos = 48; // where the placement called at the trigger leaves the front
        rig.cam.trackingPos = new Vector3(20.99f, y, GameTuning.camOffset.Z);
        rig.host.Step();
        Assert.Equal(21f, rig.cam.xPosition);

        rig.cam.trackingPos = new Vector3(21f, y, GameTuning.camOffset.Z); // exactly at the trigger
        rig.host.Step();
        Assert.Equal(39f, rig.cam.xPosition);
    }

    [Fact]
    public void The_foreground_follows_in_steps_of_10_at_most_one_a_frame()
    {
        using var rig = new RunRig().Boot();
        rig.lev.currentPos = 10_000;
        rig.cam.InitializeCamera();
        rig.cam.StopFollow();
        Assert.Equal(GameTuning.camOffset.X, rig.foreground.position.X);
        float startX = rig.foreground.position.X;

        rig.cam.trackingPos = new Vector3(startX + 9.9f, rig.cam.trackingPos.Y, rig.cam.trackingPos.Z);
        rig.host.Step();
        Assert.Equal(startX, rig.foreground.position.X);

        rig.cam.trackingPos = new Vector3(startX + 45f, rig.cam.trackingPos.Y, rig.cam.trackingPos.Z);
        for (int i = 1; i <= 4; i++)
        {
            rig.host.Step();
            Assert.Equal(startX + 10f * i, rig.foreground.position.X);
        }
        rig.host.Step();
        Assert.Equal(startX + 40f, rig.foreground.position.X);
        Assert.Equal(-2f, rig.foreground.position.Y);
    }

    [Fact]
    public void The_progress_meter_is_fed_the_characters_share_of_the_level()
    {
        using var rig = new RunRig();
        rig.scene.preferences.SetInt("Tutorial", 1);
        rig.Boot();
        float w = rig.ui.progressMeter.rect.width;
        Assert.Equal(-w, rig.ui.progressMeter.transform.localPosition.X);

        rig.body.position = new Vector2(25f, 0.8f); // a quarter of the level's 100 units
        rig.host.Step();
        Assert.Equal(-0.75f * w, rig.ui.progressMeter.transform.localPosition.X, 2);
    }
}
