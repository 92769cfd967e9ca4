using Runnel.Engine;

namespace Runnel.Game;

/// <summary>The options panel: the sound switch, the master volume and starting the game over.</summary>
public partial class UIGame
{
    /// <summary>The volume's label on the options panel, e.g. "Volume 80%".</summary>
    public Text txtVolume = null!;

    public const string SoundOnText = "Sound on";
    public const string SoundOffText = "Sound off";
    public const string VolumePrefix = "Volume ";
    /// <summary>Percent the volume moves with each press of its buttons.</summary>
    public const int VolumeStep = 10;

    public void OpenOptions()
    {
        panelMainMenu.SetActive(false);
        optionsMenu.SetActive(true);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void CloseOptions()
    {
        optionsMenu.SetActive(false);
        if (optionsFromPause)
        {
            optionsFromPause = false;
            panelPause.SetActive(true);
        }
        else panelMainMenu.SetActive(true);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    /// <summary>The stored sound setting and volume, applied once at boot; a first launch stores sound on.</summary>
    void ApplyStoredSoundSetting()
    {
        bool on;
        if (!PlayerPrefs.HasKey(PreferenceKeys.Sound))
        {
            PlayerPrefs.SetInt(PreferenceKeys.Sound, 1);
            on = true;
        }
        else on = PlayerPrefs.GetInt(PreferenceKeys.Sound) != 0;
        ShowSoundSetting(on);
        SoundManager.instance.ApplyVolume();
        ShowVolume();
    }

    public void SwitchSound()
    {
        if (PlayerPrefs.GetInt(PreferenceKeys.Sound) != 0)
        {
            PlayerPrefs.SetInt(PreferenceKeys.Sound, 0);
            ShowSoundSetting(false);
        }
        else
        {
            PlayerPrefs.SetInt(PreferenceKeys.Sound, 1);
            ShowSoundSetting(true);
        }
        // The gate is already switched: the click is heard only when sound has just come on.
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    void ShowSoundSetting(bool on)
    {
        if (on) SoundManager.instance.TurnOnSound();
        else SoundManager.instance.TurnOffSound();
        int icon = on ? 1 : 0;
        if (icon < soundOnOffSprites.Length) soundOnOff.sprite = soundOnOffSprites[icon];
        txtSoundSetting.text = on ? SoundOnText : SoundOffText;
    }

    public void VolumeUp() => ChangeVolume(VolumeStep);

    public void VolumeDown() => ChangeVolume(-VolumeStep);

    void ChangeVolume(int by)
    {
        var sound = SoundManager.instance;
        sound.SetVolume(sound.GetVolume() + by);
        ShowVolume();
        // Played after the change, so the player hears the new level.
        sound.PlayOneShot(Composition.SoundNames.UIClick);
    }

    void ShowVolume()
    {
        if (txtVolume != null) txtVolume.text = VolumePrefix + SoundManager.instance.GetVolume().ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    // ---- the question before starting over ----

    /// <summary>Asks before the tutorial's reset: it takes the level, the corn and the bought characters.</summary>
    public GameObject panelResetConfirm = null!;

    public const string ResetTutorialText = "Reset tutorial";
    public const string ResetQuestionText = "Start over? Your level, corn and characters will be reset.";
    public const string ResetConfirmText = "Reset";
    public const string ResetCancelText = "Cancel";

    public void AskToResetProgress()
    {
        panelResetConfirm.SetActive(true);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void ConfirmResetProgress()
    {
        panelResetConfirm.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        ResetTutorial();
    }

    public void CancelResetProgress()
    {
        panelResetConfirm.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }
}
