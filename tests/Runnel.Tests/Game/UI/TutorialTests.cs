using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.UI;

public sealed class TutorialTests : IDisposable
{
    SaveFiles? _save;

    public void Dispose() => _save?.Dispose();

    /// <summary>A new player's game: no tutorial preference yet.</summary>
    GameRig NewPlayer(MainData? saved = null, Action<GameRig>? beforeBoot = null)
    {
        _save = new SaveFiles(saved);
        var rig = new GameRig(dataPath: _save.dir, boot: false);
        beforeBoot?.Invoke(rig);
        rig.Boot();
        return rig;
    }

    static void RunUntil(GameRig rig, Func<bool> condition, string what, int frames = 900) =>
        Assert.True(rig.host.RunUntil(condition, frames), $"{what} did not happen within {frames} frames");

    static float ZoneX(GameRig rig, int zone) => rig.parts.tutorial.tutorialColliders[zone].transform.position.X;

    /// <summary>
    /// Carries the runner through the air to a little before a lesson zone, wherever the scene put it, so the
    /// lesson flow is tried apart from the level's hazards on the way (the zone catches the runner at any height).
    /// </summary>
    static void CarryTowards(GameRig rig, int zone)
    {
        var body = rig.player.rb;
        body.position = new Vector2(ZoneX(rig, zone) - 1.5f, 7f);
        body.velocity = new Vector2(rig.player.moveSpeed, 0f);
    }

    static void RunToLesson(GameRig rig, int zone)
    {
        RunUntil(rig, () => rig.scene.time.timeScale == 0f || !rig.player.isAlive, "lesson " + zone);
        Assert.True(rig.player.isAlive, $"the runner died before lesson {zone}");
        Assert.InRange(rig.player.transform.position.X, ZoneX(rig, zone) - 1f, ZoneX(rig, zone));
    }

    /// <summary>A tap on the panel as it opens is ignored, and so is one just before a quarter second of real time; one after it is taken.</summary>
    static void TapAfterTheDelay(GameRig rig, GameObject panel)
    {
        float x = rig.player.transform.position.X;
        rig.TapScreen();                 // released on the 2nd frame after the panel opened
        Assert.True(panel.activeSelf);
        rig.host.RunFrames(10);
        rig.TapScreen();                 // released on the 14th: 0.233 s
        Assert.True(panel.activeSelf);
        rig.host.RunFrames(3);
        Assert.Equal(x, rig.player.transform.position.X); // the game stood still meanwhile
        Assert.Equal(0f, rig.scene.time.timeScale);
        rig.TapScreen();                 // released on the 19th: 0.317 s
        Assert.False(panel.activeSelf);
        Assert.True(rig.ui.panelGame.activeSelf);
        Assert.Equal(1f, rig.scene.time.timeScale);
    }

    [Fact]
    public void A_new_player_gets_the_jump_bounce_and_enemy_lessons_in_turn()
    {
        var rig = NewPlayer();
        var ui = rig.ui;
        var tutorial = rig.parts.tutorial;
        Assert.True(tutorial.tutorialColliders.Length >= 3);
        Assert.All(tutorial.tutorialColliders, z => Assert.True(z.activeSelf));
        Assert.True(ZoneX(rig, 0) < ZoneX(rig, 1) && ZoneX(rig, 1) < ZoneX(rig, 2), "the zones are met in turn");
        rig.StartRun();
        Assert.True(rig.player.disableInput);
        Assert.True(rig.player.disableDiving);

        // The first lesson is run into from the start, as a new player does.
        RunToLesson(rig, 0);
        Assert.True(ui.panelTutorial.activeSelf);
        Assert.False(ui.panelGame.activeSelf);
        Assert.True(tutorial.jump.activeSelf);
        Assert.False(tutorial.bounce.activeSelf);
        Assert.Equal(UIGame.TextTapToJump, ui.txtTutorial.text);
        rig.TakeSounds();
        TapAfterTheDelay(rig, ui.panelTutorial);
        Assert.Contains("Jump", rig.TakeSounds()); // the lesson jumps for the player
        Assert.True(rig.player.jumping);
        Assert.False(rig.player.disableInput); // taps now jump
        Assert.True(rig.player.disableDiving);
        Assert.False(tutorial.jump.activeSelf);
        Assert.Equal(1, tutorial.tutorialPhase);
        Assert.Equal(UIGame.TextTapToBounce, ui.txtTutorial.text);

        CarryTowards(rig, 1);
        RunToLesson(rig, 1);
        Assert.True(ui.panelTutorial.activeSelf);
        Assert.True(tutorial.bounce.activeSelf);
        Assert.False(tutorial.jump.activeSelf);
        Assert.Equal(UIGame.TextTapToBounce, ui.txtTutorial.text);
        TapAfterTheDelay(rig, ui.panelTutorial);
        Assert.False(rig.player.disableDiving);
        Assert.True(rig.player.diving); // the lesson dives for the player
        Assert.False(tutorial.bounce.activeSelf);
        Assert.Equal(2, tutorial.tutorialPhase);
        Assert.Equal(UIGame.TextTapToBounce, ui.txtTutorial.text);
        Assert.False(rig.scene.preferences.HasKey(PreferenceKeys.Tutorial));

        CarryTowards(rig, 2);
        RunToLesson(rig, 2);
        Assert.True(ui.panelTutorialB.activeSelf);
        Assert.False(ui.panelTutorial.activeSelf);
        Assert.True(rig.player.disableInput);
        Assert.True(rig.player.disableDiving);
        Assert.Equal(3, tutorial.tutorialPhase);
        Assert.Equal(1, rig.scene.preferences.GetInt(PreferenceKeys.Tutorial));
        rig.TakeSounds();
        TapAfterTheDelay(rig, ui.panelTutorialB);
        Assert.False(rig.player.disableInput);
        Assert.False(rig.player.disableDiving);
        Assert.Contains("Jump", rig.TakeSounds());

        // A fourth zone does nothing: the lessons are over.
        tutorial.StartTutorialPhase();
        Assert.Equal(1f, rig.scene.time.timeScale);
        Assert.False(ui.panelTutorial.activeSelf || ui.panelTutorialB.activeSelf);

        // Once the enemy lesson has been reached, later attempts have no zones and start with full control.
        if (rig.player.isAlive) rig.parts.sceneControl.Die();
        RunUntil(rig, () => ui.panelFade.activeSelf, "the fade-out");
        RunUntil(rig, rig.OnMainMenu, "the menu");
        Assert.All(tutorial.tutorialColliders, z => Assert.False(z.activeSelf));
        Assert.Equal(0, tutorial.tutorialPhase);
        rig.StartRun();
        Assert.False(rig.player.disableInput);
        Assert.False(rig.player.disableDiving);
    }

