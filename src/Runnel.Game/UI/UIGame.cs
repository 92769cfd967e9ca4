using System.Collections;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The interface over the run: the heads-up display, the flow from the menu into a run and out of it (the win
/// panel with its counted tally, the death, the fade that covers every rebuild of the scene), the meters and
/// counters, and the tutorial's lessons. Each screen is a type of its own on <see cref="screens"/> (see
/// UIGame.Screens.cs); the other parts of this class keep the corn meter, the pause, practice, the assist and the
/// widgets and words the screens show.
/// </summary>
public partial class UIGame : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static UIGame? _instance;
    public static UIGame instance { get => _instance!; set => _instance = value; }

    public Animator UIAnim = null!;
    public GameObject panelGame = null!;
    public GameObject panelFade = null!;
    public GameObject charSelectHighlight = null!;
    /// <summary>0 until the first reset is asked for, −1 from then on; a fade-out's end resets the scene only at −1.</summary>
    public int UIPhase;
    public RectTransform progressMeter = null!;
    public Vector3 progressMeterStart;
    public Text startLevel = null!;
    public Text endLevel = null!;
    public Text txtCoins = null!;
    public Text txtWinLevelCoin = null!;
    public Text txtWinTotalCoin = null!;
    public Text txtMainTotalCoin = null!;
    public Text txtEnemyTxt = null!;
    public Text txtSoundSetting = null!;
    public Text txtTutorial = null!;
    public Text txtCurrentLevelMain = null!;
    public Button[] btnCharacterSelect = [];
    public Sprite[] characterSprites = [];
    public Text[] charCost = [];
    public int rewardedAdInt;
    public string rewardedAdString = "";
    public int tempCoinCount;
    public int levelCoinCount;
    public int startCoinCount;
    /// <summary>The win tally's phase: −1 idle, 1 counting corn, 2 counting enemies.</summary>
    public int updataPhase;
    public float step;
    public GameObject btnRestart = null!;
    public int enemyKilled;
    public int enemyCounter;
    public int cornCounter;
    public GameObject charNotice = null!;
    public float progessSize;
    public Vector3 maskPos;
    public Vector3 cornPos;
    public RectTransform cornMask = null!;
    public RectTransform corn = null!;
    public int progressInt;
    public Image soundOnOff = null!;
    public Sprite[] soundOnOffSprites = [];
    public Tutorial tootor = null!;
    public bool ignorTouch;
    public Image unlockedChar = null!;
    public Text messageTxt = null!;
    public GameObject messageConfirmObj = null!;
    public int cheatCodeInt;
    public int thisLevel;

    public const string TextTapToJump = "Tap anywhere to jump";
    public const string TextTapToBounce = "While jumping, tap anywhere to bounce";
    public const string TextJumpOnEnemies = "Jump on enemies";

    protected override void Awake()
    {
        instance = this;
        ApplyStoredGameSpeed();
    }

    // ---- screens and the way back to the menu ----

    public void InitializeUI()
    {
        cheatCodeInt = 0;
        // Every screen closes (a reset ends any pause) but the notice, which stays until it is answered.
        screens.CloseForReset();
        mainMenu.Show();
        panelGame.SetActive(false);
        panelFade.SetActive(true);
        txtTutorial.text = TextTapToJump;
        UIAnim.Play("UIFadeIn", 0, 0f);

        var data = DataControl.instance.getMainData();
        startCoinCount = data.coins;
        txtWinTotalCoin.SetNumber(startCoinCount);

        progressMeterStart = new Vector3(-progressMeter.rect.width, 0f, 0f);
        progressMeter.transform.localPosition = progressMeterStart;

        thisLevel = data.currentLevel;
        startLevel.SetNumber(data.currentLevel + 1);
        endLevel.SetNumber(thisLevel + 2);
        txtCurrentLevelMain.SetNumber(data.currentLevel + 1);

        UpdateCoins();
        levelCoinCount = 0;
        updataPhase = -1;
        enemyKilled = 0;
        enemyCounter = 0;
        cornCounter = 0;
        tootor.ResetTutorial();

        if (PlayerPrefs.HasKey(PreferenceKeys.CanBuy)) charNotice.SetActive(PlayerPrefs.GetInt(PreferenceKeys.CanBuy) == 1);
        else
        {
            PlayerPrefs.SetInt(PreferenceKeys.CanBuy, 0);
            charNotice.SetActive(false);
        }
        InitializeCornProgress();
        // A save that failed during the run is said when the menu is back.
        ShowSaveFailureNotice();
        ShowPracticeState();
    }

    public void StartGame()
    {
        FinishCornFill();
        mainMenu.Hide();
        panelGame.SetActive(true);
        CountAttempt();
        SceneControl.instance.StartGame();
    }

    /// <summary>A death: nothing is banked; after a second of game time the scene is rebuilt.</summary>
    public void ShowDiePanel()
    {
        enemyKilled = 0;
        ShowAttemptProgress();
        StartRoutine(WaitForRestart());
    }

    IEnumerator WaitForRestart()
    {
        // Game time, so the slow motion of a death stretches the wait.
        yield return Wait.Seconds(1f);
        ResetGame();
    }

    public void ResetGame()
    {
        panelFade.SetActive(true);
        win.Hide();
        panelGame.SetActive(false);
        death.Hide();
        UIAnim.Play("UIFadeOut", 0, 0f);
        UIPhase = -1;
    }

    /// <summary>End of the fade-out: the screen is covered, so the scene can be rebuilt behind it.</summary>
    public void FadeOutComplete()
    {
        if (UIPhase == -1) SceneControl.instance.ResetGame();
    }

    public void FadeInComplete()
    {
        panelFade.SetActive(false);
        // The menu is in view: the corn meter fills with what the last level banked.
        if (panelMainMenu.activeSelf && progressInt < DataControl.instance.getMainData().progress)
            cornFill = StartRoutine(FillCornMeter());
    }

    public void ChangeToFinalLevel()
    {
        DataControl.instance.SelectFinalLevel();
        ResetGame();
    }

    // ---- the win panel and its tally ----

    /// <summary>The win panel's heading, "Level 3 complete".</summary>
    public Text txtWinHeading = null!;
    public const string LevelPrefix = "Level ";
    public const string CompleteSuffix = " complete";
    public const string NextLevelText = "Next level";

    public void ShowWinPanel()
    {
        ShowWinHeading(thisLevel + 1);
        btnRestart.SetActive(false);
        txtEnemyTxt.SetNumber(0, "x ");
        txtWinLevelCoin.SetNumber(0, "x ");
        UIAnim.Play("UIWin", 0, 0f);
        win.Show();
        panelGame.SetActive(false);
        // The attempt is banked already; the tally counts from the total before it up to the new one.
        tempCoinCount = startCoinCount;
        txtWinTotalCoin.SetNumber(startCoinCount);
    }

    // Built on the stack: the panel comes up in a frame of the run, which allocates nothing.
    void ShowWinHeading(int level)
    {
        Span<char> buffer = stackalloc char[LevelPrefix.Length + 11 + CompleteSuffix.Length];
        LevelPrefix.AsSpan().CopyTo(buffer);
        level.TryFormat(buffer[LevelPrefix.Length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        int n = LevelPrefix.Length + written;
        CompleteSuffix.AsSpan().CopyTo(buffer[n..]);
        txtWinHeading.SetText(buffer[..(n + CompleteSuffix.Length)]);
    }

    public void WinPanelEntryFinished()
    {
        if (levelCoinCount > 0)
        {
            if (updataPhase == -1) updataPhase = 1;
        }
        else if (enemyKilled > 0) StartRoutine(CounterPause());
        else EndEnemyThing();
    }

    public void StartCoinUpdateOnWin()
    {
        if (updataPhase == -1) updataPhase = 1;
    }

    public void EndCollectCoinsOnWin() => StartRoutine(CounterPause());

    public void StartEnemyCounter() => StartRoutine(CounterPause());

    public void ShowEnemyPanelFinished() => updataPhase = 2;

    public void EndEnemyThing() => btnRestart.SetActive(true);

    IEnumerator CounterPause()
    {
        yield return Wait.Seconds(0.3f);
        updataPhase = 2;
    }

    protected override void Update()
    {
        SaveRecordsAtRest();
        ShowSpeedMark();
        if (updataPhase == 1) CountCorn();
        else if (updataPhase == 2) CountEnemies();
    }

    // One corn per tick, a tick at most every 1/40 s of game time and at most once a frame.
    void CountCorn()
    {
        step += Time.deltaTime * 40f;
        if (step < 1f) return;
        if (cornCounter >= levelCoinCount)
        {
            updataPhase = -1;
            StartRoutine(CounterPause());
            step = 0f;
            return;
        }
        cornCounter += 1;
        tempCoinCount += 1;
        txtWinTotalCoin.SetNumber(tempCoinCount);
        txtWinLevelCoin.SetNumber(cornCounter, "x ");
        step = 0f;
        SoundManager.instance.PlayOneShot(Composition.SoundNames.CoinCollect);
    }

    // One enemy, worth ten corn, per tick, a tick at most every 1/10 s of game time.
    void CountEnemies()
    {
        step += Time.deltaTime * 10f;
        if (step < 1f) return;
        if (enemyCounter >= enemyKilled)
        {
            updataPhase = -1;
            EndEnemyThing();
            step = 0f;
            return;
        }
        enemyCounter += 1;
        txtEnemyTxt.SetNumber(enemyCounter, "x ");
        tempCoinCount += 10;
        txtWinTotalCoin.SetNumber(tempCoinCount);
        step = 0f;
        SoundManager.instance.PlayOneShot(Composition.SoundNames.CoinCollect);
    }

    public void CheatCode() { }

    public void SetDevText(string devt) { }

    // ---- meters and counters ----

    public void AdCoinInLevel()
    {
        UIAnim.Play("UICoinCollect", 0, 0f);
        tempCoinCount += 1;
        levelCoinCount += 1;
        txtCoins.SetNumber(levelCoinCount);
    }

    public void EnemyKilled() => enemyKilled += 1;

    public void UpdateCoins()
    {
        int coins = DataControl.instance.getMainData().coins;
        tempCoinCount = coins;
        txtMainTotalCoin.SetNumber(coins, "x ");
        txtCoins.SetNumber(0);
    }

    /// <summary>Slides the level's progress bar in: at 0 it lies one width to the left, at 1 it is fully in.</summary>
    public void UpdateProgressMeter(float percentToTarget)
    {
        // Not a number (a level end of 0) counts as no progress.
        float t = percentToTarget > 0f ? MathF.Min(percentToTarget, 1f) : 0f;
        progressMeter.transform.localPosition = progressMeterStart + (Vector3.Zero - progressMeterStart) * t;
    }

    // ---- the tutorial's lesson panels ----

    public void ShowTutorial()
    {
        ignorTouch = true;
        panelGame.SetActive(false);
        lesson.Show();
        StartRoutine(InputDelay());
    }

    public void OpenEnemyTutorial()
    {
        ignorTouch = true;
        enemyLesson.Show();
        panelGame.SetActive(false);
        StartRoutine(InputDelay());
    }

    IEnumerator InputDelay()
    {
        // Real time: the lesson holds the game's time still, and a tap made as the panel opened must not close it.
        yield return Wait.RealSeconds(0.25f);
        ignorTouch = false;
    }

    public void CloseTutorial()
    {
        if (ignorTouch) return;
        lesson.Hide();
        panelGame.SetActive(true);
        tootor.StepTutorial();
        txtTutorial.text = TextTapToBounce;
    }

    public void CloseEnemyTutorial()
    {
        if (ignorTouch) return;
        enemyLesson.Hide();
        panelGame.SetActive(true);
        SceneControl.instance.EnableInput();
        SceneControl.instance.EnableDive();
        SceneControl.instance.ctrlPlayer.Jump();
        Time.timeScale = 1f;
    }

    /// <summary>Starts the game over from nothing: the tutorial armed again and the progress of a new game.</summary>
    public void ResetTutorial()
    {
        bool fromPausedRun = runPaused;
        if (fromPausedRun) LeavePausedRun();
        PlayerPrefs.SetInt(PreferenceKeys.Tutorial, 0);
        PlayerPrefs.SetInt(PreferenceKeys.StruckByEnemy, 0);
        PlayerPrefs.SetInt(PreferenceKeys.CanBuy, 0);
        DataControl.instance.ResetMainData();
        // The character worn until now may be locked again: the runner and the grid show the first one from here on.
        CharacterSelectScreen.DressPlayer();
        characterSelect.Refresh();
        // From the options of a paused run the screen is covered at once, as the pause panel's menu does.
        if (fromPausedRun) CoverAndReset();
        else ResetGame();
    }
}
