namespace Runnel.Game;

/// <summary>
/// The main menu: Play, the characters, the options, the levels and, on the desktop, Quit. The back key turns a
/// chosen replay down (the saved level is set up again), else asks whether to quit.
/// </summary>
public sealed class MainMenuScreen(UIGame ui) : UIScreen(ui.screens)
{
    public override void Back()
    {
        if (ui.replayLevel >= 0) ui.CancelReplay();
        else ui.quitQuestion.Open();
    }
}
