using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Game;

/// <summary>
/// Practice: the level list reached from the main menu, with every level up to the highest one won, and the replay
/// of a won level. Choosing one sets it up behind the main menu, which says "Replay" over its number; Play runs it
/// as one attempt that banks nothing and leaves the saved progress as it is. When it ends (or the back key turns the
/// replay down on the menu) the game is set up for the saved level again and the list comes back at the replayed
/// level. Also the menu's count of attempts at the level it plays.
/// </summary>
public partial class UIGame
{
    public ScrollRect levelListScroll = null!;
    public RectTransform levelListContent = null!;
    public LevelListRow[] levelListRows = [];
    public GameObject levelListEmpty = null!;
    /// <summary>The main menu's line under the level: the attempts made at it so far.</summary>
    public Text txtCurrentAttempts = null!;
    /// <summary>Shown on the heads-up display while a replay is set up or runs.</summary>
    public GameObject replayMark = null!;
    /// <summary>The main menu's word before the level's number: "Level", or "Replay" for a replay.</summary>
    public Text txtMenuLevelLabel = null!;
    /// <summary>The win panel's total, which a replay does not add to.</summary>
    public GameObject winTotal = null!;

    public const string LevelsText = "Levels";
    public const string ReplayText = "Replay";
    public const string AttemptsPrefix = "Attempts ";
    public const string NothingWonText = "Win a level and it waits here to be played again.";

    /// <summary>The level a replay was chosen for, −1 when the main game is set up.</summary>
    public int replayLevel = -1;
    /// <summary>The replay's level is set up and its run has not started yet.</summary>
    bool _replayWaiting;
    public const string LevelText = "Level";
    /// <summary>The replay's run has started: the next set-up goes back to the main game.</summary>
    public bool replaying;
    /// <summary>After a replay ends, the list opens again at its level.</summary>
    int _reopenListAt = -1;
    /// <summary>The level the scene is set up for (a replay's or the saved one).</summary>
    public int playedLevel;
    /// <summary>Rows of the list: every level up to the highest won.</summary>
    public int levelListCount;
    float _menuRestSince = -1f;

    /// <summary>
    /// The set-up's level: a chosen replay's, else the saved level. Called by every set-up of the scene; the set-up
    /// after a replay's run returns to the saved level.
    /// </summary>
    public int LevelToSetUp(int savedLevel)
    {
        if (replaying)
        {
            _reopenListAt = replayLevel;
            replaying = false;
            replayLevel = -1;
        }
        playedLevel = replayLevel >= 0 ? replayLevel : savedLevel;
        _replayWaiting = replayLevel >= 0;
        return playedLevel;
    }

    /// <summary>The end of the set-up's interface: the menu's attempts, the replay's labels, the list again after a replay.</summary>
    void ShowPracticeState()
    {
        txtCurrentAttempts.SetNumber(LevelRecords.instance.Get(playedLevel).attempts, AttemptsPrefix);
        replayMark.SetActive(_replayWaiting);
        winTotal.SetActive(!_replayWaiting);
        txtMenuLevelLabel.text = _replayWaiting ? ReplayText : LevelText;
        if (_replayWaiting)
        {
            txtCurrentLevelMain.SetNumber(playedLevel + 1);
            startLevel.SetNumber(playedLevel + 1);
            endLevel.SetNumber(playedLevel + 2);
        }
        else if (_reopenListAt >= 0)
        {
            int at = _reopenListAt;
            _reopenListAt = -1;
            OpenLevelList(at);
        }
    }

    /// <summary>A run starts: one more attempt at its level.</summary>
    void CountAttempt()
    {
        LevelRecords.instance.CountAttempt(playedLevel);
        _replayWaiting = false;
        if (replayLevel >= 0) replaying = true;
    }

    /// <summary>The back key on a replay's menu: the saved level is set up again and the list comes back.</summary>
    public void CancelReplay()
    {
        if (replayLevel < 0 || replaying) return;
        _reopenListAt = replayLevel;
        replayLevel = -1;
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        ResetGame();
    }

    /// <summary>
    /// Whether the goal's win goes into the saved progress: not for a replay, which only notes the win in the
    /// level's record. The main game's win is noted there too.
    /// </summary>
    public bool BankWin()
    {
        LevelRecords.instance.RecordWin(playedLevel, levelCoinCount);
        return !replaying;
    }

    public const string WonText = "Won";
    public const string NotWonText = "Not won";

    /// <summary>Writes changed records once the main menu has stood untouched a moment; a quick retry writes nothing.</summary>
    void SaveRecordsAtRest()
    {
        bool atRest = panelMainMenu.activeSelf && !panelFade.activeSelf && !SceneControl.instance.ctrlPlayer.isAlive;
        if (!atRest)
        {
            _menuRestSince = -1f;
            return;
        }
        if (_menuRestSince < 0f) _menuRestSince = Time.unscaledTime;
        else if (Time.unscaledTime - _menuRestSince >= GameTuning.recordsSaveDelay) LevelRecords.instance.SaveIfChanged();
    }
}

/// <summary>One row of the level list, pointing at the labels it shows a level with.</summary>
public sealed class LevelListRow : Behaviour
{
    public Button button = null!;
    public Text number = null!;
    public Text attempts = null!;
    public Text won = null!;
    public Text corn = null!;
    public GameObject cornIcon = null!;
    /// <summary>The level shown, −1 for none; the list sets its labels only when this changes.</summary>
    public int shownLevel = -1;

    public RectTransform rectTransform => GetComponent<RectTransform>()!;

    /// <summary>The row's press: its level is replayed.</summary>
    public void Press()
    {
        if (shownLevel >= 0) UIGame.instance.ChooseReplay(shownLevel);
    }
}

/// <summary>The level list's own frame work: the rows follow the list after it scrolled (the interface moves it first).</summary>
public sealed class LevelListView : Behaviour
{
    protected override void Update() => UIGame.instance.LayOutLevelList();
}
