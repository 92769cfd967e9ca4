using System.Collections;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The screen overlay: main menu, heads-up display, win panel with its counted tally, the fade that covers every
/// rebuild of the scene, the meters and counters, and the tutorial's lesson panels. The character select,
/// messages and options live in the other parts of this class.
/// </summary>
public partial class UIGame : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static UIGame? _instance;
    public static UIGame instance { get => _instance!; set => _instance = value; }

    public Animator UIAnim = null!;
    public GameObject panelMainMenu = null!;
    public GameObject panelGame = null!;
    public GameObject panelWin = null!;
    public GameObject panelDie = null!;
    public GameObject panelFade = null!;
    public GameObject panelCharSelect = null!;
    public GameObject panelTutorial = null!;
    public GameObject panelTutorialB = null!;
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
    public GameObject optionsMenu = null!;
    public Image soundOnOff = null!;
    public Sprite[] soundOnOffSprites = [];
    public Tutorial tootor = null!;
    public bool ignorTouch;
    public Image unlockedChar = null!;
    public Text messageTxt = null!;
    public GameObject messageObj = null!;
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
        panelMainMenu.SetActive(true);
        panelGame.SetActive(false);
        panelWin.SetActive(false);
        panelDie.SetActive(false);
        panelFade.SetActive(true);
        txtTutorial.text = TextTapToJump;
        panelCharSelect.SetActive(false);
        UIAnim.Play("UIFadeIn", 0, 0f);
        optionsMenu.SetActive(false);
        // A reset ends any pause; the notice, once up, stays until it is answered.
        runPaused = false;
        optionsFromPause = false;
        panelPause.SetActive(false);
        panelQuitConfirm.SetActive(false);
        panelResetConfirm.SetActive(false);

        var data = DataControl.instance.getMainData();
        startCoinCount = data.coins;
        txtWinTotalCoin.SetNumber(startCoinCount);
        panelTutorial.SetActive(false);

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
        panelTutorialB.SetActive(false);
        messageObj.SetActive(false);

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
        panelMainMenu.SetActive(false);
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
        panelWin.SetActive(false);
        panelGame.SetActive(false);
        panelDie.SetActive(false);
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
        panelWin.SetActive(true);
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

    // ---- the corn meter ----

    /// <summary>Points a full corn meter holds (a point for each banked corn and each stomped enemy).</summary>
    public int cornMeterPoints = 100;
    /// <summary>Corn a full meter banks once no corn-priced character is left to win.</summary>
    public int cornMeterBonus = 100;
    /// <summary>Points a second the meter fills by on the menu.</summary>
    public float cornMeterFillRate = 60f;
    /// <summary>Real seconds the meter stands full while its reward is shown.</summary>
    public float cornMeterFullPause = 1.4f;
    /// <summary>What the meter fills towards, under it: a character to win, or the bonus corn.</summary>
    public Text txtCornGoal = null!;
    public Sprite? cornBonusSprite;

    public const string CornGoalCharacterText = "Fill the cob for a free character";
    public const string CornGoalBonusPrefix = "Fill the cob for +";
    public const string CornGoalBonusSuffix = " corn";
    public const string CornWonCharacterText = "New character unlocked!";
    public const string CornWonBonusPrefix = "+";

    bool cornMeterStarted;
    RoutineHandle cornFill;

    /// <summary>
    /// With every menu: the meter shows what it showed last (at boot the saved progress, or nothing when a full
    /// meter waits in it), and once the menu has faded in it fills up to the saved progress.
    /// </summary>
    public void InitializeCornProgress()
    {
        cornFill.Stop();
        int saved = DataControl.instance.getMainData().progress;
        if (!cornMeterStarted)
        {
            cornMeterStarted = true;
            progressInt = saved < cornMeterPoints ? Math.Max(0, saved) : 0;
        }
        // A reset of the progress (starting over) empties the meter at once.
        if (progressInt > saved) progressInt = Math.Max(0, saved);
        var meter = cornMask.transform.parent;
        if (meter != null) meter.localScale = Vector3.One;
        ShowCornMeter();
        ShowCornGoal();
    }

    /// <summary>
    /// Moves the meter on by some points. At full the meter's points leave the saved progress and its reward is
    /// given (the next locked corn-priced character, or the bonus corn once all of them are owned), its presentation
    /// plays, and the meter starts again from empty.
    /// </summary>
    public void IncrementCornProgress(int pAmt) => AddCornPoints(pAmt, holdFull: false);

    /// <param name="holdFull">A meter that filled stays drawn full (while its reward is shown) until it is drawn again.</param>
    void AddCornPoints(int points, bool holdFull)
    {
        progressInt += points;
        bool filled = false;
        while (progressInt >= cornMeterPoints)
        {
            int won = DataControl.instance.FillCornMeter(cornMeterPoints, cornMeterBonus);
            progressInt -= cornMeterPoints;
            ShowCornReward(won);
            filled = true;
        }
        ShowCornMeter(full: filled && holdFull);
    }

    /// <summary>The meter filled up to the saved progress, a point at a time, standing still at each full meter.</summary>
    IEnumerator FillCornMeter()
    {
        float step = 0f;
        while (progressInt < DataControl.instance.getMainData().progress)
        {
            step += Time.unscaledDeltaTime * cornMeterFillRate;
            if (step < 1f)
            {
                yield return null;
                continue;
            }
            step -= 1f;
            if (progressInt + 1 >= cornMeterPoints)
            {
                AddCornPoints(1, holdFull: true);
                // The full meter and its reward stay in view a moment; then it starts again from what is left.
                yield return Wait.RealSeconds(cornMeterFullPause);
                ShowCornMeter();
                ShowCornGoal();
                step = 0f;
            }
            else IncrementCornProgress(1);
            yield return null;
        }
    }

    /// <summary>Play while the meter fills: whatever it still had to fill is filled, and its rewards given, at once.</summary>
    void FinishCornFill()
    {
        cornFill.Stop();
        int saved = DataControl.instance.getMainData().progress;
        if (saved > progressInt) IncrementCornProgress(saved - progressInt);
        ShowCornMeter();
        ShowCornGoal();
    }

    void ShowCornReward(int character)
    {
        if (character >= 0 && character < characterSprites.Length)
        {
            unlockedChar.sprite = characterSprites[character];
            txtCornGoal.text = CornWonCharacterText;
            // The new character waits in the grid: the characters button says so.
            charNotice.SetActive(true);
            RefreshCharacterSelectButtons();
        }
        else
        {
            if (cornBonusSprite != null) unlockedChar.sprite = cornBonusSprite;
            txtCornGoal.text = CornWonBonusPrefix + BonusText() + CornGoalBonusSuffix;
            UpdateCoins();
            startCoinCount = DataControl.instance.getMainData().coins;
            txtWinTotalCoin.SetNumber(startCoinCount);
        }
        UIAnim.Play("UICornProgress", 0, 0f);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.WinSound);
    }

    string BonusText() => cornMeterBonus.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the meter fills towards: the next character's portrait at its end, or the corn.</summary>
    void ShowCornGoal()
    {
        int next = DataControl.instance.NextCornMeterReward();
        if (next >= 0 && next < characterSprites.Length)
        {
            unlockedChar.sprite = characterSprites[next];
            txtCornGoal.text = CornGoalCharacterText;
        }
        else
        {
            if (cornBonusSprite != null) unlockedChar.sprite = cornBonusSprite;
            txtCornGoal.text = CornGoalBonusPrefix + BonusText() + CornGoalBonusSuffix;
        }
        unlockedChar.gameObject.SetActive(true);
    }

    /// <summary>
    /// The meter at the shown points: the mask slides right over the picture while the picture is moved back by as
    /// much, so it stays still on screen and is revealed from the left.
    /// </summary>
    void ShowCornMeter(bool full = false)
    {
        float s = cornMask.rect.width;
        progessSize = s;
        float f = full ? 1f : Math.Clamp(progressInt / (float)cornMeterPoints, 0f, 1f);
        var anchored = cornMask.anchoredPosition;
        maskPos = new Vector3(s * f - s, anchored.Y, 0f);
        cornPos.X = s - s * f;
        cornMask.anchoredPosition = new Vector2(maskPos.X, maskPos.Y);
        corn.anchoredPosition = new Vector2(cornPos.X, cornPos.Y);
    }

    // ---- the tutorial's lesson panels ----

    public void ShowTutorial()
    {
        ignorTouch = true;
        panelGame.SetActive(false);
        panelTutorial.SetActive(true);
        StartRoutine(InputDelay());
    }

    public void OpenEnemyTutorial()
    {
        ignorTouch = true;
        panelTutorialB.SetActive(true);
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
        panelTutorial.SetActive(false);
        panelGame.SetActive(true);
        tootor.StepTutorial();
        txtTutorial.text = TextTapToBounce;
    }

    public void CloseEnemyTutorial()
    {
        if (ignorTouch) return;
        panelTutorialB.SetActive(false);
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
        DressPlayer();
        RefreshCharacterSelectButtons();
        // From the options of a paused run the screen is covered at once, as the pause panel's menu does.
        if (fromPausedRun) CoverAndReset();
        else ResetGame();
    }
}
