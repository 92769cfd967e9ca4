namespace Runnel.Game;

/// <summary>
/// The pause panel over a stopped run: Resume, the options and back to the menu. The back key resumes. While it is
/// open (also under the options opened from it) the run is paused.
/// </summary>
public sealed class PauseScreen(UIGame ui) : UIScreen(ui.screens)
{
    public override void Back() => ui.ResumeRun();
}

/// <summary>The win panel and its counted tally; it waits for its Next level button, the back key does nothing.</summary>
public sealed class WinScreen(UIGame ui) : UIScreen(ui.screens);

/// <summary>The death screen, with how far the attempt got, up while the game waits to reset; the back key does nothing.</summary>
public sealed class DeathScreen(UIGame ui) : UIScreen(ui.screens);

/// <summary>
/// One of the tutorial's lessons, over the stopped run: a tap anywhere closes it (see <see cref="UIGame.CloseTutorial"/>),
/// the back key does nothing.
/// </summary>
public sealed class LessonScreen(UIGame ui) : UIScreen(ui.screens);
