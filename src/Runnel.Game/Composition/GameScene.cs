using System.Text.Json;
using Runnel.Engine;
using Runnel.Game.Level;

namespace Runnel.Game.Composition;

/// <summary>
/// Builds the game's one scene: the controllers with every value they are given, the character and its dead body
/// on the rig, the rings of level pieces, the effect pools, the backdrop, and the whole interface with its clips
/// and button bindings. Nothing is made after this; the behaviours only show, hide and move what is here.
/// </summary>
public static partial class GameScene
{
    /// <summary>
    /// These names do double duty: SetLayers registers them with the physics, and the build steps
    /// turn them back into numbers or masks by name. A body whose layer is missing from Layers
    /// would have no number to be found under.
    /// </summary>
    public const string LayerGround = "Ground";
    public const string LayerEnemy = "Enemy";
    public const string LayerPlayer = "Player";
    public const string LayerDeadPlayer = "DeadPlayer";
    public const string LayerDebris = "Debris";
    public const string LayerWater = "Water";

    /// <summary>Layer numbers; 0 is the engine's default layer (coins, springs, spikes, the goal, the tutorial zones).</summary>
    public static readonly (string name, int layer)[] Layers =
    [
        (LayerWater, 4), (LayerGround, 8), (LayerEnemy, 9), (LayerPlayer, 10), (LayerDeadPlayer, 11), (LayerDebris, 12),
    ];

    /// <summary>Which layers meet; every pair not listed passes through.</summary>
    public static readonly (string a, string b)[] Contacts =
    [
        (LayerPlayer, "Default"), (LayerPlayer, LayerGround), (LayerPlayer, LayerEnemy), (LayerPlayer, LayerWater),
        (LayerDeadPlayer, LayerWater),
        (LayerDebris, LayerGround),
    ];

    /// <summary>
    /// Renderers name these layers by plain string, as in sortingLayerName = "Characters", so an
    /// entry renamed here has to be renamed at each of those places too. The constructor hands the
    /// list over before any renderer is made.
    /// </summary>
    public static readonly string[] SortingLayers = ["Background", "Default", "Characters", "Effects", "Foreground"];

    /// <summary>The pool tags in the order the pooler is given them.</summary>
    public static readonly string[] PoolTags =
        [Effects.Dirt, Effects.Puff, Effects.Splash, Effects.Hit, Effects.Coin, Effects.EnemyDie, Effects.EnemyDieB, Effects.Crate, Effects.Confetti];

    static readonly Color Ink = new(0.23f, 0.16f, 0.16f);
    static readonly Color PanelText = new(0.3f, 0.2f, 0.18f);
    /// <summary>The shade over what is behind a panel; the lessons' lighter one leaves the frozen run in sight.</summary>
    static readonly Color Dim = new(0, 0, 0, 0.45f), LessonDim = new(0, 0, 0, 0.25f);
    /// <summary>Canvas sizes of a panel's Close button and of a question's two answers.</summary>
    static readonly Vector2 CloseButtonSize = new(240, 150), DialogButtonSize = new(300, 150);

    /// <summary>
    /// The whole scene, in the order it is built: the layers, the controllers, the camera and the backdrop, the
    /// runner, the level's rings, the effects and the sounds, the interface's screens, the tutorial, and last the
    /// references between the controllers. Each step lives in its own file, GameScene.&lt;step&gt;.cs.
    /// </summary>
    /// <param name="withQuit">Adds a Quit button to the main menu (desktop builds; phones have no such button).</param>
    /// <param name="assets">Assets already read, shared with other games (the bot's); none: the files are read.</param>
    /// <param name="rings">The sizes of the level's rings; none: the game's.</param>
    public static GameSceneParts Compose(Scene scene, bool withQuit = false, GameAssets? assets = null, LevelRingSizes? rings = null)
    {
        var b = new Builder(scene, assets, rings ?? LevelRingSizes.Game);
        b.SetLayers();
        b.BuildControllers();
        b.BuildCameraAndBackdrop();   // GameScene.CameraAndBackdrop.cs
        b.BuildPlayer();              // GameScene.Runner.cs
        b.BuildLevelRings();          // GameScene.LevelRings.cs
        b.BuildPools();               // GameScene.Effects.cs
        b.BuildSound();               // GameScene.Effects.cs
        b.BuildInterface(withQuit);   // GameScene.Interface.cs and one file per screen
        b.BuildTutorial();            // GameScene.Lessons.cs
        b.Wire();
        return b.parts;
    }

    /// <summary>The sprite atlas and the font, in the assets folder.</summary>
    static readonly string AtlasFile = Path.Combine("sprites", "atlas.json"), FontFile = Path.Combine("fonts", "font.json");

