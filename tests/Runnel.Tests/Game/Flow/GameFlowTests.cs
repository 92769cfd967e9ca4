using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Level;
using Runnel.Tests.Game.Save;

namespace Runnel.Tests.Game.Flow;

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

    internal static float ViewWidth(GameRig rig) => 2f * rig.parts.camera.orthographicHalfWidth;

    /// <summary>Writes a main record into the rig's data folder before its first frame reads it.</summary>
    internal static void Save(GameRig rig, MainData data)
    {
        Directory.CreateDirectory(rig.dataPath);
        using var f = File.Create(Path.Combine(rig.dataPath, "MainData.dat"));
        NrbfWriter.WriteObject(f, data, Runnel.Game.GameIdentity.RecordLibrary);
    }

    /// <summary>Runs until the fade-out has covered the screen, the scene is rebuilt and the menu is usable again.</summary>
    internal static void WaitForMenu(GameRig rig)
    {
        Assert.True(rig.host.RunUntil(() => rig.ui.panelFade.activeInHierarchy && rig.ui.UIAnim.IsPlaying("UIFadeOut"), 600), "the fade-out never began");
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 600), "the menu never came back after the fade");
    }

    /// <summary>The sum of the element lengths of a level as the streaming reads it, plus the run to the goal.</summary>
    // The goal stands 7 past the last element, after the run-up.
    internal static int LevelEnd(GameRig rig, int level) =>
        rig.parts.gameControl.levelStartAt + 7 + LevelFile.ReadPlayable(rig.parts.levelObjectControl.textLevelData, level, _ => { }).Sum(e => e.length);

    [Fact]
    public void The_boot_loads_the_save_then_sets_the_saved_level_up_dresses_the_character_and_starts_the_ads()
    {
        using var rig = new GameRig(ads: s => new HouseAdService(s, Runnel.Game.GameIdentity.HouseAd), boot: false);
        Save(rig, new MainData(2, 3, 40, 0, 0));
        rig.host.Step(); // the first frame: the engine's start calls run the boot

        // The save was in memory before the set-up: the fourth level is placed and shown, with the banked corn.
        Assert.Equal(LevelEnd(rig, 3), rig.parts.levelObjectControl.levelEndPos);
        Assert.NotEqual(LevelEnd(rig, 0), LevelEnd(rig, 3));
        Assert.True(rig.parts.levelObjectControl.currentPos >= 2 * 9);
        Assert.Equal("4", rig.ui.txtCurrentLevelMain.text);
        Assert.Equal("x 40", rig.ui.txtMainTotalCoin.text);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
        Assert.True(rig.ui.UIAnim.IsPlaying("UIFadeIn"));
        // The character wears the saved character's sprites, on the runner and on the dead body alike.
        var sprites = rig.parts.playerSprites;
        Assert.Same(sprites.bodies[2], sprites.playerSRs[0].sprite);
        Assert.Same(sprites.bodies[2], sprites.deadSRs[0].sprite);
        // The character stands at the start, idle, and the camera is set up over it.
        Assert.False(rig.player.isAlive);
        Assert.Equal(0f, rig.player.transform.position.X, 3);
        Assert.Equal(9f, ViewWidth(rig), 3);
        // And last the ads were started.
        Assert.True(rig.host.RunUntil(() => rig.parts.adMediation.adsInitialized, 30), "the ads were never started");
        Assert.DoesNotContain(rig.host.logLines, l => l.StartsWith(AdMediation.InitializationFailedPrefix, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1080, 1920, 9)]  // 9:16 gives 8.71, raised to 9
    [InlineData(1440, 3200, 9)]  // a tall phone, shown in a 9:16 view
    [InlineData(1080, 1620, 10)] // 2:3 gives 10.33
    [InlineData(1000, 1460, 10)] // 10.62, cut to 10
    [InlineData(1080, 1440, 11)] // 3:4 gives 11.62
    [InlineData(1000, 1000, 11)] // square
    [InlineData(1920, 1080, 11)] // landscape
    public void The_boot_works_out_the_scene_width_after_the_first_set_up_which_keeps_the_scenes_own(int width, int height, int expected)
    {
        using var rig = new GameRig(width, height, boot: false);
        rig.parts.gameControl.sceneWidth = 10; // the scene's own value, so the two set-ups differ on every screen
        rig.Boot();
        Assert.Equal(expected, rig.parts.gameControl.sceneWidth);
        // The first attempt is set up before the width is known: its view is the scene's 10 units wide.
        Assert.Equal(10f, ViewWidth(rig), 3);

        rig.ui.ResetGame();
        WaitForMenu(rig);
        Assert.Equal(expected, ViewWidth(rig), 3);
    }

    [Fact]
    public void A_screen_of_no_height_gets_the_narrowest_width()
    {
        Assert.Equal(9, GameControl.SceneWidthFor(1080, 0));
        Assert.Equal(9, GameControl.SceneWidthFor(0, 1920));
    }

    [Fact]
    public void A_first_start_writes_exactly_the_default_save_files_and_ends_on_the_main_menu_of_level_1()
    {
        using var rig = new GameRig(boot: false);
        rig.host.Step();

        // The files are the defaults of a new game, byte for byte as the reference serializer writes them.
        var characters = new List<CharacterData>();
        foreach (var (unlocked, adUnlock, cost) in InitialCharacters) characters.Add(new CharacterData(0, unlocked, adUnlock, cost));
        Assert.Equal(DataControlStartUpTests.Oracle(new MainData(0, 0, 0, 0, 0)), File.ReadAllBytes(Path.Combine(rig.dataPath, "MainData.dat")));
        Assert.Equal(DataControlStartUpTests.Oracle(characters), File.ReadAllBytes(Path.Combine(rig.dataPath, "CharacterData.dat")));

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
        Assert.Equal(0, rig.scene.preferences.GetInt(PreferenceKeys.CanBuy, -1));
        Assert.All(rig.parts.tutorial.tutorialColliders, z => Assert.True(z.activeSelf)); // a new player meets the lessons

        Assert.True(rig.host.RunUntil(() => !ui.panelFade.activeSelf, 120), "the fade-in never cleared");
        Assert.True(ui.panelMainMenu.activeSelf);
        // Headless there is no advertising service: that failure is the only line logged.
        Assert.DoesNotContain(rig.host.logLines, l => !l.StartsWith(AdMediation.InitializationFailedPrefix, StringComparison.Ordinal));
    }

    static readonly (bool unlocked, bool adUnlock, int cost)[] InitialCharacters =
    [
        (true, false, 0), (false, false, 250), (false, false, 250), (false, false, 500), (false, false, 750),
        (false, false, 1000), (false, false, 2000), (false, false, 2500), (false, false, 3000), (false, false, 3500),
        (false, false, 4500), (false, false, 5000), (false, false, 8000),
        (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0),
    ];

    static List<GameObject> ActiveEnemies(GameRig rig) => rig.parts.levelObjectControl.enemys.Where(e => e.activeSelf).ToList();

    [Fact]
    public void A_first_time_player_runs_without_control_and_meets_only_the_tutorial_enemy()
    {
        using var rig = new GameRig();
        Assert.Empty(ActiveEnemies(rig)); // level 1 holds no enemy of its own in its first sections
        rig.StartRun();

        Assert.False(rig.ui.panelMainMenu.activeSelf);
        Assert.True(rig.ui.panelGame.activeSelf);
        Assert.True(rig.player.disableInput);
        Assert.True(rig.player.disableDiving);
        Assert.False(rig.parts.levelObjectControl.autoGenEnemies);
        var enemy = Assert.Single(ActiveEnemies(rig));
        Assert.Equal(Runnel.Game.Composition.GameTuning.tutorialEnemyX, enemy.transform.position.X, 3);

        // The game's tap does nothing: the character only runs.
        rig.host.RunFrames(10);
        float y = rig.player.transform.position.Y;
        rig.TapKey();
        rig.host.RunFrames(10);
        Assert.Equal(y, rig.player.transform.position.Y, 2);
    }

    /// <summary>
    /// Enemies that the level places itself in the elements from x <paramref name="from"/> up to <paramref name="to"/>,
    /// and the ground runs in them that may carry a random one (longer than 2, rising at most 2).
    /// </summary>
    static (int own, int candidates) EnemySpots(GameRig rig, int level, int from, int to)
    {
        var list = LevelFile.ReadPlayable(rig.parts.levelObjectControl.textLevelData, level, _ => { });
        int x = rig.parts.gameControl.levelStartAt, own = 0, candidates = 0;
        for (int i = 0; i < list.Count && x < to; x += list[i].length, i++)
        {
            if (x < from) continue;
            var e = list[i];
            if (e.Kind() == ElementKind.Enemy) own++;
            else if (e.Kind() == ElementKind.Ground && e.length > 2 && e.height - (i > 0 ? list[i - 1].height : e.height) <= 2) candidates++;
        }
        return (own, candidates);
    }

    [Fact]
    public void A_returning_player_gets_random_enemies_only_on_sections_streamed_after_the_start_and_no_lessons()
    {
        using var rig = new GameRig(tutorialDone: true, boot: false);
        Save(rig, new MainData(0, 4, 0, 0, 0)); // the fifth level
        rig.Boot();
        var lev = rig.parts.levelObjectControl;
        Assert.All(rig.parts.tutorial.tutorialColliders, z => Assert.False(z.activeSelf));
        Assert.False(lev.autoGenEnemies);
        // The set-up's sections carry only the level's own enemies.
        int setUpEnd = lev.currentPos;
        var (ownAtSetUp, candidatesAtSetUp) = EnemySpots(rig, 4, 0, setUpEnd);
        Assert.Equal(ownAtSetUp, ActiveEnemies(rig).Count);

        rig.StartRun();
        Assert.True(lev.autoGenEnemies);
        Assert.False(rig.player.disableInput);
        Assert.Equal(ownAtSetUp, ActiveEnemies(rig).Count); // starting places nothing

        // The next section, streamed as the camera reaches its trigger, has a random enemy on every run that may carry one.
        var cam = rig.parts.cameraControl;
        cam.StopFollow();
        cam.trackingPos = new Vector3(cam.xPosition, cam.trackingPos.Y, cam.trackingPos.Z);
        rig.host.Step();
        var (ownStreamed, candidatesStreamed) = EnemySpots(rig, 4, setUpEnd, lev.currentPos);
        Assert.True(candidatesStreamed > 0, "the streamed section has no ground for a random enemy; pick another level");
        var streamed = ActiveEnemies(rig).Where(e => e.transform.position.X >= setUpEnd - 1).ToList();
        Assert.Equal(ownStreamed + candidatesStreamed, streamed.Count);
        Assert.True(candidatesAtSetUp > 0, "the set-up's sections have no ground that could have carried one");

        // Switched on for good: a later tutorial attempt keeps it.
        rig.scene.preferences.SetInt(PreferenceKeys.Tutorial, 0);
        rig.ui.ResetGame();
        WaitForMenu(rig);
        // Even with the switch on, the set-up's sections carry only the level's own enemies.
        Assert.True(lev.autoGenEnemies);
        Assert.Equal(setUpEnd, lev.currentPos);
        Assert.Equal(ownAtSetUp, ActiveEnemies(rig).Count);
        rig.Press("MainMenu/Play");
        Assert.True(lev.autoGenEnemies);
    }

    public static TheoryData<string> Deaths => new() { "Die", "DieNoSlowDown", "Drown" };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_shows_its_body_stops_and_shakes_the_camera_and_resets_after_one_second_of_game_time(string kind)
    {
        using var rig = new GameRig(tutorialDone: true); // no lesson zones to freeze the run
        rig.StartRun();
        rig.host.RunFrames(30);
        rig.ui.AdCoinInLevel();
        rig.ui.EnemyKilled();
        var control = rig.parts.sceneControl;
        var body = rig.parts.deadPlayer;
        var at = rig.player.transform.position;

        switch (kind)
        {
            case "Die": control.Die(); break;
            case "DieNoSlowDown": control.DieNoSlowDown(); break;
            default: control.Drown(); break;
        }
        Assert.Equal(0, rig.ui.enemyKilled);
        Assert.False(rig.player.gameObject.activeSelf);
        Assert.True(body.gameObject.activeSelf);
        Assert.Equal(at.X, body.transform.position.X, 3);
        // Only a death by an enemy slows the game down.
        Assert.Equal(kind == "Die" ? 0.25f : 1f, rig.scene.time.timeScale);

        var camera = rig.parts.camera.transform;
        float camX = camera.position.X;
        float restY = rig.parts.cameraControl.camOffset.Y;
        bool shook = false;
        int frames = 0;
        float gameTime = 0f, slowest = 1f;
        while (!rig.ui.UIAnim.IsPlaying("UIFadeOut"))
        {
            // The wait is a second of game time: the fade-out must not begin before it is up.
            Assert.True(gameTime < 1f + 1e-3f, $"{gameTime:0.000} s of game time went by without the fade-out");
            rig.host.Step();
            frames++;
            gameTime += rig.scene.time.deltaTime;
            slowest = MathF.Min(slowest, rig.scene.time.timeScale);
            Assert.Equal(camX, camera.position.X); // the camera stays where the character died
            shook |= camera.position.Y != restY;
        }
        Assert.True(gameTime >= 1f - 1e-3f - rig.scene.time.deltaTime, $"the fade-out began after {gameTime:0.000} s of game time");
        if (kind == "Die") Assert.True(frames > 100, $"the slowed death reset after {frames} frames, as if at full speed");
        else Assert.InRange(frames, 58, 62);
        Assert.Equal(kind == "Die" ? 0.25f : 1f, slowest);
        Assert.True(shook);
        Assert.True(rig.ui.panelFade.activeSelf);
        Assert.False(rig.ui.panelGame.activeSelf);
        Assert.Equal(-1, rig.ui.UIPhase);

        // The presentation: thrown up and back, or sunk.
        if (kind == "Drown") Assert.True(body.transform.position.Y < at.Y, "the drowned body did not sink");
        else Assert.True(body.transform.position.X < at.X, "the body was not thrown back");

        WaitForMenu(rig);
        Assert.Equal(1f, rig.scene.time.timeScale);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
        Assert.Equal("1", rig.ui.txtCurrentLevelMain.text); // the same level again
        Assert.Equal("x 0", rig.ui.txtMainTotalCoin.text); // the corn of the attempt is lost
        Assert.Equal(0, rig.mainData.coins);
        Assert.True(rig.player.gameObject.activeSelf);
        Assert.False(body.gameObject.activeSelf);
    }
}
