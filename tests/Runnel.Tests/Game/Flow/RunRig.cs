using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game.Flow;

/// <summary>
/// A scene with the run's controllers and the few objects they drive: the game and scene controllers, the real
/// save data, a camera with its background and foreground, a backdrop of three layers, the overlay with its panels,
/// labels and fade animations, and the tutorial with three zones along the track. The character is a body that
/// the test moves. The level streamer, character, pools, coins, sound and ads are stand-ins that do nothing.
/// </summary>
public sealed class RunRig : IDisposable
{
    public readonly TempScene temp;
    public Scene scene => temp.scene;
    public HeadlessHost host => temp.host;

    public readonly GameControl game;
    public readonly SceneControl control;
    public readonly DataControl data;
    public readonly LevelObjectControl lev;
    public readonly PlayerControl player;
    public readonly Rigidbody2D body;
    public readonly Runnel.Engine.Camera camera;
    public readonly CameraControl cam;
    public readonly SpriteRenderer background;
    public readonly Transform foreground;
    public readonly Parallax parallax;
    public readonly SpriteRenderer[] layers;
    public readonly UIGame ui;
    public readonly Tutorial tutorial;
    public readonly GameObject[] zones;

    /// <summary>The tutorial zones' x along the track.</summary>
    public static readonly float[] ZoneX = [4f, 8f, 12f];

    /// <summary>Frame time of the host; fades last <see cref="FadeTime"/> of real time.</summary>
    public const float FadeTime = 0.5f;

    public RunRig(int width = 1080, int height = 1920, int sceneWidth = 9, MainData? saved = null)
    {
        temp = new TempScene(width: width, height: height);
        Directory.CreateDirectory(temp.dataDirectory);
        if (saved != null)
        {
            using var f = File.Create(Path.Combine(temp.dataDirectory, "MainData.dat"));
            NrbfWriter.WriteObject(f, saved, Runnel.Game.GameIdentity.RecordLibrary);
        }

        var gameGo = scene.CreateObject("GameControl");
        game = gameGo.AddComponent<GameControl>();
        game.sceneWidth = sceneWidth;
        gameGo.AddComponent<AdMediation>();
        data = scene.CreateObject("DataControl").AddComponent<DataControl>();
        ObjectPooler.Instance = scene.CreateObject("Pools").AddComponent<ObjectPooler>();
        CoinControl.instance = scene.CreateObject("Coins").AddComponent<CoinControl>();
        SoundManager.instance = scene.CreateObject("Sound").AddComponent<SoundManager>();
        lev = scene.CreateObject("Level").AddComponent<LevelObjectControl>();
        lev.currentPos = 30;
        lev.levelEndPos = 100;

        var playerGo = scene.CreateObject("Player");
        playerGo.tag = "Player";
        playerGo.transform.position = new Vector3(0f, 0.8f, 0f);
        body = playerGo.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.freezeRotation = true;
        playerGo.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 1f);
        player = playerGo.AddComponent<PlayerControl>();

        // The camera is made before the backdrop, so the layers see this frame's camera.
        var camGo = scene.CreateObject("Camera");
        camera = camGo.AddComponent<Runnel.Engine.Camera>();
        cam = camGo.AddComponent<CameraControl>();
        cam.cam = camera;
        cam.camTransform = camGo.transform;
        cam.scriptLevelObjectCtrl = lev;
        cam.camTarget = playerGo.transform;
        cam.camOffset = GameTuning.camOffset;
        cam.smoothTime = GameTuning.camSmoothTime;
        cam.dampingSpeed = GameTuning.camDampingSpeed;
        cam.shakeMagnitude = GameTuning.camShakeMagnitude;
        var bgGo = scene.CreateObject("Sky", camGo.transform);
        bgGo.transform.localPosition = new Vector3(0f, 0f, 20f);
        background = bgGo.AddComponent<SpriteRenderer>();
        background.sprite = Sprite("sky", 1f, 2f);
        foreground = scene.CreateObject("Foreground").transform;
        foreground.position = new Vector3(-3f, -2f, -1f);
        cam.backgroundSprite = bgGo.transform;
        cam.foreGround = foreground;

        var backdrop = scene.CreateObject("Backdrop");
        parallax = backdrop.AddComponent<Parallax>();
        parallax.camTransform = camGo.transform;
        layers =
        [
            Layer("Hills", Sprite("hills", 4f, 3f), SpriteDrawMode.Tiled, new Vector3(0f, 1f, 5f)),
            Layer("Clouds", Sprite("clouds", 30f, 6f), SpriteDrawMode.Tiled, new Vector3(0f, 9f, 6f)),
            Layer("Sun", Sprite("sun", 2f, 2f), SpriteDrawMode.Simple, new Vector3(0f, 10f, 7f)),
        ];
        parallax.backgrounds = [layers[0].transform, layers[1].transform, layers[2].transform];
        parallax.paralaxSpeed = [0f, 1f, 0.5f];
        parallax.waterSlosher = scene.CreateObject("Water", backdrop.transform).transform;
        game.ctrlParalax = parallax;