    [Fact]
    public void A_death_before_the_enemy_lesson_runs_the_lessons_again_from_the_jump()
    {
        var rig = NewPlayer();
        rig.StartRun();
        RunToLesson(rig, 0);
        TapAfterTheDelay(rig, rig.ui.panelTutorial);
        Assert.Equal(UIGame.TextTapToBounce, rig.ui.txtTutorial.text);
        rig.parts.sceneControl.DieNoSlowDown();
        RunUntil(rig, () => rig.ui.panelFade.activeSelf, "the fade-out");
        RunUntil(rig, rig.OnMainMenu, "the menu");

        var tutorial = rig.parts.tutorial;
        Assert.Equal(0, tutorial.tutorialPhase);
        Assert.All(tutorial.tutorialColliders, z => Assert.True(z.activeSelf));
        Assert.Equal(UIGame.TextTapToJump, rig.ui.txtTutorial.text);
        Assert.False(rig.scene.preferences.HasKey(PreferenceKeys.Tutorial));

        rig.StartRun();
        Assert.True(rig.player.disableInput);
        RunToLesson(rig, 0);
        Assert.True(tutorial.jump.activeSelf);
    }

    [Fact]
    public void Starting_over_from_the_options_gives_a_new_game_with_the_tutorial()
    {
        var rig = NewPlayer(new MainData(0, 7, 300, 12, 0), r =>
        {
            r.scene.preferences.SetInt(PreferenceKeys.Tutorial, 1);
            r.scene.preferences.SetInt(PreferenceKeys.CanBuy, 1);
        });
        Assert.Equal("8", rig.ui.txtCurrentLevelMain.text);
        Assert.True(rig.ui.charNotice.activeSelf);
        Assert.All(rig.parts.tutorial.tutorialColliders, z => Assert.False(z.activeSelf));

        rig.Press("MainMenu/Options");
        rig.Press("Options/Box/ResetTutorial");
        rig.Press("ResetConfirm/Box/ConfirmReset");
        RunUntil(rig, rig.OnMainMenu, "the menu");
        Assert.Equal("1", rig.ui.txtCurrentLevelMain.text);
        Assert.Equal("x 0", rig.ui.txtMainTotalCoin.text);
        Assert.False(rig.ui.charNotice.activeSelf);
        Assert.False(rig.ui.optionsMenu.activeSelf);
        Assert.Equal(0, rig.scene.preferences.GetInt(PreferenceKeys.Tutorial, -1));
        Assert.Equal(0, rig.scene.preferences.GetInt(PreferenceKeys.StruckByEnemy, -1));
        Assert.All(rig.parts.tutorial.tutorialColliders, z => Assert.True(z.activeSelf));

        rig.StartRun();
        Assert.True(rig.player.disableInput);
        RunToLesson(rig, 0);
    }

    /// <summary>The saved level (0 is the first) and the "Tutorial" preference: absent (null), 0 or 1.</summary>
    [Theory]
    [InlineData(0, null, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, null, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(7, null, false)]
    [InlineData(7, 0, false)]
    public void The_lessons_run_only_on_the_first_level_and_a_returning_player_keeps_the_controls(int level, int? pref, bool lessons)
    {
        var rig = NewPlayer(new MainData(0, level, 0, 0, 0), r =>
        {
            if (pref is { } v) r.scene.preferences.SetInt(PreferenceKeys.Tutorial, v);
        });
        Assert.Equal((level + 1).ToString(), rig.ui.txtCurrentLevelMain.text);
        Assert.All(rig.parts.tutorial.tutorialColliders, z => Assert.Equal(lessons, z.activeSelf));
        rig.StartRun();
        Assert.Equal(lessons, rig.player.disableInput);
        Assert.Equal(lessons, rig.player.disableDiving);
        if (lessons)
        {
            RunToLesson(rig, 0);
            return;
        }
        // A tap on the ground jumps at once, and no lesson ever freezes the run.
        Assert.True(rig.host.RunUntil(() => rig.player.groundCheck && !rig.player.jumping, 120), "the runner never stood on the ground");
        rig.TapKey();
        rig.host.RunFrames(2);
        Assert.True(rig.player.jumping, "a tap did not jump");
        for (int f = 0; f < 300 && rig.player.isAlive; f++)
        {
            rig.host.Step();
            Assert.NotEqual(0f, rig.scene.time.timeScale);
        }
    }
}
