/*
 * Holds bare references and no logic: nothing here assigns or checks them, so whoever builds the
 * object must fill it before handing it on.
 */
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>What the composition made, for the host and the tests to reach without searching the scene.</summary>
public sealed class GameSceneParts
{
    /// <summary>
    /// The null! only silences the compiler's nullable warning; the field really is null until
    /// assigned, and using it earlier throws.
    /// </summary>
    public GameControl gameControl = null!;
    public AdMediation adMediation = null!;
    public SceneControl sceneControl = null!;
    public DataControl dataControl = null!;
    public SoundManager soundManager = null!;
    public ObjectPooler objectPooler = null!;
    public DevStuff devStuff = null!;
    public ScreenCaptureScript screenCapture = null!;
    public LevelObjectControl levelObjectControl = null!;
    public CoinControl coinControl = null!;
    public Camera camera = null!;
    public CameraControl cameraControl = null!;
    public Parallax parallax = null!;
    public GameObject water = null!;
    public PlayerControl player = null!;
    public Animator playerAnimator = null!;
    public PlayerSpriteControl playerSprites = null!;
    public DeadPlayer deadPlayer = null!;
    public RigFile rig = null!;
    public Canvas canvas = null!;
    public UIGame ui = null!;
    public Tutorial tutorial = null!;
    public GameObject jumpPrompt = null!, bouncePrompt = null!;
    /// <summary>
    /// Starts empty rather than null, so looping over it before it is assigned runs zero times.
    /// </summary>
    public CharacterButtonBinding[] characterBindings = [];
    /// <summary>
    /// Declared nullable, so readers must allow for there being no button.
    /// </summary>
    public Button? quitButton;
    public PauseControl pauseControl = null!;
    public LevelRecords levelRecords = null!;
}
