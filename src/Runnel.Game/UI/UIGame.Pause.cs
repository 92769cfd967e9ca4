using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Pausing a run (the back key or a lost window focus) and its panel, the back key on every other screen, the
/// question before quitting, and the notice about a save that could not be read, shown once at boot.
/// </summary>
public partial class UIGame
{
    public GameObject panelPause = null!;
    public GameObject panelQuitConfirm = null!;
    public GameObject panelNotice = null!;
    public Text txtNotice = null!;

    /// <summary>True from the moment a run is paused until it is resumed or left for the menu.</summary>
    public bool runPaused;
    /// <summary>The options panel was opened from the pause panel, and goes back to it.</summary>
    public bool optionsFromPause;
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
        runPaused = true;
        panelPause.SetActive(true);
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
        runPaused = false;
        optionsFromPause = false;
        panelPause.SetActive(false);
        optionsMenu.SetActive(false);
    }

    public void OpenOptionsFromPause()
    {
        if (!runPaused) return;
        panelPause.SetActive(false);
        optionsMenu.SetActive(true);
        optionsFromPause = true;
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    // ---- quitting ----

    public void AskToQuit()
    {
        panelQuitConfirm.SetActive(true);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void ConfirmQuit() => Application.Quit();

    public void CancelQuit()
    {
        panelQuitConfirm.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    // ---- the back key ----

    /// <summary>
    /// Esc, or the gamepad's B or Start: the topmost panel goes back (a notice or question is answered no, a message,
    /// the options and the character select close, the pause panel resumes), the main menu asks whether to quit,
    /// and a run pauses. Nothing while a fade or an advertisement covers the screen.
    /// </summary>
    public void Back()
    {
        if (panelFade.activeSelf) return;
        // The promotion on screen closes as its skip does, asking nothing.
        if (scene.ads is HouseAdService { isShowing: true } house)
        {
            house.Back();
            return;
        }
        if (GameControl.instance.GetComponent<AdMediation>()?.rewardedAd?.adState == AdState.Showing) return;
        if (panelNotice.activeSelf) CloseNotice();
        else if (panelQuitConfirm.activeSelf) CancelQuit();
        else if (panelResetConfirm.activeSelf) CancelResetProgress();
        else if (messageObj.activeSelf) CloseMessage();
        else if (optionsMenu.activeSelf) CloseOptions();
        else if (panelCharSelect.activeSelf) CloseCharacterSelect();
        else if (panelLevelList.activeSelf) CloseLevelList();
        else if (runPaused) ResumeRun();
        else if (panelMainMenu.activeSelf && replayLevel >= 0) CancelReplay();
        else if (panelMainMenu.activeSelf) AskToQuit();
        else PauseRun(atOnce: false);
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
        if (text != null) AddNotice(text);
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
        AddNotice($"Your progress could not be saved ({why}). You can play on; the game tries again with every change.");
    }

    /// <summary>Shows the notice, below what it says already while it is still up.</summary>
    void AddNotice(string text)
    {
        txtNotice.text = panelNotice.activeSelf ? txtNotice.text + "\n" + text : text;
        panelNotice.SetActive(true);
    }

    static string? SettingsNotice(string? keptAs) => keptAs switch
    {
        null => null,
        "" => "Your settings could not be read, so they were reset.",
        _ => $"Your settings could not be read, so they were reset. The damaged file was kept as {keptAs}.",
    };

    public void CloseNotice()
    {
        panelNotice.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }
}
