using System.Globalization;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The options: the sound switch, the master volume, the game speed and starting the game over. Opened from the
/// main menu or from the pause panel, it takes that panel's place and gives it back when it closes.
/// </summary>
public sealed class OptionsScreen(UIGame ui) : UIScreen(ui.screens)
{
    public override bool replacesBelow => true;

    public void Open()
    {
        Show();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void Close()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public override void Back() => Close();

    /// <summary>The stored sound setting and volume, applied once at boot; a first launch stores sound on.</summary>
    public void ApplyStoredSoundSetting()
    {
        bool on;
        if (!ui.scene.preferences.HasKey(PreferenceKeys.Sound))
        {
            ui.scene.preferences.SetInt(PreferenceKeys.Sound, 1);
            on = true;
        }
        else on = ui.scene.preferences.GetInt(PreferenceKeys.Sound) != 0;
        ShowSoundSetting(on);
        SoundManager.instance.ApplyVolume();
        ShowVolume();
    }

    public void SwitchSound()
    {
        bool on = ui.scene.preferences.GetInt(PreferenceKeys.Sound) == 0;
        ui.scene.preferences.SetInt(PreferenceKeys.Sound, on ? 1 : 0);
        ShowSoundSetting(on);
        // The gate is already switched: the click is heard only when sound has just come on.
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    void ShowSoundSetting(bool on)
    {
        if (on) SoundManager.instance.TurnOnSound();
        else SoundManager.instance.TurnOffSound();
        int icon = on ? 1 : 0;
        if (icon < ui.soundOnOffSprites.Length) ui.soundOnOff.sprite = ui.soundOnOffSprites[icon];
        ui.txtSoundSetting.text = on ? UIGame.SoundOnText : UIGame.SoundOffText;
    }

    public void ChangeVolume(int by)
    {
        var sound = SoundManager.instance;
        sound.SetVolume(sound.GetVolume() + by);
        ShowVolume();
        // Played after the change, so the player hears the new level.
        sound.PlayOneShot(Composition.SoundNames.UIClick);
    }

    void ShowVolume()
    {
        if (ui.txtVolume != null) ui.txtVolume.text = UIGame.VolumePrefix + SoundManager.instance.GetVolume().ToString(CultureInfo.InvariantCulture) + "%";
    }
}