    /// <summary>
    /// Reads the atlas and the font into <paramref name="assets"/> ahead of <see cref="Compose"/> with the same set,
    /// and names their images to <paramref name="imageNamed"/>: a window host does this while the scene itself is
    /// still being made, so that the images (the longest read of the start) are decoded sooner.
    /// </summary>
    public static void ReadAhead(GameAssets assets, string assetsPath, Action<string> imageNamed)
    {
        imageNamed(assets.Get(Path.Combine(assetsPath, AtlasFile), SpriteAtlas.Load).imagePath);
        imageNamed(assets.Get(Path.Combine(assetsPath, FontFile), FontAtlas.Load).imagePath);
    }

    sealed partial class Builder
    {
        readonly Scene scene;
        readonly SpriteAtlas atlas;
        public readonly GameSceneParts parts = new();

        readonly GameAssets? shared;
        readonly LevelRingSizes rings;

        public Builder(Scene scene, GameAssets? shared, LevelRingSizes rings)
        {
            this.scene = scene;
            this.shared = shared;
            this.rings = rings;
            atlas = Read(scene.storage.AssetPath(AtlasFile), SpriteAtlas.Load);
            scene.rendering.atlas = atlas;
            scene.rendering.font = Read(scene.storage.AssetPath(FontFile), FontAtlas.Load);
            scene.rendering.SetSortingLayers(SortingLayers);
        }

        /// <summary>
        /// Turns a name into a sprite while the scene is being built, so renderers and clips hold
        /// sprites and do no lookup by name during play. Its shape also lets it be passed to
        /// Array.ConvertAll for whole lists of names.
        /// </summary>
        Sprite S(string name) => atlas.Get(name);

        /// <summary>An asset file, read here or taken from the shared set.</summary>
        T Read<T>(string path, Func<string, T> load) where T : class => shared != null ? shared.Get(path, load) : load(path);

        /// <summary>The controllers without a look of their own: the flow, the save, the sound, the pools, the records.</summary>
        public void BuildControllers()
        {
            var controllers = scene.CreateObject("GameControl");
            parts.gameControl = controllers.AddComponent<GameControl>();
            parts.adMediation = controllers.AddComponent<AdMediation>();
            parts.sceneControl = scene.CreateObject("SceneControl").AddComponent<SceneControl>();
            parts.dataControl = scene.CreateObject("DataControl").AddComponent<DataControl>();
            parts.soundManager = scene.CreateObject("SoundManager").AddComponent<SoundManager>();
            parts.objectPooler = scene.CreateObject("ObjectPooler").AddComponent<ObjectPooler>();
            parts.devStuff = scene.CreateObject("DevStuff").AddComponent<DevStuff>();
            parts.screenCapture = scene.CreateObject("ScreenCapture").AddComponent<ScreenCaptureScript>();
            parts.levelRecords = scene.CreateObject("LevelRecords").AddComponent<LevelRecords>();
            parts.levelObjectControl = scene.CreateObject("LevelObjectControl").AddComponent<LevelObjectControl>();
            // The back key and the focus are heard while paused too: they resume a paused run.
            var pause = scene.CreateObject("PauseControl");
            pause.runWhilePaused = true;
            parts.pauseControl = pause.AddComponent<PauseControl>();
        }

        // ---- layers ----

        public void SetLayers()
        {
            var physics = scene.physics;
            foreach (var (name, layer) in Layers) physics.SetLayerName(layer, name);
            var named = new List<int> { 0 };
            foreach (var (_, layer) in Layers) named.Add(layer);
            foreach (int a in named)
                foreach (int c in named)
                    physics.IgnoreLayerCollision(a, c, true);
            foreach (var (a, c) in Contacts)
                physics.IgnoreLayerCollision(LayerOf(a), LayerOf(c), false);
        }

        /// <summary>
        /// Contacts writes the default layer as "Default", a name SetLayers does not register
        /// itself, so it is mapped to 0 here and not looked up.
        /// </summary>
        int LayerOf(string name) => name == "Default" ? 0 : scene.physics.NameToLayer(name);

        // ---- references between controllers ----

        public void Wire()
        {
            var gc = parts.gameControl;
            gc.levelStartAt = GameTuning.levelStartAt;
            gc.sceneWidth = GameTuning.sceneStartWidth;
            gc.isEditor = false;
            gc.ctrlParalax = parts.parallax;

            var ads = parts.adMediation;
            ads.gameIDAndroid = "runnel-android";
            ads.gameIdIOS = "runnel-ios";
            ads.rewardAndroidAd = "Rewarded_Android";
            ads.rewardIosAd = "Rewarded_iOS";
            ads.rewardDesktopAd = "Rewarded_Desktop";
            ads.isAndroid = scene.application.platform != RuntimePlatform.IPhonePlayer;

            var sc = parts.sceneControl;
            sc.ctrlCam = parts.cameraControl;
            sc.ctrlLevObj = parts.levelObjectControl;
            sc.ctrlPlayer = parts.player;

            var cam = parts.cameraControl;
            cam.scriptLevelObjectCtrl = parts.levelObjectControl;
            cam.camTarget = parts.player.transform;
            cam.camTargetBody = parts.player.rb;

            parts.devStuff.psc = parts.playerSprites;
            parts.screenCapture.typePhone = "Runnel";
        }
    }
}
