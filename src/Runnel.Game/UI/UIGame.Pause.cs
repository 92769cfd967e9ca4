using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Pausing a run (the back key or a lost window focus) and its panel, and what the notice says about a save that
/// could not be read (once, at boot) or written (once a run).
/// </summary>
public partial class UIGame
{
    public Text txtNotice = null!;

    /// <summary>True from the moment a run is paused until it is resumed or left for the menu: the pause screen is open (under the options, too).</summary>
    public bool runPaused => pause.isOpen;
    bool noticeShown;

    public const string PausedText = "Paused";
    public const string ResumeText = "Resume";
    public const string OptionsText = "Options";
    public const string MenuText = "Menu";
    public const string QuitQuestionText = "Quit the game?";
    public const string QuitText = "Quit";
    public const string StayText = "Stay";
    public const string OkText = "OK";

    /// <summary>
    /// A run can be paused while the runner is alive and the heads-up display is up: not on the menus or the win
    /// panel, not under a fade, and not during the tutorial's lessons (they hold the game still themselves).
    /// </summary>
    public bool CanPause() =>
        !runPaused && panelGame.activeSelf && !panelFade.activeSelf && SceneControl.instance.ctrlPlayer.isAlive;

    /// <param name="atOnce">
    /// At the start of a frame (a lost focus) the pause holds that frame; from within a frame (a key read in an
    /// update) it begins with the next, so the frame that asked runs whole.
    /// </param>
    public void PauseRun(bool atOnce)
    {
        if (!CanPause()) return;
        pause.Show();
        if (atOnce) scene.paused = true;
        else scene.SetPausedFromNextFrame(true);
    }

    public void ResumeRun()
    {
        if (!runPaused) return;
        ClosePausePanels();
        scene.SetPausedFromNextFrame(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    /// <summary>
    /// Ends the paused attempt without banking it, through the same reset a death leads to, its fade-out skipped;
    /// the menu fades in as after any reset.
    /// </summary>
    public void PauseToMenu()
    {
        if (!runPaused) return;
        LeavePausedRun();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        CoverAndReset();
    }

    void LeavePausedRun()
    {
        ClosePausePanels();
        // A death in the frame the pause was asked for has its own restart waiting; this reset replaces it.
        StopAllRoutines();
        // The attempt is over: the runner set up again by the reset stands still until the next run starts.
        SceneControl.instance.ctrlPlayer.isAlive = false;
        scene.SetPausedFromNextFrame(false);
    }

    /// <summary>
    /// The reset a death's fade ends in, with the fade-out skipped to its last instant: the screen is covered at
    /// once, so nothing of the run plays on to be seen, and its end resets the scene in the first frame the game
    /// runs again, at the same point of the frame as after a death's fade.
    /// </summary>
    void CoverAndReset()
    {
        ResetGame();
        UIAnim.Play("UIFadeOut", 0, FadeOutSkippedTo);
        var cover = panelFade.GetComponent<Image>()!;
        var c = cover.color;
        cover.color = new Color(c.r, c.g, c.b, 1f);
    }

    const float FadeOutSkippedTo = 0.99f;

    void ClosePausePanels()
    {
        // The pause first, so the options closing after it have no panel to give back.
        pause.Hide();
        options.Hide();
    }

    public void OpenOptionsFromPause()
    {
        if (runPaused) options.Open();
    }

    // ---- the notice about the save ----

    /// <summary>At boot: tells the player, once, that the saved progress was started afresh or could not be opened.</summary>
    public void ShowStartupNotice()
    {
        if (noticeShown) return;
        noticeShown = true;
        var data = DataControl.instance;
        string? text = data.damagedNotice;
        if (data.unopenedNotice is { } unopened) text = text == null ? unopened : text + "\n" + unopened;
        if (SettingsNotice(scene.preferences.damagedAs) is { } settings) text = text == null ? settings : text + "\n" + settings;
        if (LevelRecords.instance.notice is { } records) text = text == null ? records : text + "\n" + records;
        if (text != null) notice.Add(text);
    }

    bool saveFailureShown;

    /// <summary>
    /// At boot and whenever the menu comes back: tells the player, once a run, that the progress could not be
    /// saved and why; the game plays on and saves again with the next change.
    /// </summary>
    public void ShowSaveFailureNotice()
    {
        if (saveFailureShown || DataControl.instance.saveFailure is not { } why) return;
        saveFailureShown = true;
        notice.Add($"Your progress could not be saved ({why}). You can play on; the game tries again with every change.");
    }

    static string? SettingsNotice(string? keptAs) => keptAs switch
    {
        null => null,
        "" => "Your settings could not be read, so they were reset.",
        _ => $"Your settings could not be read, so they were reset. The damaged file was kept as {keptAs}.",
    };
}
