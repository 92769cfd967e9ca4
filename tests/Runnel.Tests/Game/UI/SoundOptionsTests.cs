using System.Text.Json;
using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.UI;

[Collection("DataControl")]
public sealed class SoundOptionsTests : IDisposable
{
    readonly MenuScene _m = new MenuScene().Boot();

    public void Dispose() => _m.Dispose();

    [Fact]
    public void A_first_launch_stores_sound_on_and_shows_it()
    {
        Assert.Equal(1, _m.scene.preferences.GetInt("Sound", -1));
        Assert.Equal("Sound On", _m.ui.txtSoundSetting.text);
        Assert.Same(_m.ui.soundOnOffSprites[1], _m.ui.soundOnOff.sprite);
        Assert.False(_m.sound.soundOff);
        Assert.Equal("Volume 100%", _m.ui.txtVolume.text);
        Assert.Equal(1f, _m.scene.audio.masterVolume);
    }

    [Fact]
    public void Switching_off_is_silent_and_stays_silent_until_switched_on_with_a_click()
    {
        _m.TakeSounds();
        _m.Click(_m.ui.SwitchSound);
        Assert.Equal(("Sound Off", 0), (_m.ui.txtSoundSetting.text, _m.scene.preferences.GetInt("Sound", -1)));
        Assert.Same(_m.ui.soundOnOffSprites[0], _m.ui.soundOnOff.sprite);
        _m.sound.PlayOneShot("WinSound");
        _m.sound.PlayOneShot("CoinCollect");
        Assert.Empty(_m.TakeSounds());

        _m.Click(_m.ui.SwitchSound);
        Assert.Equal(("Sound On", 1), (_m.ui.txtSoundSetting.text, _m.scene.preferences.GetInt("Sound", -1)));
        Assert.Equal(["UIClick"], _m.TakeSounds());
    }

    [Theory]
    [InlineData("CoinCollect", "coinCollect")]
    [InlineData("UIClick", "UIClick")]
    [InlineData("EnemyHit", "enemyHit")]
    [InlineData("Jump", "jump")]
    [InlineData("Land", "land")]
    [InlineData("WinSound", "winSound")]
    [InlineData("Spring", "spring")]
    [InlineData("Splash", "splash")]
    [InlineData("Squish", "squish")]
    [InlineData("WallHit", "wallHit")]
    [InlineData("jump", null)]
    [InlineData("COINCOLLECT", null)]
    [InlineData("Thud", null)]
    [InlineData("", null)]
    public void Each_sound_name_plays_its_own_clip_and_other_names_nothing(string name, string? clip)
    {
        _m.TakeSounds();
        _m.sound.PlayOneShot(name);
        Assert.Equal(clip == null ? [] : [clip], _m.TakeSounds());
    }

    [Fact]
    public void Two_sounds_in_one_frame_both_play()
    {
        _m.TakeSounds();
        _m.Click(() =>
        {
            _m.sound.PlayOneShot("Jump");
            _m.sound.PlayOneShot("Jump");
            _m.sound.PlayOneShot("Land");
        });
        Assert.Equal(["jump", "jump", "land"], _m.TakeSounds());
    }

    [Fact]
    public void The_sound_switch_and_the_volume_survive_a_restart()
    {
        _m.Click(_m.ui.SwitchSound);
        _m.Click(_m.ui.VolumeDown);
        _m.Click(_m.ui.VolumeDown);
        _m.Click(_m.ui.VolumeDown);
        Assert.Equal(0.7f, _m.scene.audio.masterVolume, 3);

        // The preferences file holds both, as plain integers.
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(Path.Combine(_m.dir, Preferences.FileName)))!;
        Assert.Equal((0, 70), (stored["Sound"], stored[SoundManager.VolumeKey]));

        var next = new MenuScene(_m.dir).Boot();
        Assert.True(next.sound.soundOff);
        Assert.Equal("Sound Off", next.ui.txtSoundSetting.text);
        Assert.Same(next.ui.soundOnOffSprites[0], next.ui.soundOnOff.sprite);
        Assert.Equal("Volume 70%", next.ui.txtVolume.text);
        Assert.Equal(0.7f, next.scene.audio.masterVolume, 3);
        next.sound.PlayOneShot("Jump");
        Assert.Empty(next.TakeSounds());
    }

    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(-3, true, 0)]
    [InlineData(0, false, 1)]
    public void Any_stored_value_but_zero_is_on_and_the_switch_flips_it(int stored, bool on, int afterSwitch)
    {
        _m.scene.preferences.SetInt("Sound", stored);
        var next = new MenuScene(_m.dir).Boot();
        Assert.Equal(on, !next.sound.soundOff);
        next.Click(next.ui.SwitchSound);
        Assert.Equal(afterSwitch, next.scene.preferences.GetInt("Sound", -1));
    }

    [Theory]
    [InlineData(100, 3, 0, 100)]
    [InlineData(0, 0, 2, 0)]
    [InlineData(55, 1, 0, 65)]
    [InlineData(250, 0, 0, 100)]
    [InlineData(-20, 1, 0, 10)]
    public void The_volume_stays_within_0_and_100_percent(int stored, int ups, int downs, int expected)
    {
        _m.scene.preferences.SetInt(SoundManager.VolumeKey, stored);
        var next = new MenuScene(_m.dir).Boot();
        for (int i = 0; i < ups; i++) next.Click(next.ui.VolumeUp);
        for (int i = 0; i < downs; i++) next.Click(next.ui.VolumeDown);
        Assert.Equal($"Volume {expected}%", next.ui.txtVolume.text);
        Assert.Equal(expected / 100f, next.scene.audio.masterVolume, 3);
    }

    [Fact]
    public void The_options_panel_opens_over_the_main_menu_and_closes_back_to_it()
    {
        _m.TakeSounds();
        _m.Click(_m.ui.OpenOptions);
        Assert.Equal((false, true), (_m.ui.panelMainMenu.activeSelf, _m.ui.optionsMenu.activeSelf));
        _m.Click(_m.ui.CloseOptions);
        Assert.Equal((true, false), (_m.ui.panelMainMenu.activeSelf, _m.ui.optionsMenu.activeSelf));
        Assert.Equal(["UIClick", "UIClick"], _m.TakeSounds());
    }

    [Fact]
    public void Starting_over_clears_the_tutorial_flags_the_mark_and_the_saved_progress()
    {
        var prefs = _m.scene.preferences;
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt("TutorialB", 1);
        prefs.SetInt("CanBuy", 1);
        _m.data.AddCoins(700);
        _m.data.PurchaseCharacter(3);
        _m.data.SelectCharacter(3);
        _m.data.WinLevel(5, 1);

        _m.Click(_m.ui.ResetTutorial);

        Assert.Equal((0, 0, 0), (prefs.GetInt("Tutorial", -1), prefs.GetInt("TutorialB", -1), prefs.GetInt("CanBuy", -1)));
        var main = _m.ReadMain();
        Assert.Equal([0, 0, 0, 0, 0], new[] { main.currentCharacter, main.currentLevel, main.coins, main.progress, main.cobs });
        Assert.Equal("10000000000000000000", string.Concat(_m.ReadCharacters().Select(c => c.unlocked ? '1' : '0')));
        // The sound choice is the player's, not progress.
        Assert.Equal(1, prefs.GetInt("Sound", -1));
    }
}
