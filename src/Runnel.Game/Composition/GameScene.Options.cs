using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The options panel: sound, volume, the Assist section and the reset.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        void BuildOptions(UIGame ui, Transform root)
        {
            var options = Panel(root, "Options", stretch: true);
            // Opened from the pause panel as well, so it works while the game stands still.
            options.runWhilePaused = true;
            // What is behind is dimmed, as under the pause panel.
            options.AddComponent<Image>().color = Dim;
            ui.optionsMenu = options;
            var box = PanelBox(options.transform, "Box", new Vector2(0, 60), new Vector2(820, 1480));
            // One column, each step down reached by the keys' focus from the one above: the sound switch, the volume's
            // two buttons close either side of the middle, the tutorial's reset, close.
            var sound = IconButton(box.transform, "Sound", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(260, 200),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconSoundOn, 120, ui.SwitchSound);
            ui.soundOnOff = sound.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
            ui.soundOnOffSprites = [S(SpriteNames.IconSoundOff), S(SpriteNames.IconSoundOn)];
            var soundText = Label(box.transform, "SoundSetting", "Sound on", 64, new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(600, 90));
            soundText.color = PanelText;
            ui.txtSoundSetting = soundText;
            // The master volume: its level in percent over a step down and a step up.
            var volumeText = Label(box.transform, "Volume", "Volume 100%", 56, new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(460, 90));
            volumeText.color = PanelText;
            ui.txtVolume = volumeText;
            TextButton(box.transform, "VolumeDown", "-", new Vector2(0.5f, 1f), new Vector2(-100, -590), new Vector2(160, 130),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.VolumeDown);
            TextButton(box.transform, "VolumeUp", "+", new Vector2(0.5f, 1f), new Vector2(100, -590), new Vector2(160, 130),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.VolumeUp);
            BuildAssist(ui, box);
            TextButton(box.transform, "ResetTutorial", UIGame.ResetTutorialText, new Vector2(0.5f, 1f), new Vector2(0, -1100), new Vector2(560, 160),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.AskToResetProgress);
            IconButton(box.transform, "Close", new Vector2(0.5f, 0f), new Vector2(0, 100), CloseButtonSize,
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseOptions);
            options.SetActive(false);
        }

        /// <summary>The options' Assist section, under the volume: its title and the game speed's button.</summary>
        void BuildAssist(UIGame ui, RectTransform box)
        {
            var title = Label(box.transform, "Assist", UIGame.AssistText, 60, new Vector2(0.5f, 1f), new Vector2(0, -760), new Vector2(600, 90));
            title.color = PanelText;
            var speed = TextButton(box.transform, "GameSpeed", UIGame.GameSpeedPrefix + "100%", new Vector2(0.5f, 1f), new Vector2(0, -890), new Vector2(660, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.StepGameSpeed);
            ui.txtGameSpeed = speed.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        }
    }
}
