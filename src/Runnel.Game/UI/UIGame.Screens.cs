using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The screens over the run, each a type of its own (see <see cref="UIScreen"/>), and the stack the back key pops.
/// The panels keep the names the interface is built and tested with; the buttons call the screens through the
/// entry points below.
/// </summary>
public partial class UIGame
{
    /// <summary>The open screens, the topmost last.</summary>
    public readonly ScreenStack screens = new();
    public readonly MainMenuScreen mainMenu;
    public readonly CharacterSelectScreen characterSelect;
    public readonly LevelListScreen levelList;
    public readonly OptionsScreen options;
    public readonly PauseScreen pause;
    public readonly WinScreen win;
    public readonly DeathScreen death;
    public readonly LessonScreen lesson;
    public readonly LessonScreen enemyLesson;
    public readonly MessageScreen message;
    public readonly QuitQuestion quitQuestion;
    public readonly ResetQuestion resetQuestion;
    public readonly NoticeScreen notice;

    public UIGame()
    {
        mainMenu = new(this);
        characterSelect = new(this);
        levelList = new(this);
        options = new(this);
        pause = new(this);
        win = new(this);
        death = new(this);
        lesson = new(this);
        enemyLesson = new(this);
        message = new(this);
        quitQuestion = new(this);
        resetQuestion = new(this);
        notice = new(this);
    }

    public GameObject panelMainMenu { get => mainMenu.panel; set => mainMenu.panel = value; }
    public GameObject panelCharSelect { get => characterSelect.panel; set => characterSelect.panel = value; }
    public GameObject panelLevelList { get => levelList.panel; set => levelList.panel = value; }
    public GameObject optionsMenu { get => options.panel; set => options.panel = value; }
    public GameObject panelPause { get => pause.panel; set => pause.panel = value; }
    public GameObject panelWin { get => win.panel; set => win.panel = value; }
    public GameObject panelDie { get => death.panel; set => death.panel = value; }
    public GameObject panelTutorial { get => lesson.panel; set => lesson.panel = value; }
    public GameObject panelTutorialB { get => enemyLesson.panel; set => enemyLesson.panel = value; }
    public GameObject messageObj { get => message.panel; set => message.panel = value; }
    public GameObject panelQuitConfirm { get => quitQuestion.panel; set => quitQuestion.panel = value; }
    public GameObject panelResetConfirm { get => resetQuestion.panel; set => resetQuestion.panel = value; }
    public GameObject panelNotice { get => notice.panel; set => notice.panel = value; }

    /// <summary>
    /// Esc, or the gamepad's B or Start: the topmost screen goes back (see each screen's Back), and with none open a
    /// run pauses. Nothing while a fade or an advertisement covers the screen; the promotion on screen closes as its
    /// skip does, asking nothing.
    /// </summary>
    public void Back()
    {
        if (panelFade.activeSelf) return;
        if (scene.ads is HouseAdService { isShowing: true } house)
        {
            house.Back();
            return;
        }
        if (GameControl.instance.GetComponent<AdMediation>()?.rewardedAd?.adState == AdState.Showing) return;
        if (!screens.Back()) PauseRun(atOnce: false);
    }

    // ---- the buttons' entry points ----

    public void OpenCharacterSelect() => characterSelect.Open();
    public void CloseCharacterSelect() => characterSelect.Close();
    public void ButtonSelectChar(int character) => characterSelect.Select(character);
    public void RefreshCharacterSelectButtons() => characterSelect.Refresh();
    public void PurchaseToUnlockConfirm() => characterSelect.ConfirmPurchase();
    public void RewardedAdFinished(bool reward) => characterSelect.RewardedAdFinished(reward);
    public void MessageNotEnoughMoney() => message.Open(NotEnoughCornText, confirm: false);
    public void CloseMessage() => message.Close();

    public void OpenLevelList() => levelList.Open(-1);
    public void OpenLevelList(int showLevel) => levelList.Open(showLevel);
    public void CloseLevelList() => levelList.Close();
    public void ChooseReplay(int level) => levelList.Choose(level);
    public void LayOutLevelList() => levelList.LayOut();

    public void OpenOptions() => options.Open();
    public void CloseOptions() => options.Close();
    public void SwitchSound() => options.SwitchSound();
    public void VolumeUp() => options.ChangeVolume(VolumeStep);
    public void VolumeDown() => options.ChangeVolume(-VolumeStep);

    public void AskToResetProgress() => resetQuestion.Open();
    public void ConfirmResetProgress() => resetQuestion.Confirm();
    public void CancelResetProgress() => resetQuestion.Cancel();

    public void AskToQuit() => quitQuestion.Open();
    public void ConfirmQuit() => quitQuestion.Confirm();
    public void CancelQuit() => quitQuestion.Cancel();

    public void CloseNotice() => notice.Close();
}
