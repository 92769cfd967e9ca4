using Runnel.Engine;

namespace Runnel.Game;

/// <summary>The question before quitting the game, over the main menu; the back key answers stay.</summary>
public sealed class QuitQuestion(UIGame ui) : UIScreen(ui.screens)
{
    public override ScreenLayer layer => ScreenLayer.Dialog;

    public void Open()
    {
        Show();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void Confirm() => ui.scene.application.Quit();

    public void Cancel()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public override void Back() => Cancel();
}
