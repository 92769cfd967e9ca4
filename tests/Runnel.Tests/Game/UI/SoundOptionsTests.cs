/*
 * Drives the options panel of a running game by pressing its buttons through a rig, then checks
 * the label, the sprite, the stored preference, the master volume and the recorded clips against
 * each other. The rig from the constructor and any rig from Relaunch share one save folder, which
 * is how a test sees what outlives a launch. Recorded sounds pile up until TakeSounds hands them
 * over and empties the list, so tests drain it before the step they measure. Starting over is
 * covered too, for what it wipes and what it keeps.
 */
using System.Text.Json;
using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.UI;

public sealed class SoundOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's preferences. The
    /// initializer runs before the constructor body, which needs the folder's path.
    /// </summary>
    readonly SaveFiles _save = new();
    readonly GameRig _rig;

    public SoundOptionsTests() => _rig = new GameRig(dataPath: _save.dir);

    public void Dispose() => _save.Dispose();

    /// <summary>The next launch of the game on the same folder, booted to its menu.</summary>
    GameRig Relaunch(Action<Preferences>? before = null)
    {
        // Left unbooted so that `before` can plant preferences which the boot then reads.
        var next = new GameRig(dataPath: _save.dir, boot: false);
        before?.Invoke(next.scene.preferences);
        next.Boot();
        return next;
    }

    static void OpenOptions(GameRig rig)
    {
        rig.Press("MainMenu/Options");
        Assert.True(rig.ui.optionsMenu.activeSelf);
        // Drops the click made by opening the panel, so later sound checks start from an empty
        // list.
        rig.TakeSounds();
    }

    [Fact]
    public void A_first_launch_stores_sound_on_and_shows_it()
    {
        // The fallback of -1 tells a stored value from a missing key.
        Assert.Equal(1, _rig.scene.preferences.GetInt(PreferenceKeys.Sound, -1));
        Assert.Equal("Sound on", _rig.ui.txtSoundSetting.text);
        Assert.Same(_rig.ui.soundOnOffSprites[1], _rig.ui.soundOnOff.sprite);
        Assert.False(_rig.parts.soundManager.soundOff);
        Assert.Equal("Volume 100%", _rig.ui.txtVolume.text);
        Assert.Equal(1f, _rig.scene.audio.masterVolume);
    }

    [Fact]
    public void Switching_off_is_silent_and_stays_silent_until_switched_on_with_a_click()
    {
        OpenOptions(_rig);
        _rig.Press("Options/Box/Sound");
        Assert.Equal(("Sound off", 0), (_rig.ui.txtSoundSetting.text, _rig.scene.preferences.GetInt(PreferenceKeys.Sound, -1)));
        Assert.Same(_rig.ui.soundOnOffSprites[0], _rig.ui.soundOnOff.sprite);
        // The press that switches sound off makes no click itself: the new state already holds
        // when the click would play.
        Assert.Empty(_rig.TakeSounds());
        _rig.parts.soundManager.PlayOneShot("WinSound");
        _rig.parts.soundManager.PlayOneShot("CoinCollect");
        // Silence has to cover clicks from other buttons as well as direct calls to the sound
        // manager.
        _rig.Press("Options/Box/VolumeUp");
        Assert.Empty(_rig.TakeSounds());

        _rig.Press("Options/Box/Sound");
        Assert.Equal(("Sound on", 1), (_rig.ui.txtSoundSetting.text, _rig.scene.preferences.GetInt(PreferenceKeys.Sound, -1)));
        Assert.Same(_rig.ui.soundOnOffSprites[1], _rig.ui.soundOnOff.sprite);
        // Here the switch is on again before its click, so exactly one is heard.
        Assert.Equal(["UIClick"], _rig.TakeSounds());
    }

    [Theory]
    [InlineData("CoinCollect", "CoinCollect")]
    [InlineData("UIClick", "UIClick")]
    [InlineData("EnemyHit", "EnemyHit")]
    [InlineData("Jump", "Jump")]
    [InlineData("Land", "Land")]
    [InlineData("WinSound", "WinSound")]
    [InlineData("Spring", "Spring")]
    [InlineData("Splash", "Splash")]
    [InlineData("Squish", "Squish")]
    [InlineData("WallHit", "WallHit")]
    [InlineData("jump", null)]
    [InlineData("COINCOLLECT", null)]
    [InlineData("Thud", null)]
    [InlineData("", null)]
    public void Each_sound_name_plays_its_own_clip_and_other_names_nothing(string name, string? clip)
    {
        _rig.TakeSounds();
        _rig.parts.soundManager.PlayOneShot(name);
        // Names match by exact case, and an unknown or empty name is ignored without an exception.
        Assert.Equal(clip == null ? [] : [clip], _rig.TakeSounds());
    }

    [Fact]
    public void Two_sounds_in_one_frame_both_play()
    {
        _rig.TakeSounds();
        int frame = _rig.host.frame;
        // Posted work waits for the next Step, which puts all three calls inside a single frame.
        _rig.scene.mainThread.Post(_ =>
        {
            var sound = _rig.parts.soundManager;
            sound.PlayOneShot("Jump");
            sound.PlayOneShot("Jump");
            sound.PlayOneShot("Land");
        }, null);
        _rig.host.Step();
        // Read from the recorder directly because the frame of each sound is needed as well as its
        // clip.
        var played = _rig.scene.audio.recorded.ToArray();
        Assert.Equal(["Jump", "Jump", "Land"], played.Select(s => s.clip));
        Assert.Single(played.Select(s => s.frame).Distinct());
    }

    [Fact]
    public void The_volume_buttons_step_by_ten_with_a_click_at_the_new_level()
    {
        OpenOptions(_rig);
        _rig.Press("Options/Box/VolumeDown");
        Assert.Equal("Volume 90%", _rig.ui.txtVolume.text);
        var click = Assert.Single(_rig.scene.audio.recorded);
        Assert.Equal("UIClick", click.clip);
        Assert.Equal(0.9f, _rig.scene.audio.masterVolume, 3);
        _rig.Press("Options/Box/VolumeUp");
        Assert.Equal("Volume 100%", _rig.ui.txtVolume.text);
    }

    [Fact]
    public void The_sound_switch_and_the_volume_survive_a_restart()
    {
        OpenOptions(_rig);
        _rig.Press("Options/Box/Sound");
        // Three steps from 100 give 70, and the buttons work even while sound is off.
        for (int i = 0; i < 3; i++) _rig.Press("Options/Box/VolumeDown");
        Assert.Equal(0.7f, _rig.scene.audio.masterVolume, 3);

        // The preferences file holds both, as plain integers.
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(Path.Combine(_save.dir, Preferences.FileName)))!;
        // The first game is still running, so both values must reach the disk without a shutdown.
        // Volume is stored as a percentage, 70, while the mixer takes the fraction 0.7.
        Assert.Equal((0, 70), (stored[PreferenceKeys.Sound], stored[PreferenceKeys.Volume]));

        var next = Relaunch();
        Assert.True(next.parts.soundManager.soundOff);
        Assert.Equal("Sound off", next.ui.txtSoundSetting.text);
        Assert.Same(next.ui.soundOnOffSprites[0], next.ui.soundOnOff.sprite);
        Assert.Equal("Volume 70%", next.ui.txtVolume.text);
        Assert.Equal(0.7f, next.scene.audio.masterVolume, 3);
        // Clears anything recorded during launch, so the empty list below speaks for the jump
        // alone.
        next.TakeSounds();
        next.parts.soundManager.PlayOneShot("Jump");
        Assert.Empty(next.TakeSounds());
    }

    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(-3, true, 0)]
    [InlineData(0, false, 1)]
    public void Any_stored_value_but_zero_is_on_and_the_switch_flips_it(int stored, bool on, int afterSwitch)
    {
        var next = Relaunch(p => p.SetInt(PreferenceKeys.Sound, stored));
        Assert.Equal(on, !next.parts.soundManager.soundOff);
        Assert.Equal(on ? "Sound on" : "Sound off", next.ui.txtSoundSetting.text);
        OpenOptions(next);
        // The switch writes 0 or 1 according to the current state instead of doing arithmetic on
        // the number: 5 and -3 both become 0, and 0 becomes 1.
        next.Press("Options/Box/Sound");
        Assert.Equal(afterSwitch, next.scene.preferences.GetInt(PreferenceKeys.Sound, -1));
    }

    [Theory]
    [InlineData(100, 3, 0, 100)]
    [InlineData(0, 0, 2, 0)]
    [InlineData(55, 1, 0, 65)]
    [InlineData(250, 0, 0, 100)]
    [InlineData(-20, 1, 0, 10)]
    public void The_volume_stays_within_0_and_100_percent(int stored, int ups, int downs, int expected)
    {
        // Out-of-range values are clamped on loading, before any step: -20 becomes 0 and one press
        // up gives 10, where clamping only after the step would give 0. A value between tens is
        // not rounded, so 55 goes to 65.
        var next = Relaunch(p => p.SetInt(PreferenceKeys.Volume, stored));
        OpenOptions(next);
        for (int i = 0; i < ups; i++) next.Press("Options/Box/VolumeUp");
        for (int i = 0; i < downs; i++) next.Press("Options/Box/VolumeDown");
        Assert.Equal($"Volume {expected}%", next.ui.txtVolume.text);
        Assert.Equal(expected / 100f, next.scene.audio.masterVolume, 3);
    }

    [Fact]
    public void The_options_panel_opens_over_the_main_menu_and_closes_back_to_it()
    {
        _rig.TakeSounds();
        _rig.Press("MainMenu/Options");
        Assert.Equal((false, true), (_rig.ui.panelMainMenu.activeSelf, _rig.ui.optionsMenu.activeSelf));
        _rig.Press("Options/Box/Close");
        Assert.Equal((true, false), (_rig.ui.panelMainMenu.activeSelf, _rig.ui.optionsMenu.activeSelf));
        Assert.Equal(["UIClick", "UIClick"], _rig.TakeSounds());
    }

    [Fact]
    public void Starting_over_clears_the_tutorial_flags_the_mark_and_the_saved_progress()
    {
        var prefs = _rig.scene.preferences;
        var data = _rig.parts.dataControl;
        // The flags start at 1, so the zeros checked later can only come from the reset; the -1
        // fallback there also shows that the keys are set to 0, not deleted.
        prefs.SetInt(PreferenceKeys.Tutorial, 1);
        prefs.SetInt(PreferenceKeys.StruckByEnemy, 1);
        prefs.SetInt(PreferenceKeys.CanBuy, 1);
        data.AddCoins(700);
        data.PurchaseCharacter(3);
        data.SelectCharacter(3);
        data.WinLevel(5, 1);

        OpenOptions(_rig);
        // Four steps down give 60, which differs from the default of 100 and so reveals a reset
        // that touches the volume.
        for (int i = 0; i < 4; i++) _rig.Press("Options/Box/VolumeDown");
        _rig.Press("Options/Box/ResetTutorial");
        _rig.Press("ResetConfirm/Box/ConfirmReset");

        Assert.Equal((0, 0, 0), (prefs.GetInt(PreferenceKeys.Tutorial, -1), prefs.GetInt(PreferenceKeys.StruckByEnemy, -1), prefs.GetInt(PreferenceKeys.CanBuy, -1)));
        var main = _save.ReadMain();
        Assert.Equal([0, 0, 0, 0, 0], new[] { main.currentCharacter, main.currentLevel, main.coins, main.progress, main.cobs });
        // One digit per character, 20 in all: only the first remains unlocked, and the purchased
        // character 3 is locked again.
        Assert.Equal("10000000000000000000", string.Concat(_save.ReadCharacters().Select(c => c.unlocked ? '1' : '0')));
        // The sound choice and the volume are the player's, not progress.
        Assert.Equal(1, prefs.GetInt(PreferenceKeys.Sound, -1));
        Assert.Equal(60, prefs.GetInt(PreferenceKeys.Volume, -1));
        // The save is already cleared at this point, but the menu takes some frames to return; the
        // label and mixer are checked after that, to show that the volume also survives the new
        // set-up.
        Assert.True(_rig.host.RunUntil(_rig.OnMainMenu, 600), "the menu after starting over");
        Assert.Equal("Volume 60%", _rig.ui.txtVolume.text);
        Assert.Equal(0.6f, _rig.scene.audio.masterVolume, 3);
    }
}
