using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Boots the game: fixes the frame rate at creation, builds the pools and asks for the saved data at start, and,
/// once the data is in memory, sets the first attempt up and works out how wide the visible world is.
/// </summary>
public class GameControl : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static GameControl? _instance;
    public static GameControl instance { get => _instance!; set => _instance = value; }

    /// <summary>Width of the world the camera shows, 9 to 11 units; the scene's value serves the first set-up only.</summary>
    public int sceneWidth = 9;
    /// <summary>x at which a level's first element begins.</summary>
    public int levelStartAt;
    /// <summary>True inside the authoring editor, where the frame rate is fixed at 90.</summary>
    public bool isEditor;
    public Parallax ctrlParalax = null!;

    protected override void Awake()
    {
        instance = this;
        Application.targetFrameRate = TargetFrameRate(isEditor, Screen.refreshRate);
    }

    /// <summary>90 in the editor; otherwise the screen's own rate, but never below 60.</summary>
    public static int TargetFrameRate(bool editor, int refreshRate) => editor ? 90 : Math.Max(60, refreshRate);

    protected override void Start()
    {
        ObjectPooler.Instance.InitializeObjectPooler();
        DataControl.instance.InitializeDataControl();
    }

    /// <summary>Called by the save-data controller once both save records are in memory.</summary>
    public void BootUpGame()
    {
        SceneControl.instance.InitializeSceneControl();
        SceneControl.instance.SelectCharacter();
        UIGame.instance.LoadUIElements();
        // Computed after the first set-up on purpose: that set-up keeps the scene's width, every later one uses this.
        sceneWidth = SceneWidthFor(Screen.width, Screen.height);
        GetComponent<AdMediation>()!.InitializeAds(false);
    }

    /// <summary>
    /// Units across the view for a screen of the given pixels: width ÷ height × 15.5, cut to a whole number and kept
    /// within 9 to 11, so a 9:16 phone shows 9 and a tablet 11.
    /// </summary>
    public static int SceneWidthFor(int width, int height)
    {
        if (height <= 0) return 9;
        int units = (int)((float)width / height * 15.5f);
        return Math.Clamp(units, 9, 11);
    }

    public void ResetParallax(float camTop) => ctrlParalax.ResetParallax(camTop);

    /// <summary>Has a rewarded advertisement loading or loaded before the character select needs one.</summary>
    public void CheckRewardedAdState() => GetComponent<AdMediation>()!.CheckRewardedAd();
}
