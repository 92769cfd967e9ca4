using Runnel.Engine;
using Runnel.Game;
using K = Runnel.Engine.Key;

namespace Runnel.Tests.Game.UI;

/// <summary>
/// Pausing a run on the composed game: the back key and a lost focus freeze it frame-exactly and a resume picks it
/// up exactly where it stood, against the same run never paused; the panel and its options work while paused;
/// the menu ends the attempt unbanked; nothing pauses on the menus or during the tutorial's lessons; the back key
/// around a death or a lesson pauses before it and is that screen's once it is up.
/// </summary>
public sealed class PauseTests : IDisposable
{
    readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
    }

    GameRig NewPlayer(int coins = 0, bool tutorialDone = false)
    {
        var save = new SaveFiles(new MainData(0, 0, coins, 0, 0), SaveFiles.Characters());
        _owned.Add(save);
        var rig = new GameRig(dataPath: save.dir, tutorialDone: tutorialDone);
        _owned.Add(rig);
        return rig;
    }

    /// <summary>What a frame leaves of a run: where things are, the clock of the game, the lesson and its tap guard.</summary>
    readonly record struct Moment(Vector3 runner, Vector2 velocity, Vector3 camera, Vector3 enemy, float gameTime, float timeScale, bool lesson, bool guard, bool alive);

    static Moment Snap(GameRig rig) => new(
        rig.player.transform.position, rig.player.rb.velocity, rig.parts.camera.transform.position,
        rig.parts.levelObjectControl.enemys[0].transform.position, rig.scene.time.time, rig.scene.time.timeScale,
        rig.ui.panelTutorial.activeSelf, rig.ui.ignorTouch, rig.player.isAlive);

    static List<Moment> Record(GameRig rig, int frames)
    {
        var moments = new List<Moment>(frames);
        for (int i = 0; i < frames; i++)
        {
            rig.host.Step();
            moments.Add(Snap(rig));
        }
        return moments;
    }

    [Theory]
    // how the pause comes, frames into the run, frames held
    [InlineData("back", 40, 30)]
    [InlineData("back", 1, 1)]
    [InlineData("focus", 60, 90)]
    [InlineData("focus", 25, 2)]
    public void A_pause_freezes_a_run_frame_exactly_and_resuming_goes_on_as_if_it_never_was(string how, int after, int hold)
    {
        // The same first-time run twice: one never paused, the other paused and resumed with the keys.
        var free = NewPlayer();
        free.StartRun();
        var unpaused = Record(free, 600);
        int lessonAt = unpaused.FindIndex(m => m.lesson);
        Assert.True(lessonAt > after + 10, "the run meets its first lesson after the pause point");
        int guardEnds = unpaused.FindIndex(lessonAt, m => !m.guard);
        Assert.True(guardEnds > lessonAt, "the lesson's tap guard runs out on real time");

        var rig = NewPlayer();
        rig.StartRun();
        var before = Record(rig, after);
        Assert.Equal(unpaused.Take(after), before);
        if (how == "back")
        {
            // Read in the frame it is pressed; that frame runs whole and the pause holds from the next.
            rig.host.Press(rig.host.frame, K.Back);
            before.Add(Record(rig, 1)[0]);
            Assert.Equal(unpaused[after], before[^1]);
        }
        else rig.host.SetFocus(rig.host.frame, false);
        var held = Record(rig, hold);
        Assert.True(rig.scene.paused);
        Assert.True(rig.ui.panelPause.activeSelf);
        Assert.All(held, m => Assert.Equal(before[^1], m)); // nothing moved, game time stood still

        // Resumed by the pause panel's first button, with Enter; the frame of the press is still paused.
        if (how == "focus") rig.host.SetFocus(rig.host.frame, true);
        rig.host.Press(rig.host.frame, K.Enter);
        var pressFrame = Record(rig, 1)[0];
        Assert.Equal(before[^1], pressFrame);
        Assert.False(rig.ui.panelPause.activeSelf);
        var resumed = Record(rig, 600 - before.Count);
        Assert.False(rig.scene.paused);
        Assert.Equal(unpaused.Skip(before.Count), resumed);
        // The lesson and the real-time wait of its tap guard came exactly as late as the pause was long.
        Assert.Equal(lessonAt, before.Count + resumed.FindIndex(m => m.lesson));
        Assert.Equal(guardEnds, before.Count + resumed.FindIndex(resumed.FindIndex(m => m.lesson), m => !m.guard));
    }

    [Fact]
    public void A_regained_focus_stays_paused_and_the_panel_and_its_options_work_while_paused()
    {
        var rig = NewPlayer(tutorialDone: true);
        var ui = rig.ui;
        rig.StartRun();
        rig.host.RunFrames(20);
        rig.host.SetFocus(rig.host.frame, false);
        rig.host.RunFrames(5);
        rig.host.SetFocus(rig.host.frame, true);
        rig.host.RunFrames(30);
        Assert.True(rig.scene.paused);
        Assert.True(ui.panelPause.activeSelf);
        var x = rig.player.transform.position;

        // The options open over the paused run and their switch works; back returns to the pause panel.
        rig.Press("Pause/Box/Options");
        Assert.True(ui.optionsMenu.activeSelf);
        Assert.False(ui.panelPause.activeSelf);
        rig.Press("Options/Box/Sound");
        Assert.Equal(0, rig.scene.preferences.GetInt(PreferenceKeys.Sound));
        Assert.Equal(UIGame.SoundOffText, ui.txtSoundSetting.text);
        rig.host.Press(rig.host.frame, K.Back);
        rig.host.RunFrames(2);
        Assert.False(ui.optionsMenu.activeSelf);
        Assert.True(ui.panelPause.activeSelf);
        Assert.False(ui.panelMainMenu.activeSelf);
        rig.Press("Pause/Box/Options");
        rig.Press("Options/Box/Close");
        Assert.True(ui.panelPause.activeSelf);
        Assert.True(rig.scene.paused);
        Assert.Equal(x, rig.player.transform.position);

        // Back on the pause panel resumes.
        rig.host.Press(rig.host.frame, K.Back);
        rig.host.RunFrames(2);
        Assert.False(rig.scene.paused);
        Assert.False(ui.panelPause.activeSelf);
        rig.host.RunFrames(5);
        Assert.True(rig.player.transform.position.X > x.X);
    }

    [Fact]
    public void The_menu_ends_the_paused_attempt_without_banking_it()
    {
        var rig = NewPlayer(coins: 50, tutorialDone: true);
        var ui = rig.ui;
        rig.StartRun();
        rig.host.RunFrames(30);
        // Corn picked up on the way (as a coin's touch counts it).
        ui.AdCoinInLevel();
        ui.AdCoinInLevel();
        Assert.True(rig.player.isAlive);
        var saved = File.ReadAllBytes(Path.Combine(rig.dataPath, "MainData.dat"));
        rig.host.Press(rig.host.frame, K.Back);
        rig.host.RunFrames(3);
        Assert.True(rig.scene.paused);
        rig.Press("Pause/Box/Menu");
        Assert.False(ui.panelPause.activeSelf);
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 300), "the main menu did not come back");
        Assert.False(rig.scene.paused);
        Assert.Equal(50, rig.mainData.coins);
        Assert.Equal(0, ui.levelCoinCount);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(rig.dataPath, "MainData.dat")));
        // The reset set the attempt up anew: the runner waits at the start, and nothing else resets it later.
        Assert.Equal(0f, rig.player.transform.position.X);
        Assert.False(rig.player.isAlive);
        rig.host.RunFrames(120);
        Assert.True(rig.OnMainMenu());
        Assert.Equal(0f, rig.player.transform.position.X);
        rig.StartRun();
        Assert.True(rig.player.isAlive);
    }

    [Fact]
    public void The_tutorial_reset_from_a_paused_runs_options_starts_the_game_over()
    {
        var rig = NewPlayer(coins: 300, tutorialDone: true);
        rig.StartRun();
        rig.host.RunFrames(20);
        rig.host.Press(rig.host.frame, K.Back);
        rig.host.RunFrames(3);
        rig.Press("Pause/Box/Options");
        rig.Press("Options/Box/ResetTutorial");
        rig.Press("ResetConfirm/Box/ConfirmReset");
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 300), "the main menu did not come back");
        Assert.False(rig.scene.paused);
        Assert.False(rig.ui.optionsMenu.activeSelf);
        Assert.Equal(0, rig.mainData.coins);
        Assert.Equal(0, rig.scene.preferences.GetInt(PreferenceKeys.Tutorial));
        rig.host.RunFrames(60);
        Assert.Equal(0f, rig.player.transform.position.X);
    }

    [Fact]
    public void Nothing_pauses_on_the_main_menu_or_during_a_lesson_and_the_lesson_keeps_its_real_time_guard()
    {
        var rig = NewPlayer();
        var ui = rig.ui;
        rig.host.SetFocus(rig.host.frame, false);
        rig.host.RunFrames(3);
        rig.host.SetFocus(rig.host.frame, true);
        rig.host.RunFrames(3);
        Assert.False(rig.scene.paused);
        Assert.False(ui.panelPause.activeSelf);

        rig.StartRun();
        Assert.True(rig.host.RunUntil(() => ui.panelTutorial.activeSelf, 600), "no lesson");
        rig.host.SetFocus(rig.host.frame, false);
        rig.host.Press(rig.host.frame, K.Back);
        rig.host.RunFrames(2);
        Assert.False(rig.scene.paused);
        Assert.False(ui.panelPause.activeSelf);
        rig.host.SetFocus(rig.host.frame, true);
        // The lesson's guard ran out on real time meanwhile; the next tap closes it.
        Assert.True(rig.host.RunUntil(() => !ui.ignorTouch, 20));
        rig.TapScreen();
        Assert.False(ui.panelTutorial.activeSelf);
        Assert.Equal(1f, rig.scene.time.timeScale);
    }
    /// <summary>
    /// The back key in the frames around a death or a lesson: read before it, it pauses the run and the death or
    /// lesson comes after the resume; read in its frame (the key is read after the frame's contacts), the run's own
    /// screen is up already and the key is that screen's, which waits. Never are the pause and the other both open,
    /// so the topmost screen is always the one on top on screen.
    /// </summary>
    [Theory]
    [InlineData("death")]
    [InlineData("lesson")]
    public void The_back_key_around_a_death_or_a_lesson_pauses_before_it_and_is_the_screens_once_it_is_up(string what)
    {
        bool tutorialDone = what == "death";
        Func<GameRig, UIScreen> comes = what == "death" ? r => r.ui.death : r => r.ui.lesson;

        // The run left alone: the frames into the run its screen comes after (a first-time run meets the lesson first;
        // a run past the tutorial with no tap meets its end).
        var free = NewPlayer(tutorialDone: tutorialDone);
        free.StartRun();
        int startFrame = free.host.frame;
        Assert.True(free.host.RunUntil(() => comes(free).isOpen, 1200), $"no {what} in the run left alone");
        int after = free.host.frame - startFrame;

        var paused = new List<int>();
        for (int at = after - 2; at <= after + 1; at++)
        {
            var rig = NewPlayer(tutorialDone: tutorialDone);
            var ui = rig.ui;
            rig.StartRun();
            rig.host.RunFrames(at - 1);
            rig.host.Press(rig.host.frame, K.Back);
            rig.host.RunFrames(1);
            Assert.NotEqual(ui.pause.isOpen, comes(rig).isOpen);
            rig.host.RunFrames(2);
            if (ui.pause.isOpen)
            {
                paused.Add(at);
                Assert.True(rig.scene.paused);
                Assert.Equal(new UIScreen[] { ui.pause }, ui.screens.open);
                rig.host.Press(rig.host.frame, K.Back);
                rig.host.RunFrames(2);
                Assert.False(ui.pause.isOpen);
                Assert.False(rig.scene.paused);
                Assert.True(rig.host.RunUntil(() => comes(rig).isOpen, 30), $"no {what} after the resume");
            }
            else
            {
                Assert.False(rig.scene.paused);
                Assert.Same(comes(rig), ui.screens.top);
                rig.host.Press(rig.host.frame, K.Back);
                rig.host.RunFrames(2);
                Assert.False(ui.pause.isOpen);
                Assert.Same(comes(rig), ui.screens.top);
            }
            if (what == "death") Assert.True(rig.host.RunUntil(rig.OnMainMenu, 300), "the death did not reset to the menu");
            else
            {
                Assert.True(rig.host.RunUntil(() => !ui.ignorTouch, 120));
                rig.TapScreen();
                Assert.False(ui.lesson.isOpen);
                Assert.True(ui.panelGame.activeSelf);
            }
        }
        // The frames before it paused, those from its own on did not.
        Assert.Equal([after - 2, after - 1], paused);
    }
}