        var tutorialGo = scene.CreateObject("Tutorial");
        tutorial = tutorialGo.AddComponent<Tutorial>();
        tutorial.jump = scene.CreateObject("JumpPrompt");
        tutorial.bounce = scene.CreateObject("BouncePrompt");
        zones = new GameObject[ZoneX.Length];
        for (int i = 0; i < zones.Length; i++)
        {
            var z = scene.CreateObject("Zone" + i);
            z.transform.position = new Vector3(ZoneX[i], 1f, 0f);
            var box = z.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.5f, 6f);
            box.isTrigger = true;
            z.AddComponent<TutorialCollider>().tootor = tutorial;
            zones[i] = z;
        }
        tutorial.tutorialColliders = zones;

        ui = BuildOverlay(tutorial);

        control = scene.CreateObject("SceneControl").AddComponent<SceneControl>();
        control.ctrlCam = cam;
        control.ctrlLevObj = lev;
        control.ctrlPlayer = player;
    }

    UIGame BuildOverlay(Tutorial tutorial)
    {
        var canvasGo = scene.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;
        var u = canvasGo.AddComponent<UIGame>();
        u.panelMainMenu = Panel("MainMenu", root);
        u.panelGame = Panel("Game", root);
        u.panelWin = Panel("Win", root);
        u.panelDie = Panel("Die", root);
        u.panelFade = Panel("Fade", root);
        u.panelCharSelect = Panel("CharSelect", root);
        u.panelTutorial = Panel("Tutorial", root);
        u.panelTutorialB = Panel("TutorialB", root);
        u.optionsMenu = Panel("Options", root);
        u.messageObj = Panel("Message", root);
        u.charNotice = Panel("CharNotice", u.panelMainMenu.transform);
        u.btnRestart = Panel("Restart", u.panelWin.transform);
        u.startLevel = Label("StartLevel", u.panelGame.transform);
        u.endLevel = Label("EndLevel", u.panelGame.transform);
        u.txtCoins = Label("Coins", u.panelGame.transform);
        u.txtWinLevelCoin = Label("WinLevelCoin", u.panelWin.transform);
        u.txtWinTotalCoin = Label("WinTotalCoin", u.panelWin.transform);
        u.txtEnemyTxt = Label("WinEnemies", u.panelWin.transform);
        u.txtMainTotalCoin = Label("MainTotal", u.panelMainMenu.transform);
        u.txtCurrentLevelMain = Label("MainLevel", u.panelMainMenu.transform);
        u.txtTutorial = Label("TutorialText", u.panelTutorial.transform);
        u.txtSoundSetting = Label("SoundSetting", u.optionsMenu.transform);
        u.messageTxt = Label("MessageText", u.messageObj.transform);
        u.progressMeter = Element("ProgressBar", u.panelGame.transform, new Vector2(400f, 40f));
        u.cornMask = Element("CornMask", u.panelWin.transform, new Vector2(200f, 200f));
        u.cornMask.anchoredPosition = new Vector2(0f, 30f);
        u.corn = Element("Corn", u.cornMask.transform, new Vector2(200f, 200f));
        u.unlockedChar = scene.CreateObject("Unlocked", u.panelWin.transform).AddComponent<Image>();
        u.tootor = tutorial;

        // The fades run in real time, as an overlay's animations do, so a slowed death does not slow them too.
        u.UIAnim = canvasGo.AddComponent<Animator>();
        u.UIAnim.updateMode = AnimatorUpdateMode.UnscaledTime;
        u.UIAnim.AddState("UIFadeIn", new AnimationClip("UIFadeIn", FadeTime).Event(FadeTime, u.FadeInComplete));
        u.UIAnim.AddState("UIFadeOut", new AnimationClip("UIFadeOut", FadeTime).Event(FadeTime, u.FadeOutComplete));
        u.UIAnim.AddState("UIWin", new AnimationClip("UIWin", FadeTime).Event(FadeTime, u.WinPanelEntryFinished));
        u.UIAnim.AddState("UICoinCollect", new AnimationClip("UICoinCollect", 0.2f));
        u.UIAnim.AddState("UICornProgress", new AnimationClip("UICornProgress", 1f));
        return u;
    }

    GameObject Panel(string name, Transform parent)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    Text Label(string name, Transform parent) => scene.CreateObject(name, parent).AddComponent<Text>();

    RectTransform Element(string name, Transform parent, Vector2 size)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    SpriteRenderer Layer(string name, Sprite sprite, SpriteDrawMode mode, Vector3 position)
    {
        var go = scene.CreateObject(name);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.drawMode = mode;
        return sr;
    }

    /// <summary>An untextured sprite of the given size in world units, centred on its pivot.</summary>
    public static Sprite Sprite(string name, float width, float height) =>
        new(name, 0, 0f, 0f, width * 100f, height * 100f, new Vector2(0.5f, 0.5f), 100f);

    /// <summary>The first frame: the save data is loaded or created and the game boots onto the main menu.</summary>
    public RunRig Boot()
    {
        host.Step();
        return this;
    }

    /// <summary>Runs until the condition holds; fails the test when it does not within the budget.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        if (!host.RunUntil(condition, maxFrames)) throw new Xunit.Sdk.XunitException($"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>Asks for a reset and runs through the fade-out, the rebuild and the fade-in back to the main menu.</summary>
    public void ResetThroughFade()
    {
        ui.ResetGame();
        WaitForMenu();
    }

    /// <summary>Runs until the fade-out has covered the screen, the scene is rebuilt and the fade-in has cleared.</summary>
    public void WaitForMenu()
    {
        RunUntil(() => ui.panelFade.activeSelf && ui.UIAnim.IsPlaying("UIFadeOut"), 600, "the fade-out");
        RunUntil(() => !ui.panelFade.activeSelf, 600, "the fade-in back to the menu");
    }

    public float viewWidth => 2f * camera.orthographicHalfWidth;
    public float viewBottom => camera.transform.position.Y - camera.orthographicSize;

    public IReadOnlyList<string> log => scene.debug.lines;

    public void Dispose() => temp.Dispose();
}
