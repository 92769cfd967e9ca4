using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.Flow;

namespace Runnel.Tests.Game.UI;

[Collection("DataControl")]
public sealed class TutorialTests
{
    /// <summary>A new player's run started from the menu, the character running into the lesson zones.</summary>
    static RunRig NewPlayerRunning()
    {
        var rig = new RunRig().Boot();
        rig.RunUntil(() => !rig.ui.panelFade.activeSelf, 120, "the fade-in");
        rig.ui.StartGame();
        rig.body.velocity = new Vector2(5f, 0f);
        return rig;
    }

    static void RunToLesson(RunRig rig, int zone)
    {
        rig.RunUntil(() => rig.scene.time.timeScale == 0f, 300, "lesson " + zone);
        Assert.InRange(rig.body.position.X, RunRig.ZoneX[zone] - 1f, RunRig.ZoneX[zone]);
    }

    /// <summary>A tap on the panel as it opens is ignored; a quarter second of real time later it is taken.</summary>
    static void TapAfterTheDelay(RunRig rig, Action tap, GameObject panel)
    {
        float x = rig.body.position.X;
        tap();
        Assert.True(panel.activeSelf);
        rig.host.RunFrames(13);
        tap();
        Assert.True(panel.activeSelf);
        rig.host.RunFrames(4);
        Assert.Equal(x, rig.body.position.X); // the game stood still meanwhile
        tap();
        Assert.False(panel.activeSelf);
        Assert.True(rig.ui.panelGame.activeSelf);
        Assert.Equal(1f, rig.scene.time.timeScale);
    }

    [Fact]
    public void A_new_player_gets_the_jump_bounce_and_enemy_lessons_in_turn()
    {
        using var rig = NewPlayerRunning();
        var ui = rig.ui;
        var tutorial = rig.tutorial;
        Assert.True(rig.player.disableInput);
        Assert.True(rig.player.disableDiving);

        RunToLesson(rig, 0);
        Assert.True(ui.panelTutorial.activeSelf);
        Assert.False(ui.panelGame.activeSelf);
        Assert.True(tutorial.jump.activeSelf);
        Assert.Equal(UIGame.TextTapToJump, ui.txtTutorial.text);
        TapAfterTheDelay(rig, ui.CloseTutorial, ui.panelTutorial);
        Assert.False(rig.player.disableInput); // taps now jump
        Assert.True(rig.player.disableDiving);
        Assert.False(tutorial.jump.activeSelf);
        Assert.Equal(1, tutorial.tutorialPhase);
        Assert.Equal(UIGame.TextTapToBounce, ui.txtTutorial.text);

        RunToLesson(rig, 1);
        Assert.True(ui.panelTutorial.activeSelf);
        Assert.True(tutorial.bounce.activeSelf);
        TapAfterTheDelay(rig, ui.CloseTutorial, ui.panelTutorial);
        Assert.False(rig.player.disableDiving);
        Assert.False(tutorial.bounce.activeSelf);
        Assert.Equal(2, tutorial.tutorialPhase);
        Assert.False(rig.scene.preferences.HasKey("Tutorial"));

        RunToLesson(rig, 2);
        Assert.True(ui.panelTutorialB.activeSelf);
        Assert.True(rig.player.disableInput);
        Assert.True(rig.player.disableDiving);
        Assert.Equal(3, tutorial.tutorialPhase);
        Assert.Equal(1, rig.scene.preferences.GetInt("Tutorial"));
        TapAfterTheDelay(rig, ui.CloseEnemyTutorial, ui.panelTutorialB);
        Assert.False(rig.player.disableInput);
        Assert.False(rig.player.disableDiving);

        // A fourth zone does nothing: the lessons are over.
        tutorial.StartTutorialPhase();
        Assert.Equal(1f, rig.scene.time.timeScale);

        // Once the enemy lesson has been reached, later attempts have no zones.
        rig.control.Die();
        rig.WaitForMenu();
        Assert.All(rig.zones, z => Assert.False(z.activeSelf));
        Assert.Equal(0, tutorial.tutorialPhase);
    }

    [Fact]
    public void A_death_before_the_enemy_lesson_runs_the_lessons_again_from_the_jump()
    {
        using var rig = NewPlayerRunning();
        RunToLesson(rig, 0);
        TapAfterTheDelay(rig, rig.ui.CloseTutorial, rig.ui.panelTutorial);
        rig.control.DieNoSlowDown();
        rig.body.velocity = Vector2.Zero; // the character gives way to its dead body and runs no further
        rig.WaitForMenu();

        Assert.Equal(0, rig.tutorial.tutorialPhase);
        Assert.All(rig.zones, z => Assert.True(z.activeSelf));
        Assert.Equal(UIGame.TextTapToJump, rig.ui.txtTutorial.text);
        Assert.False(rig.scene.preferences.HasKey("Tutorial"));
    }

    [Fact]
    public void Starting_over_from_the_options_gives_a_new_game_with_the_tutorial()
    {
        using var rig = new RunRig(saved: new MainData(2, 7, 300, 12, 0));
        rig.scene.preferences.SetInt("Tutorial", 1);
        rig.scene.preferences.SetInt("CanBuy", 1);
        rig.Boot();
        Assert.Equal("8", rig.ui.txtCurrentLevelMain.text);
        Assert.All(rig.zones, z => Assert.False(z.activeSelf));

        rig.ui.ResetTutorial();
        rig.WaitForMenu();
        Assert.Equal("1", rig.ui.txtCurrentLevelMain.text);
        Assert.Equal("x 0", rig.ui.txtMainTotalCoin.text);
        Assert.False(rig.ui.charNotice.activeSelf);
        Assert.Equal(0, rig.scene.preferences.GetInt("Tutorial", -1));
        Assert.Equal(0, rig.scene.preferences.GetInt("TutorialB", -1));
        Assert.All(rig.zones, z => Assert.True(z.activeSelf));

        rig.ui.StartGame();
        Assert.True(rig.player.disableInput);
    }
}
