using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Runs one attempt at a level: sets it up (again after every death or win), starts the run, and turns the
/// character's deaths and the goal into their consequences. Also the tutorial's switches and forced moves.
/// </summary>
public class SceneControl : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static SceneControl? _instance;
    public static SceneControl instance { get => _instance!; set => _instance = value; }

    public CameraControl ctrlCam = null!;
    public LevelObjectControl ctrlLevObj = null!;
    public PlayerControl ctrlPlayer = null!;

    // True from the start of a run until its win is banked: a second goal contact must not bank it again.
    bool gameStarted;

    protected override void Awake()
    {
        instance = this;
    }

    public void InitializeSceneControl()
    {
        ctrlLevObj.InitializeObjects();
        CoinControl.instance.ResetCoins();
        // A replay from the level list sets its own level up; the saved progress stays as it is.
        ctrlLevObj.InitializeLevel(UIGame.instance.LevelToSetUp(DataControl.instance.getMainData().currentLevel));
        ctrlCam.SetLevelEnd(ctrlLevObj.levelEndPos);
        ctrlPlayer.InitializePlayer();
        ctrlCam.InitializeCamera();
        GameControl.instance.ResetParallax(ctrlCam.GetCamWorldTop());
        UIGame.instance.InitializeUI();
        // Every attempt starts from the same physics: the world is built again from this set-up alone.
        Physics2D.Rebuild();
    }

    public void StartGame()
    {
        gameStarted = true;
        ctrlLevObj.StartLevel();
        CoinControl.instance.StartBobbing();
        ctrlPlayer.StartPlayer();
        ctrlCam.StartFollow();
        // The lessons' level has no random enemies while the lessons run, however the lessons were armed again.
        bool lessons = Tutorial.DueNow(PlayerPrefs);
        ctrlLevObj.autoGenEnemies = !lessons;
        if (lessons)
        {
            // A first-time player only runs until the tutorial hands the controls over.
            DisableInput();
            ctrlLevObj.PlaceTutorialEnemy();
        }
        else
        {
            // Every control, whatever an earlier attempt's lessons had switched off when it ended.
            EnableInput();
            EnableDive();
        }
    }

    public void Die()
    {
        ctrlCam.CamShake(Composition.GameTuning.deathShake);
        ctrlCam.StopFollow();
        ctrlPlayer.Die();
        UIGame.instance.ShowDiePanel();
    }

    public void DieNoSlowDown()
    {
        ctrlCam.CamShake(Composition.GameTuning.deathShake);
        ctrlCam.StopFollow();
        ctrlPlayer.DieNoSlowDown();
        UIGame.instance.ShowDiePanel();
    }

    public void Drown()
    {
        ctrlCam.CamShake(Composition.GameTuning.deathShake);
        ctrlCam.StopFollow();
        ctrlPlayer.Drown();
        UIGame.instance.ShowDiePanel();
    }

    public void GoalReached()
    {
        ctrlPlayer.StopPlayer();
        ctrlCam.StopFollow();
        WinLevel();
    }

    public void WinLevel()
    {
        if (!gameStarted) return;
        try
        {
            // A replay only notes the win in its level's record.
            if (UIGame.instance.BankWin()) DataControl.instance.WinLevel(UIGame.instance.levelCoinCount, UIGame.instance.enemyKilled);
        }
        catch (Exception e)
        {
            // The win is already in memory and is written with the next save; the goal must still play out,
            // or the player would be left standing at the flag with no way on.
            Debug.Log("The win could not be saved: " + e.Message);
        }
        gameStarted = false;
        ctrlLevObj.StartLevelWin();
    }

    public void EndLevelWin()
    {
        UIGame.instance.ShowWinPanel();
        ctrlLevObj.EndLevelWin();
    }

    public void ResetGame()
    {
        Time.timeScale = 1f;
        ObjectPooler.Instance.ResetObjectPooler();
        InitializeSceneControl();
    }

    public void ForceJump() => ctrlPlayer.Jump();

    public void ForceBounce() => ctrlPlayer.Dive();

    public void EnableInput() => ctrlPlayer.disableInput = false;

    public void DisableInput()
    {
        ctrlPlayer.disableInput = true;
        ctrlPlayer.disableDiving = true;
    }

    public void EnableDive() => ctrlPlayer.disableDiving = false;

    public void ShakeCam(float shakeAmount) => ctrlCam.CamShake(shakeAmount);

    public void SelectCharacter() => ctrlPlayer.SetPlayerSprites();
}
