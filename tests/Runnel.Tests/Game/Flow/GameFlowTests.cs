using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.Flow;

// The controllers publish themselves in static fields: these tests run one at a time with the save-data tests.
[Collection("DataControl")]
public sealed class GameFlowTests
{
    [Theory]
    [InlineData(false, 50, 60)]
    [InlineData(false, 59, 60)]
    [InlineData(false, 60, 60)]
    [InlineData(false, 90, 90)]
    [InlineData(false, 120, 120)]
    [InlineData(true, 59, 90)]
    [InlineData(true, 120, 90)]
    public void The_target_frame_rate_follows_the_screen_but_never_drops_below_60(bool editor, int refreshRate, int expected)
    {
        using var temp = new TempScene();
        temp.scene.screen.Report(540, 960, refreshRate, false);
        var game = temp.scene.CreateObject("GameControl").AddComponent<GameControl>();
        game.isEditor = editor;
        temp.scene.Begin();
        Assert.Equal(expected, temp.scene.application.targetFrameRate);
    }

    [Theory]
    [InlineData(1080, 1920, 9)]  // 9:16 gives 8.71, raised to 9
    [InlineData(1440, 3200, 9)]  // a tall phone, 6.98
    [InlineData(1080, 1620, 10)] // 2:3 gives 10.33
    [InlineData(1000, 1460, 10)] // 10.62, cut to 10
    [InlineData(1080, 1440, 11)] // 3:4 gives 11.62
    [InlineData(1000, 1000, 11)] // square
    [InlineData(1920, 1080, 11)] // landscape
    public void The_boot_works_out_the_scene_width_after_the_first_set_up_which_keeps_the_scenes_own(int width, int height, int expected)
    {
        using var rig = new RunRig(width, height, sceneWidth: 10).Boot();
        Assert.Equal(expected, rig.game.sceneWidth);
        // The first attempt is set up before the width is known: its view is the scene's 10 units wide.
        Assert.Equal(10f, rig.viewWidth, 3);

        rig.ResetThroughFade();
        Assert.Equal(expected, rig.viewWidth, 3);
    }

    [Fact]
    public void A_screen_of_no_height_gets_the_narrowest_width()
    {
        Assert.Equal(9, GameControl.SceneWidthFor(1080, 0));
        Assert.Equal(9, GameControl.SceneWidthFor(0, 1920));
    }

    [Fact]
    public void A_first_start_writes_the_save_files_and_ends_on_the_main_menu_of_level_1()
    {
        using var rig = new RunRig().Boot();
        Assert.True(File.Exists(Path.Combine(rig.temp.dataDirectory, "MainData.dat")));
        Assert.True(File.Exists(Path.Combine(rig.temp.dataDirectory, "CharacterData.dat")));

        var ui = rig.ui;
        Assert.True(ui.panelMainMenu.activeSelf);
        Assert.False(ui.panelGame.activeSelf);
        Assert.False(ui.panelWin.activeSelf);
        Assert.True(ui.panelFade.activeSelf); // until the fade-in has cleared
        Assert.Equal("1", ui.txtCurrentLevelMain.text);
        Assert.Equal("1", ui.startLevel.text);
        Assert.Equal("2", ui.endLevel.text);
        Assert.Equal("x 0", ui.txtMainTotalCoin.text);
        Assert.Equal("0", ui.txtCoins.text);
        Assert.Equal(UIGame.TextTapToJump, ui.txtTutorial.text);
        Assert.False(ui.charNotice.activeSelf);
        Assert.Equal(0, rig.scene.preferences.GetInt("CanBuy", -1));
        Assert.All(rig.zones, z => Assert.True(z.activeSelf)); // a new player meets the lessons

        rig.RunUntil(() => !ui.panelFade.activeSelf, 120, "the fade-in");
        Assert.True(ui.panelMainMenu.activeSelf);
    }

    [Fact]
    public void A_first_time_player_runs_without_control_and_no_random_enemies()
    {
        using var rig = new RunRig().Boot();
        rig.ui.StartGame();

        Assert.False(rig.ui.panelMainMenu.activeSelf);
        Assert.True(rig.ui.panelGame.activeSelf);
        Assert.True(rig.player.disableInput);
        Assert.True(rig.player.disableDiving);
        Assert.False(rig.lev.autoGenEnemies);
    }

    [Fact]
    public void A_returning_player_gets_random_enemies_from_the_start_of_the_run_and_no_lessons()
    {
        using var rig = new RunRig();
        rig.scene.preferences.SetInt("Tutorial", 1);
        rig.Boot();
        Assert.All(rig.zones, z => Assert.False(z.activeSelf));
        Assert.False(rig.lev.autoGenEnemies); // the set-up's sections never carry them

        rig.ui.StartGame();
        Assert.True(rig.lev.autoGenEnemies);
        Assert.False(rig.player.disableInput);

        // Switched on for good: a later tutorial attempt keeps it.
        rig.scene.preferences.SetInt("Tutorial", 0);
        rig.ResetThroughFade();
        rig.ui.StartGame();
        Assert.True(rig.lev.autoGenEnemies);
    }

    public static TheoryData<string, float> Deaths => new()
    {
        { "Die", 0.25f },
        { "Die", 1f },
        { "DieNoSlowDown", 1f },
        { "Drown", 1f },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_stops_and_shakes_the_camera_and_resets_after_one_second_of_game_time(string kind, float timeScale)
    {
        using var rig = new RunRig();
        rig.scene.preferences.SetInt("Tutorial", 1); // no lesson zones to freeze the run
        rig.Boot();
        rig.RunUntil(() => !rig.ui.panelFade.activeSelf, 120, "the fade-in");
        rig.ui.StartGame();
        rig.body.velocity = new Vector2(5f, 0f);
        rig.host.RunFrames(30);
        rig.ui.EnemyKilled();

        switch (kind)
        {
            case "Die": rig.control.Die(); break;
            case "DieNoSlowDown": rig.control.DieNoSlowDown(); break;
            default: rig.control.Drown(); break;
        }
        // The slow motion of a death by an enemy belongs to the dead body; here the test slows time itself.
        rig.scene.time.timeScale = timeScale;
        Assert.Equal(0, rig.ui.enemyKilled);

        float camX = rig.camera.transform.position.X;
        float restY = rig.cam.camOffset.Y;
        bool shook = false;
        int frames = 0;
        // One second of game time is 60 frames of 1/60 s at full speed, four times as many at a quarter.
        int due = (int)MathF.Round(60f / timeScale);
        while (!rig.ui.UIAnim.IsPlaying("UIFadeOut"))
        {
            rig.host.Step();
            frames++;
            Assert.Equal(camX, rig.camera.transform.position.X); // the character runs on, the camera stays
            shook |= rig.camera.transform.position.Y != restY;
            Assert.True(frames <= due + 2, "the fade-out should have begun");
        }
        Assert.True(frames >= due - 2, $"the fade-out began after {frames} frames, before a second of game time");
        Assert.True(shook);
        Assert.True(rig.ui.panelFade.activeSelf);
        Assert.False(rig.ui.panelGame.activeSelf);
        Assert.Equal(-1, rig.ui.UIPhase);

        rig.WaitForMenu();
        Assert.Equal(1f, rig.scene.time.timeScale);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
        Assert.Equal("1", rig.ui.txtCurrentLevelMain.text); // the same level again
    }
}
