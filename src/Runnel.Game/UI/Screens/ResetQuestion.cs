namespace Runnel.Game;

/// <summary>
/// The question before starting the game over, over the options: the reset takes the level, the corn and the
/// bought characters. The back key answers cancel.
/// </summary>
public sealed class ResetQuestion(UIGame ui) : UIScreen(ui.screens)
{
    public override ScreenLayer layer => ScreenLayer.Dialog;

    public void Open()
    {
        Show();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void Confirm()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        ui.ResetTutorial();
    }

    public void Cancel()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public override void Back() => Cancel();
}
