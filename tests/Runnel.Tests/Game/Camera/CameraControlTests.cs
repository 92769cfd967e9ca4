/*
 * Boots a game rig for each test, advances it frame by frame and checks what the camera control
 * does to the view: its framing on different screen shapes, the follow, the shake, the placing of
 * level sections, the stepping foreground and the progress meter. The tests share no state, since
 * each builds and disposes its own rig. Where a test needs the camera under its own hand, it first
 * calls StopFollow, then writes trackingPos or starts a shake and steps the host, as the effects
 * are read after a frame has run. Positions that depend on the scene width assume the nine units
 * of a 1080 by 1920 screen.
 */
using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game.Camera;

public sealed class CameraControlTests
{
    static float ViewWidth(GameRig rig) => 2f * rig.parts.camera.orthographicHalfWidth;
    /// <summary>
    /// The orthographic size is half the view's height, so the bottom edge is the camera's centre
    /// less that: 4.5 - 8 = -3.5 on a 9:16 screen nine units wide.
    /// </summary>
    static float ViewBottom(GameRig rig) => rig.parts.camera.transform.position.Y - rig.parts.camera.orthographicSize;
    static Transform CameraTransform(GameRig rig) => rig.parts.camera.transform;

    /// <summary>Asks for a reset from the menu and runs through the fade back to it: the next set-up.</summary>
    static void SetUpAgain(GameRig rig)
    {
        rig.ui.ResetGame();
        // The fade must be seen before the menu is waited for: the reset is asked for from the
        // menu, so a wait for the menu alone could be met before anything was set up again. Both
        // waits give up after 600 frames.
        Assert.True(rig.host.RunUntil(() => rig.ui.panelFade.activeInHierarchy && rig.ui.UIAnim.IsPlaying("UIFadeOut"), 600), "the fade-out");
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 600), "the menu after the reset");
    }

    [Theory]
    [InlineData(1080, 1920, 9, false)]
    [InlineData(1440, 2560, 9, false)]
    [InlineData(720, 1600, 9, true)]   // a viewport taller than 9:16: the bottom lies lower
    [InlineData(1080, 1620, 10, false)]
    [InlineData(1080, 1440, 11, false)]
    public void The_view_shows_the_scene_width_across_with_its_bottom_below_the_ground_line(int width, int height, int sceneWidth, bool anyAspect)
    {
        using var rig = new GameRig(width, height, boot: false);
        // The aspect limits are lifted between building the rig and booting it, so that the boot
        // already sees the tall viewport; under the usual limits the viewport would stay at 9:16.
        if (anyAspect) rig.scene.screen.SetViewportAspects(0f, float.PositiveInfinity);
        rig.Boot();
        Assert.Equal(sceneWidth, rig.parts.gameControl.sceneWidth);
        SetUpAgain(rig); // the boot's own set-up keeps the scene's width; this one uses the measured one

        float aspect = rig.scene.screen.aspect;
        // Proves that the limits were really lifted: 720 / 1600 is 0.45, well under 0.5525.
        // Otherwise the tall case would merely repeat the 9:16 one.
        if (anyAspect) Assert.True(aspect < 9f / 16f - 0.01f);
        var sky = rig.parts.cameraControl.backgroundSprite.gameObject.GetComponent<SpriteRenderer>()!;
        for (int setUp = 0; setUp < 2; setUp++)
        {
            Assert.Equal(sceneWidth, ViewWidth(rig), 3);
            // 3.5 units below y = 0 on a 9:16 screen, in proportion lower on taller screens.
            Assert.Equal(-3.5f * (9f / 16f) / aspect, ViewBottom(rig), 3);
            // The top is the bottom plus the full height. At aspect 0.45 a width of 9 makes the
            // view 20 high, so it runs from -4.375 to 15.625.
            Assert.Equal(ViewBottom(rig) + 2f * rig.parts.camera.orthographicSize, rig.parts.cameraControl.GetCamWorldTop(), 3);
            // The sky covers the view exactly.
            Assert.Equal(ViewWidth(rig), sky.bounds.size.X, 3);
            Assert.Equal(2f * rig.parts.camera.orthographicSize, sky.bounds.size.Y, 3);
            // Anything that built up from one set-up to the next, such as a scale applied on top
            // of the last, would show in the second pass of the loop.
            rig.parts.cameraControl.InitializeCamera(); // a second set-up gives the same view
        }
    }

    [Theory]
    [InlineData(1920, 1080)] // fullscreen on a landscape monitor: a 3:4 viewport
    [InlineData(800, 800)]
    [InlineData(540, 1200)]  // taller than 9:16: the viewport stays 9:16
    public void A_window_that_changes_shape_keeps_the_scene_width_and_the_sky_covers_the_view(int width, int height)
    {
        using var rig = new GameRig();
        rig.StartRun();
        rig.host.RunFrames(30);
        // Taken from the view before the window changes, so the later check compares with the
        // width this run really had.
        int sceneWidth = (int)MathF.Round(ViewWidth(rig));
        rig.scene.screen.Report(width, height, 60, fullScreen: false);
        rig.host.Step();

        Assert.Equal(sceneWidth, ViewWidth(rig), 3);
        // 0.5625 is 9/16. A 3:4 viewport gives -0.5625 / 0.75 × 3.5 = -2.625, so the bottom rises
        // as the view gets less tall.
        Assert.Equal(-0.5625f / rig.scene.screen.aspect * 3.5f, ViewBottom(rig), 2);
        var sky = rig.parts.cameraControl.backgroundSprite.gameObject.GetComponent<SpriteRenderer>()!;
        // Here the sky may be larger than the view, but it must leave no gap.
        Assert.True(sky.bounds.size.X >= ViewWidth(rig) - 0.01f, $"sky {sky.bounds.size.X} wide for a view of {ViewWidth(rig)}");
        Assert.True(sky.bounds.size.Y >= 2f * rig.parts.camera.orthographicSize - 0.01f);
        // The run goes on behind the same camera.
        Assert.True(rig.player.isAlive);
    }

    [Fact]
    public void A_9_16_screen_of_9_units_gives_a_view_from_minus_3_5_to_12_5()
    {
        using var rig = new GameRig(1080, 1920);
        // Nine units across at 9:16 make a height of 16, half of which is 8; the centre is then
        // -3.5 + 8 = 4.5 and the top 4.5 + 8 = 12.5.
        Assert.Equal(8f, rig.parts.camera.orthographicSize, 4);
        Assert.Equal(4.5f, rig.parts.cameraControl.camOffset.Y, 4);
        Assert.Equal(12.5f, rig.parts.cameraControl.GetCamWorldTop(), 4);
        Assert.Equal(rig.player.transform.position.X + GameTuning.camOffset.X, CameraTransform(rig).position.X, 2);
    }

    [Fact]
    public void The_follow_keeps_the_height_and_shows_at_least_4_units_ahead_of_a_running_character()
    {
        using var rig = new GameRig(1080, 1920, tutorialDone: true);
        rig.StartRun();
        var cam = rig.parts.cameraControl;
        float restY = cam.camOffset.Y;
        float leastAhead = float.MaxValue, leastBehind = float.MaxValue;
        // The first gap of level 1 lies at 10: the character runs untouched until just before it.
        while (rig.player.transform.position.X < 9f)
        {
            rig.host.Step();
            Assert.True(rig.player.isAlive);
            // Ends the loop with a failure if the character stops advancing.
            Assert.True(rig.host.frame < 300, "the character never reached x 9");
            var c = CameraTransform(rig).position;
            // Compared exactly, because the follow may smooth x but must not touch the height.
            Assert.Equal(restY, c.Y);
            float x = rig.player.transform.position.X;
            leastAhead = MathF.Min(leastAhead, c.X + ViewWidth(rig) / 2f - x);
            leastBehind = MathF.Min(leastBehind, x - (c.X - ViewWidth(rig) / 2f));
        }
        Assert.True(leastAhead >= 4f, $"only {leastAhead:0.00} units ahead of the character were in view");
        Assert.True(leastBehind >= 1.5f, $"the character came within {leastBehind:0.00} units of the left edge");
        // The smoothing trails the character: the camera is behind where the offset alone would put it.
        Assert.True(CameraTransform(rig).position.X < rig.player.transform.position.X + GameTuning.camOffset.X);

        cam.StopFollow();
        float stopped = CameraTransform(rig).position.X;
        rig.host.RunFrames(30);
        Assert.Equal(stopped, CameraTransform(rig).position.X);
    }

    [Fact]
    public void A_shake_jitters_only_up_and_down_for_its_amount_over_the_damping_speed()
    {
        using var rig = new GameRig();
        var cam = rig.parts.cameraControl;
        cam.StopFollow();
        // One frame runs after the follow stops, so that the rest position is read from a camera
        // that already stands still.
        rig.host.Step();
        var rest = CameraTransform(rig).position;

        cam.CamShake(0.5f);
        // 0.5 ÷ 1 per second: 30 frames of 1/60 s with an offset, then the frame that ends it shows none.
        int moved = 0;
        for (int i = 0; i < 40; i++)
        {
            rig.host.Step();
            var p = CameraTransform(rig).position;
            Assert.Equal(rest.X, p.X);
            Assert.Equal(rest.Z, p.Z);
            Assert.True(MathF.Abs(p.Y - rest.Y) <= GameTuning.camShakeMagnitude + 1e-4f);
            // Keeps the number of the last displaced frame, not a count, so a frame whose random
            // offset happens to be nil in mid-shake does not shorten the result.
            if (p.Y != rest.Y) moved = i + 1;
        }
        Assert.InRange(moved, 28, 31);
        Assert.Equal(rest.Y, CameraTransform(rig).position.Y);

        // With the game's time stopped the shake never runs out; it ends once time runs again.
        cam.CamShake(0.2f);
        rig.scene.time.timeScale = 0f;
        int jitters = 0;
        for (int i = 0; i < 120; i++)
        {
            rig.host.Step();
            if (CameraTransform(rig).position.Y != rest.Y) jitters++;
        }
        Assert.True(jitters > 100, $"the camera jittered in {jitters} of 120 frozen frames");
        rig.scene.time.timeScale = 1f;
        // A shake of 0.2 lasts 12 frames at 1/60 s each, so 14 leave two to spare.
        rig.host.RunFrames(14);
        Assert.Equal(rest.Y, CameraTransform(rig).position.Y);
    }

    [Fact]
    public void Reaching_the_trigger_point_places_the_next_section_and_moves_it_to_one_scene_width_before_the_new_front()
    {
        using var rig = new GameRig(1080, 1920);
        var cam = rig.parts.cameraControl;
        var lev = rig.parts.levelObjectControl;
        int front = lev.currentPos;
        // The set-up placed two scene widths of level: the trigger is one scene width before the front.
        Assert.True(front >= 18, $"the set-up placed the level only to {front}");
        Assert.Equal(front - 9f, cam.xPosition);
        cam.StopFollow();
        var y = CameraTransform(rig).position.Y;

        // With the follow stopped, trackingPos places the camera by hand: a hundredth short of the
        // trigger, nothing may be placed.
        cam.trackingPos = new Vector3(cam.xPosition - 0.01f, y, GameTuning.camOffset.Z);
        rig.host.Step();
        Assert.Equal(front, lev.currentPos);
        Assert.Equal(front - 9f, cam.xPosition);

        cam.trackingPos = new Vector3(front - 9f, y, GameTuning.camOffset.Z); // exactly at the trigger
        rig.host.Step();
        Assert.True(lev.currentPos >= front + 18, $"the section ended at {lev.currentPos}, from {front}");
        // The trigger moves with the front: a front going from 18 to 36 would take it from 9 to
        // 27.
        Assert.Equal(lev.currentPos - 9f, cam.xPosition);
    }

    [Fact]
    public void The_foreground_follows_in_steps_of_10_at_most_one_a_frame()
    {
        using var rig = new GameRig();
        var cam = rig.parts.cameraControl;
        cam.StopFollow();
        var foreground = cam.foreGround;
        Assert.Equal(CameraTransform(rig).position.X, foreground.position.X);
        float startX = foreground.position.X, startY = foreground.position.Y;

        // Just under a full step of 10, the foreground has to stay where it is.
        cam.trackingPos = new Vector3(startX + 9.9f, cam.trackingPos.Y, cam.trackingPos.Z);
        rig.host.Step();
        Assert.Equal(startX, foreground.position.X);

        cam.trackingPos = new Vector3(startX + 45f, cam.trackingPos.Y, cam.trackingPos.Z);
        for (int i = 1; i <= 4; i++)
        {
            rig.host.Step();
            Assert.Equal(startX + 10f * i, foreground.position.X);
        }
        // After four steps the foreground is 5 units behind the camera, less than a step, so a
        // fifth frame leaves it at 40.
        rig.host.Step();
        Assert.Equal(startX + 40f, foreground.position.X);
        Assert.Equal(startY, foreground.position.Y);
    }

    [Fact]
    public void The_progress_meter_is_fed_the_characters_share_of_the_level()
    {
        using var rig = new GameRig(tutorialDone: true);
        var meter = rig.ui.progressMeter;
        float w = meter.rect.width;
        // The meter starts one full width to the left and slides towards 0, its offset being
        // (share - 1) × width: a quarter of the level gives -0.75 of the width.
        Assert.Equal(-w, meter.transform.localPosition.X, 2);

        float quarter = rig.parts.levelObjectControl.levelEndPos / 4f;
        var p = rig.player.transform.position;
        rig.player.transform.position = new Vector3(quarter, p.Y, p.Z);
        rig.host.Step();
        Assert.Equal(-0.75f * w, meter.transform.localPosition.X, 1);
    }
}
