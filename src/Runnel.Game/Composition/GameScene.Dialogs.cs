/*
 * Builds four dialogs that lie over the other screens: the pause panel, the quit and reset
 * questions, and a notice. Each method gets a dimmed full-view panel and its box from Dialog,
 * fills the box with labels and buttons bound to methods of UIGame, then switches the panel off
 * and stores it in a field of UIGame, through which it is shown later. BuildInterface calls them
 * after the screens they may cover, because later siblings are drawn on top, and the notice comes
 * last of the four.
 */
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The pause panel and the questions and notices over everything else.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        void BuildPause(UIGame ui, Transform root)
        {
            var box = Dialog(root, "Pause", new Vector2(760, 980), out var pause);
            // The panel is up while the run is paused, so it has to go on working then.
            pause.runWhilePaused = true;
            var title = Label(box.transform, "Title", UIGame.PausedText, 100, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(640, 140));
            title.outlineColor = Ink;
            title.outlineWidth = 5f;
            // The three buttons hang from the box's top edge at 360, 570 and 780. A step of 210
            // for buttons 170 high leaves gaps of 40, and the last one ends at 865 of the box's
            // 980, so a fourth needs a taller box.
            TextButton(box.transform, "Resume", UIGame.ResumeText, new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(520, 170),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.ResumeRun);
            TextButton(box.transform, "Options", UIGame.OptionsText, new Vector2(0.5f, 1f), new Vector2(0, -570), new Vector2(520, 170),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.OpenOptionsFromPause);
            TextButton(box.transform, "Menu", UIGame.MenuText, new Vector2(0.5f, 1f), new Vector2(0, -780), new Vector2(520, 170),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.PauseToMenu);
            pause.SetActive(false);
            ui.panelPause = pause;
        }

        void BuildQuitConfirm(UIGame ui, Transform root)
        {
            var box = Dialog(root, "QuitConfirm", new Vector2(860, 560), out var confirm);
            var text = Label(box.transform, "Text", UIGame.QuitQuestionText, 72, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(740, 200));
            text.color = PanelText;
            // Both answers are placed from the middle of the box's bottom edge, 180 to either
            // side, so they keep their place when the box's height changes.
            TextButton(box.transform, "ConfirmQuit", UIGame.QuitText, new Vector2(0.5f, 0f), new Vector2(-180, 110), DialogButtonSize,
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.ConfirmQuit);
            var stay = TextButton(box.transform, "Stay", UIGame.StayText, new Vector2(0.5f, 0f), new Vector2(180, 110), DialogButtonSize,
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.CancelQuit);
            // A key pressed on through the question keeps the game.
            stay.focusFirst = true;
            confirm.SetActive(false);
            ui.panelQuitConfirm = confirm;
        }

        /// <summary>The quit question's look; the confirm in the warning colour, the cancel where the focus starts.</summary>
        void BuildResetConfirm(UIGame ui, Transform root)
        {
            var box = Dialog(root, "ResetConfirm", new Vector2(860, 620), out var confirm);
            // Asked from the options of a paused run too.
            confirm.runWhilePaused = true;
            // The question gets 260 units of height against the quit question's 200, and the box
            // is 60 taller to match.
            var text = Label(box.transform, "Text", UIGame.ResetQuestionText, 60, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(740, 260));
            text.color = PanelText;
            TextButton(box.transform, "ConfirmReset", UIGame.ResetConfirmText, new Vector2(0.5f, 0f), new Vector2(-180, 110), DialogButtonSize,
                SpriteNames.UiButtonRed, SpriteNames.UiButtonRedPressed, ui.ConfirmResetProgress);
            var cancel = TextButton(box.transform, "CancelReset", UIGame.ResetCancelText, new Vector2(0.5f, 0f), new Vector2(180, 110), DialogButtonSize,
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.CancelResetProgress);
            cancel.focusFirst = true;
            confirm.SetActive(false);
            ui.panelResetConfirm = confirm;
        }

        void BuildNotice(UIGame ui, Transform root)
        {
            var box = Dialog(root, "Notice", new Vector2(960, 900), out var notice);
            // Small enough that the kept file's long name fits on a line of its own.
            var text = Label(box.transform, "Text", "", 38, new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(880, 560));
            text.color = PanelText;
            // The label is built empty; this reference is how the wording gets in before the
            // notice is shown.
            ui.txtNotice = text;
            TextButton(box.transform, "OK", UIGame.OkText, new Vector2(0.5f, 0f), new Vector2(0, 110), DialogButtonSize,
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.CloseNotice);
            notice.SetActive(false);
            ui.panelNotice = notice;
        }
    }
}
