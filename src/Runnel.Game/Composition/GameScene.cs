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

    public static readonly string[] SortingLayers = ["Background", "Default", "Characters", "Effects", "Foreground"];

    /// <summary>The pool tags in the order the pooler is given them.</summary>
    public static readonly string[] PoolTags =
        ["EffectDirt", "EffectPuff", "EffectSplash", "EffectHit", "EffectCoin", "EffectEnemyDie", "EffectEnemyDieB", "EffectCrate", "EffectConfetti"];

    static readonly Color Ink = new(0.23f, 0.16f, 0.16f);
    static readonly Color PanelText = new(0.3f, 0.2f, 0.18f);

    /// <param name="withQuit">Adds a Quit button to the main menu (desktop builds; phones have no such button).</param>
    /// <param name="assets">Assets already read, shared with other games (the bot's); none: the files are read.</param>
    public static GameSceneParts Compose(Scene scene, bool withQuit = false, GameAssets? assets = null)
    {
        var b = new Builder(scene, assets);
        b.Build(withQuit);
        return b.parts;
    }

    sealed partial class Builder
    {
        readonly Scene scene;
        readonly SpriteAtlas atlas;
        public readonly GameSceneParts parts = new();

        readonly GameAssets? shared;

        public Builder(Scene scene, GameAssets? shared)
        {
            this.scene = scene;
            this.shared = shared;
            atlas = Read(scene.storage.AssetPath(Path.Combine("sprites", "atlas.json")), SpriteAtlas.Load);
            scene.rendering.atlas = atlas;
            scene.rendering.font = Read(scene.storage.AssetPath(Path.Combine("fonts", "font.json")), FontAtlas.Load);
            scene.rendering.SetSortingLayers(SortingLayers);
        }

        Sprite S(string name) => atlas.Get(name);

        /// <summary>An asset file, read here or taken from the shared set.</summary>
        T Read<T>(string path, Func<string, T> load) where T : class => shared != null ? shared.Get(path, load) : load(path);

        public void Build(bool withQuit)
        {
            SetLayers();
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

            BuildCameraAndBackdrop();
            BuildPlayer();
            BuildLevelRings();
            BuildPools();
            BuildSound();
            BuildInterface(withQuit);
            BuildTutorial();
            Wire();
        }

        // ---- layers ----

        void SetLayers()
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

        int LayerOf(string name) => name == "Default" ? 0 : scene.physics.NameToLayer(name);

        // ---- camera and backdrop ----

        void BuildCameraAndBackdrop()
        {
            var camObject = scene.CreateObject("Main Camera");
            var cam = camObject.AddComponent<Camera>();
            cam.backgroundColor = new Color(0.56f, 0.82f, 0.97f);
            camObject.transform.localPosition = GameTuning.camOffset;
            cam.orthographicSize = 8f;
            var control = camObject.AddComponent<CameraControl>();
            control.cam = cam;
            control.camTransform = camObject.transform;
            control.camOffset = GameTuning.camOffset;
            control.smoothTime = GameTuning.camSmoothTime;
            control.dampingSpeed = GameTuning.camDampingSpeed;
            control.shakeMagnitude = GameTuning.camShakeMagnitude;
            control.liftBand = GameTuning.camLiftBand;
            control.liftSmoothTime = GameTuning.camLiftSmoothTime;
            control.liftEdgeMargin = GameTuning.camLiftEdgeMargin;
            control.liftGroundMargin = GameTuning.camLiftGroundMargin;
            control.targetHalfHeight = GameTuning.playerRadius;
            parts.camera = cam;
            parts.cameraControl = control;

            // The sky rides with the camera, scaled by the camera to cover the view.
            var sky = Sprite("Sky", SpriteNames.BgSky, Vector3.Zero, "Background", -100, camObject.transform);
            sky.transform.localPosition = new Vector3(0, 0, 10f);
            // Sized for a 9:16 view until the camera sizes it to the screen at set-up.
            var skySize = sky.sprite!.size;
            sky.transform.localScale = new Vector3(2f * 8f * 9f / 16f / skySize.X, 2f * 8f / skySize.Y, 1f);
            control.backgroundSprite = sky.transform;

            // Parallax layers: far hills, the clouds (layer 1, hung from the top of the view), near hills, the water.
            var hillsFar = Tiled("HillsFar", SpriteNames.BgHillsFar, new Vector3(0, -0.6f, 0), "Background", -40);
            var clouds = Tiled("Clouds", SpriteNames.BgClouds, new Vector3(0, 9f, 0), "Background", -50);
            var hillsNear = Tiled("HillsNear", SpriteNames.BgHillsNear, new Vector3(0, -1.2f, 0), "Background", -30);
            var water = Tiled("Water", SpriteNames.Water, new Vector3(0, GameTuning.waterSurface, 0), "Foreground", 0);
            water.size = new Vector2(water.sprite!.size.X, 4f);
            water.gameObject.tag = "Water";
            water.gameObject.layer = scene.physics.NameToLayer(LayerWater);
            var waterTrigger = water.gameObject.AddComponent<BoxCollider2D>();
            waterTrigger.isTrigger = true;
            waterTrigger.size = new Vector2(4f * GameTuning.widestSceneWidth, 4f);
            waterTrigger.offset = new Vector2(0, -GameTuning.waterTriggerDepth - 2f);
            // The bobbing surface: a band as wide as three of the widest views, drawn over the still water.
            var slosher = Sprite("WaterSurface", SpriteNames.Water, Vector3.Zero, "Foreground", 1, water.transform);
            slosher.drawMode = SpriteDrawMode.Tiled;
            slosher.size = new Vector2(3 * GameTuning.widestSceneWidth + 4, 4f);

            var parallax = scene.CreateObject("Parallax").AddComponent<Parallax>();
            parallax.backgrounds = [hillsFar.transform, clouds.transform, hillsNear.transform, water.transform];
            parallax.paralaxSpeed = [0.85f, 0.95f, 0.6f, 1f];
            parallax.camTransform = camObject.transform;
            parallax.waterSlosher = slosher.transform;
            parts.parallax = parallax;
            parts.water = water.gameObject;

            // The foreground strip: three 10-unit tiles, stepped along by the camera.
            var fg = Sprite("Foreground", SpriteNames.Foreground, new Vector3(0, -3.5f, 0), "Foreground", 10);
            fg.drawMode = SpriteDrawMode.Tiled;
            fg.size = new Vector2(3 * GameTuning.foregroundTile, fg.sprite!.size.Y);
            control.foreGround = fg.transform;
        }

        // ---- the character ----

        void BuildPlayer()
        {
            var rig = LoadRig();
            var player = scene.CreateObject("Player");
            player.tag = "Player";
            player.layer = scene.physics.NameToLayer(LayerPlayer);
            player.transform.localPosition = new Vector3(0, 0.78f, 0);
            var rb = player.AddComponent<Rigidbody2D>();
            rb.gravityScale = GameTuning.playerGravityScale;
            rb.freezeRotation = true;
            // Discrete: the fastest the character moves in a step (the dive, 22 units/s × 0.02 s = 0.44) is less
            // than its radius and every block is taller than that, so it cannot pass through anything; a swept body
            // would cost the physics two new proxy arrays per nearby collider on every step.
            rb.collisionDetectionMode = CollisionDetectionMode2D.Discrete;
            // Shown smoothed between the 50 Hz steps, so it runs evenly at any frame rate; its decisions read rb.position.
            rb.interpolation = RigidbodyInterpolation2D.Interpolate;
            var circle = player.AddComponent<CircleCollider2D>();
            circle.radius = GameTuning.playerRadius;
            circle.offset = GameTuning.playerColliderOffset;
            circle.friction = GameTuning.playerFriction;
            var anim = player.AddComponent<Animator>();
            var playerSRs = BuildRig(player.transform, rig, "Rig");
            AddPlayerStates(anim, rig);

            var control = player.AddComponent<PlayerControl>();
            control.rb = rb;
            control.anim = anim;
            control.moveSpeed = GameTuning.moveSpeed;
            control.jumpVelocity = GameTuning.jumpVelocity;
            control.diveVelocity = GameTuning.diveVelocity;
            control.platformLayerMask = scene.physics.GetMask(LayerGround);
            control.boxCastOrigin = GameTuning.playerBoxCastOrigin;
            control.boxCastSize = GameTuning.playerBoxCastSize;
            control.edgeCollisonTolerance = GameTuning.edgeCollisonTolerance;
            control.coyoteTime = GameTuning.playerCoyoteTime;
            control.bounceOff = false;
            control.isInvisible = false;

            // The dead body: the same rig, its own materials (they flash together), falling through all but water.
            var dead = scene.CreateObject("DeadPlayer");
            dead.layer = scene.physics.NameToLayer(LayerDeadPlayer);
            var deadBody = dead.AddComponent<Rigidbody2D>();
            deadBody.gravityScale = GameTuning.playerGravityScale;
            deadBody.interpolation = RigidbodyInterpolation2D.Interpolate;
            var deadCircle = dead.AddComponent<CircleCollider2D>();
            deadCircle.radius = GameTuning.playerRadius;
            deadCircle.offset = GameTuning.playerColliderOffset;
            var deadSRs = BuildRig(dead.transform, rig, "Rig");
            var flash = new Material[deadSRs.Length];
            for (int i = 0; i < deadSRs.Length; i++)
            {
                flash[i] = deadSRs[i].material;
                flash[i].SetColor("_FlashColor", Color.white);
            }
            var deadPlayer = dead.AddComponent<DeadPlayer>();
            deadPlayer.rbBody = deadBody;
            deadPlayer.flashMat = flash;
            deadPlayer.flashDuration = GameTuning.deadFlashDuration;
            dead.SetActive(false);
            control.deadPlayer = dead;

            var sprites = player.AddComponent<PlayerSpriteControl>();
            sprites.playerSRs = playerSRs;
            sprites.deadSRs = deadSRs;
            int n = SpriteNames.CharacterCount;
            sprites.bodies = new Sprite[n];
            sprites.faces = new Sprite[n];
            sprites.parts = new Sprite[n * SpriteNames.PartsPerCharacter];
            for (int c = 0; c < n; c++)
            {
                sprites.bodies[c] = S(SpriteNames.CharacterBody(c));
                sprites.faces[c] = S(SpriteNames.CharacterFace(c));
            }
            for (int p = 0; p < sprites.parts.Length; p++) sprites.parts[p] = S(SpriteNames.CharacterPart(p));
            ApplyCharacter(playerSRs, sprites, 0);
            ApplyCharacter(deadSRs, sprites, 0);

            parts.player = control;
            parts.playerAnimator = anim;
            parts.playerSprites = sprites;
            parts.deadPlayer = deadPlayer;
            parts.rig = rig;
        }

        /// <summary>Character 0 is worn until the boot dresses the selected one, so nothing is ever drawn bare.</summary>
        static void ApplyCharacter(SpriteRenderer[] rs, PlayerSpriteControl sprites, int c)
        {
            rs[0].sprite = sprites.bodies[c];
            rs[1].sprite = sprites.parts[4 * c];
            rs[2].sprite = rs[3].sprite = sprites.parts[4 * c + 1];
            rs[4].sprite = rs[5].sprite = sprites.parts[4 * c + 2];
            rs[6].sprite = rs[7].sprite = sprites.parts[4 * c + 3];
            rs[8].sprite = sprites.faces[c];
        }

        RigFile LoadRig() => Read(scene.storage.AssetPath(Path.Combine("sprites", "rig.json")), ReadRig);

        static RigFile ReadRig(string path)
        {
            var rig = JsonSerializer.Deserialize(File.ReadAllText(path), RigJson.Default.RigFile)
                ?? throw new InvalidDataException("the character rig is empty");
            if (rig.renderers.Count != 9) throw new InvalidDataException($"the character rig has {rig.renderers.Count} renderers, not 9");
            rig.renderers.Sort((x, y) => x.index.CompareTo(y.index));
            return rig;
        }

        SpriteRenderer[] BuildRig(Transform owner, RigFile rig, string rootName)
        {
            var root = scene.CreateObject(rootName, owner);
            var result = new SpriteRenderer[rig.renderers.Count];
            foreach (var r in rig.renderers)
            {
                var sr = scene.CreateObject(r.name, root.transform).AddComponent<SpriteRenderer>();
                sr.transform.localPosition = new Vector3(r.x, r.y, 0);
                sr.sortingLayerName = "Characters";
                sr.sortingOrder = r.order;
                sr.flipX = r.flipX;
                sr.color = new Color(r.shade, r.shade, r.shade, 1f);
                result[r.index] = sr;
            }
            return result;
        }

        /// <summary>
        /// The poses: a standing sway, the run cycle from the rig's swings and phases, a jump with the legs tucked
        /// and the arms up, a fall with the arms raised, and a dive pitched forward with the limbs trailing.
        /// </summary>
        static void AddPlayerStates(Animator anim, RigFile rig)
        {
            const float runLength = 0.4f;
            var idle = new AnimationClip("PlayerIdle", 1.2f, loop: true)
                .Position("Rig", Ease.InOut, (0f, Vector3.Zero), (0.6f, new Vector3(0, 0.03f, 0)), (1.2f, Vector3.Zero));
            var run = new AnimationClip("PlayerRunB", runLength, loop: true)
                .Position("Rig", (0f, Vector3.Zero), (runLength / 4, new Vector3(0, 0.06f, 0)), (runLength / 2, Vector3.Zero),
                    (3 * runLength / 4, new Vector3(0, 0.06f, 0)), (runLength, Vector3.Zero));
            foreach (var r in rig.renderers)
            {
                if (r.swing == 0f) continue;
                var keys = new (float, float)[9];
                for (int k = 0; k < keys.Length; k++)
                {
                    float t = runLength * k / (keys.Length - 1);
                    keys[k] = (t, r.swing * MathF.Sin(2f * MathF.PI * t / runLength + r.phase * MathF.PI / 180f));
                }
                run.RotationZ("Rig/" + r.name, keys);
            }
            var jump = Pose("PlayerJump", rig, leg: 40f, arm: -140f, body: 8f);
            var fall = Pose("PlayerFall", rig, leg: -15f, arm: -160f, body: -4f);
            var dive = Pose("PlayerDive", rig, leg: 70f, arm: 60f, body: -35f);
            anim.AddState("PlayerIdle", idle);
            anim.AddState("PlayerRunB", run);
            anim.AddState("PlayerJump", jump);
            anim.AddState("PlayerFall", fall);
            anim.AddState("PlayerDive", dive);
            anim.AddTransitionFromAnyState("PlayerDive").When("isDiving");
            anim.AddTransitionFromAnyState("PlayerJump").When("isJumping").When("isDiving", false);
            anim.AddTransitionFromAnyState("PlayerFall").When("isFalling").When("isDiving", false);
            anim.AddTransitionFromAnyState("PlayerRunB").When("isRunning").When("isJumping", false).When("isFalling", false).When("isDiving", false);
        }

        /// <summary>A held pose reached in a tenth of a second: legs and arms turned (near and far alike), the body tilted.</summary>
        static AnimationClip Pose(string name, RigFile rig, float leg, float arm, float body)
        {
            var clip = new AnimationClip(name, 0.1f);
            foreach (var r in rig.renderers)
            {
                float to = r.name switch
                {
                    "legNear" or "legFar" => leg,
                    "armNear" or "armFar" => arm,
                    _ => 0f,
                };
                clip.RotationZ("Rig/" + r.name, Ease.Out, (0f, 0f), (0.1f, to));
            }
            clip.RotationZ("Rig", Ease.Out, (0f, 0f), (0.1f, body));
            return clip;
        }

        // ---- the level's rings ----

        void BuildLevelRings()
        {
            var lev = parts.levelObjectControl;
            lev.textLevelData = Read(scene.storage.AssetPath("levels"), LevelAsset.LoadFolder);
            lev.platformExtras = GameTuning.platformExtras;
            lev.yPositions = (float[])GameTuning.yPositions.Clone();
            lev.autoGenEnemies = false;
            lev.playerPos = parts.player.transform;

            var level = scene.CreateObject("Level");
            int ground = scene.physics.NameToLayer(LayerGround);
            lev.platforms = Ring("Platform", GameTuning.platformRingSize, level.transform, i =>
            {
                var r = Sprite("Platform" + i, SpriteNames.Ground, Vector3.Zero, "Default", 0, level.transform);
                r.drawMode = SpriteDrawMode.Sliced;
                r.size = new Vector2(1f, GameTuning.platformExtras + 1f);
                var box = r.gameObject.AddComponent<BoxCollider2D>();
                box.size = r.size;
                box.offset = new Vector2(0, -GameTuning.groundColliderDrop);
                box.friction = 0f;
                r.gameObject.tag = "Ground";
                r.gameObject.layer = ground;
                return r.gameObject;
            });

            lev.spikes = Ring("Spikes", GameTuning.spikeRingSize, level.transform, i =>
            {
                var r = Sprite("Spikes" + i, SpriteNames.Spikes, Vector3.Zero, "Default", 1, level.transform);
                r.drawMode = SpriteDrawMode.Tiled;
                r.size = new Vector2(1f, 1f);
                var box = r.gameObject.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.6f, 0.456471f);
                r.gameObject.tag = "Death";
                return r.gameObject;
            });

            var enemyTemplate = BuildEnemy(level.transform);
            lev.enemys = Copies(enemyTemplate, GameTuning.enemyRingSize, level.transform);

            var springTemplate = BuildSpring(level.transform);
            lev.springs = Copies(springTemplate, GameTuning.springRingSize, level.transform);

            BuildCoins();
            BuildGoal(level.transform);
        }

        GameObject[] Ring(string name, int count, Transform parent, Func<int, GameObject> make)
        {
            var ring = new GameObject[count];
            for (int i = 0; i < count; i++)
            {
                ring[i] = make(i);
                ring[i].SetActive(false);
            }
            return ring;
        }

        GameObject[] Copies(GameObject template, int count, Transform parent)
        {
            var ring = new GameObject[count];
            ring[0] = template;
            template.SetActive(false);
            for (int i = 1; i < count; i++)
            {
                ring[i] = scene.Instantiate(template, parent);
                ring[i].name = template.name.TrimEnd('0') + i;
            }
            return ring;
        }

        GameObject BuildEnemy(Transform parent)
        {
            var enemy = scene.CreateObject("Enemy0", parent);
            enemy.tag = "Enemy";
            enemy.layer = scene.physics.NameToLayer(LayerEnemy);
            var box = enemy.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = GameTuning.enemyBodySize;
            box.offset = new Vector2(0, GameTuning.surfaceLift + GameTuning.enemyBodySize.Y / 2);
            // The art stands on the block's walkable top, which lies SurfaceLift above the enemy's height line.
            var art = Sprite("Art", SpriteNames.EnemyWalk0, new Vector3(0, GameTuning.surfaceLift, 0), "Characters", 20, enemy.transform);
            art.material.SetColor("_FlashColor", Color.white);
            var flasher = art.gameObject.AddComponent<SpriteFlasher>();
            flasher.flashColor = Color.white;
            flasher.flashDuration = GameTuning.enemyFlashDuration;

            var control = enemy.AddComponent<EnemyControl>();
            control.moveSpeed = GameTuning.enemySpeed;
            control.boxCastOrigin = GameTuning.enemyBoxCastOrigin;
            control.boxCastSize = GameTuning.enemyBoxCastSize;
            control.wallCastOrigin = GameTuning.enemyWallCastOrigin;
            control.wallCasSize = GameTuning.enemyWallCasSize;

            var anim = enemy.AddComponent<Animator>();
            // The walk holds the art at its own size: a walker taken again from the ring after a stomp would
            // otherwise walk on as flat as the kill left it, a body lying about.
            var run = new AnimationClip("EnemyRun", 0.5f, loop: true)
                .Sprites("Art", 8f, S(SpriteNames.EnemyWalk0), S(SpriteNames.EnemyWalk1), S(SpriteNames.EnemyWalk2), S(SpriteNames.EnemyWalk3))
                .Scale("Art", (0f, Vector3.One));
            var hit = new AnimationClip("EnemyHit", 0.4f)
                .Sprites("Art", (0f, S(SpriteNames.EnemyHit)))
                .Scale("Art", Ease.Out, (0f, Vector3.One), (0.1f, new Vector3(1.15f, 0.9f, 1)), (0.4f, Vector3.One));
            // The kill: squashed flat with a flash, then gone; the end calls EndKill, which frees the enemy.
            var die = new AnimationClip("EnemyDie", 0.35f)
                .Sprites("Art", (0f, S(SpriteNames.EnemyDie)))
                .Scale("Art", Ease.Out, (0f, new Vector3(1.3f, 0.5f, 1)), (0.35f, new Vector3(1.4f, 0.35f, 1)))
                .Event(0f, flasher.Flash)
                .Event(0.35f, control.EndKill);
            // Standing still, as the enemy lesson's walker waits: its walking face, not the struck one.
            var stand = new AnimationClip("EnemyStand", 0.1f)
                .Sprites("Art", (0f, S(SpriteNames.EnemyWalk0)))
                .Scale("Art", (0f, Vector3.One));
            anim.AddState("EnemyRun", run);
            anim.AddState("EnemyHit", hit);
            anim.AddState("EnemyStand", stand);
            anim.AddState("EnemyDie", die);
            return enemy;
        }

        GameObject BuildSpring(Transform parent)
        {
            var spring = scene.CreateObject("Spring0", parent);
            spring.tag = "Spring";
            var box = spring.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(0.7f, 0.5f);
            box.offset = new Vector2(0, GameTuning.surfaceLift + 0.6f);
            Sprite("Art", SpriteNames.SpringIdle, new Vector3(0, GameTuning.surfaceLift, 0), "Default", 2, spring.transform);
            var anim = spring.AddComponent<Animator>();
            anim.AddState("SpringIdle", new AnimationClip("SpringIdle", 0.1f).Sprites("Art", (0f, S(SpriteNames.SpringIdle))));
            anim.AddState("SpringBounce", new AnimationClip("SpringBounce", 0.35f)
                .Sprites("Art", (0f, S(SpriteNames.SpringBounce)), (0.3f, S(SpriteNames.SpringIdle)))
                .Scale("Art", Ease.Out, (0f, new Vector3(0.9f, 1.25f, 1)), (0.35f, Vector3.One)));
            spring.AddComponent<Spring>().anim = anim;
            return spring;
        }

        void BuildCoins()
        {
            // The coins' parent stands at the world origin: the streaming gives level coordinates.
            var root = scene.CreateObject("Coins");
            var coins = new Transform[GameTuning.coinRingSize];
            for (int i = 0; i < coins.Length; i++)
            {
                var r = Sprite("Coin" + i, SpriteNames.Coin, Vector3.Zero, "Default", 3, root.transform);
                r.gameObject.tag = "Coin";
                var c = r.gameObject.AddComponent<CircleCollider2D>();
                c.isTrigger = true;
                c.radius = 0.3f;
                r.gameObject.SetActive(false);
                coins[i] = r.transform;
            }
            var control = root.AddComponent<CoinControl>();
            control.coins = coins;
            parts.coinControl = control;
        }

        void BuildGoal(Transform parent)
        {
            var goal = scene.CreateObject("Goal", parent);
            goal.tag = "Finish";
            var trigger = goal.AddComponent<BoxCollider2D>();
            trigger.isTrigger = true;
            trigger.size = new Vector2(0.5f, 20f);
            // The goal stands on the final run of ground (height 1), whose walkable top is 1 + SurfaceLift.
            float top = 1f + GameTuning.surfaceLift;
            trigger.offset = new Vector2(0, top + 10f);
            var pole = Sprite("Pole", SpriteNames.GoalPole, new Vector3(0, top, 0), "Default", 4, goal.transform);
            var flagUp = new Vector3(0.1f, top + 2.6f, 0);
            var flagDown = new Vector3(0.1f, top + 0.6f, 0);
            var flag = Sprite("Flag", SpriteNames.GoalFlag0, flagUp, "Default", 5, goal.transform);
            var script = goal.AddComponent<GoalScript>();
            var anim = goal.AddComponent<Animator>();
            anim.AddState("GoalIdle", new AnimationClip("GoalIdle", 0.5f, loop: true)
                .Position("Flag", (0f, flagUp))
                .Sprites("Flag", 6f, S(SpriteNames.GoalFlag0), S(SpriteNames.GoalFlag1), S(SpriteNames.GoalFlag2)));
            anim.AddState("GoalWin", new AnimationClip("GoalWin", 1.2f)
                .Position("Flag", Ease.InOut, (0f, flagUp), (1f, flagDown))
                .Sprites("Flag", 10f, S(SpriteNames.GoalFlag0), S(SpriteNames.GoalFlag1), S(SpriteNames.GoalFlag2), S(SpriteNames.GoalFlag0), S(SpriteNames.GoalFlag1), S(SpriteNames.GoalFlag2))
                .Event(1f, script.EndFlagDrop));
            goal.SetActive(false);
            _ = pole;
            parts.levelObjectControl.goal = goal;

            // Two confetti bursts, one each side of the pole.
            var left = Particles("ConfettiLeft", [SpriteNames.Confetti0, SpriteNames.Confetti1, SpriteNames.Confetti2], 40, 1.6f, 4f, 8f, -6f, 0.22f, goal.transform);
            left.transform.localPosition = new Vector3(-1.5f, top + 3f, 0);
            var right = Particles("ConfettiRight", [SpriteNames.Confetti0, SpriteNames.Confetti1, SpriteNames.Confetti2], 40, 1.6f, 4f, 8f, -6f, 0.22f, goal.transform);
            right.transform.localPosition = new Vector3(1.5f, top + 3f, 0);
            parts.levelObjectControl.confetti = [left, right];
        }

        // ---- effect pools ----

        void BuildPools()
        {
            var pooler = parts.objectPooler;
            var root = scene.CreateObject("PoolSources");
            GameObject Frames(string tag, string state, float fps, params string[] frames)
            {
                var r = Sprite(tag, frames[0], Vector3.Zero, "Effects", 0, root.transform);
                var anim = r.gameObject.AddComponent<Animator>();
                var sprites = Array.ConvertAll(frames, S);
                float length = frames.Length / fps;
                anim.AddState(state, new AnimationClip(state, length)
                    .Sprites("", fps, sprites)
                    .Alpha("", (0f, 1f), (length * 0.6f, 1f), (length, 0f))
                    .Active("", (0f, true), (length, false)));
                return r.gameObject;
            }
            var dirt = Frames("EffectDirt", "EffectLand", 14f, SpriteNames.FxDirt0, SpriteNames.FxDirt1, SpriteNames.FxDirt2, SpriteNames.FxDirt3);
            var puff = Frames("EffectPuff", "EffectPuff", 14f, SpriteNames.FxPuff0, SpriteNames.FxPuff1, SpriteNames.FxPuff2, SpriteNames.FxPuff3);
            var splash = Frames("EffectSplash", "EffectSplash", 10f, SpriteNames.FxSplash0, SpriteNames.FxSplash1, SpriteNames.FxSplash2, SpriteNames.FxSplash3);
            // The splash stands on the water's surface and rises from it, drawn in front of the water (behind the
            // grass strip at the bottom of the view).
            var splashArt = splash.GetComponent<SpriteRenderer>()!;
            splashArt.sortingLayerName = "Foreground";
            splashArt.sortingOrder = 5;
            splash.transform.localScale = new Vector3(GameTuning.splashScale, GameTuning.splashScale, 1f);
            var hit = Frames("EffectHit", "EffectHit", 12f, SpriteNames.FxHit0, SpriteNames.FxHit1, SpriteNames.FxHit2);

            var coin = Sprite("EffectCoin", SpriteNames.CoinCollect0, Vector3.Zero, "Effects", 2, root.transform).gameObject;
            var coinAnim = coin.AddComponent<Animator>();
            coinAnim.AddState("EffectCollect", new AnimationClip("EffectCollect", 0.4f)
                .Sprites("", 10f, S(SpriteNames.CoinCollect0), S(SpriteNames.CoinCollect1), S(SpriteNames.CoinCollect2), S(SpriteNames.CoinCollect3))
                .Position("", Ease.Out, (0f, Vector3.Zero), (0.4f, new Vector3(0, 0.8f, 0)))
                .Active("", (0f, true), (0.4f, false)));
            coin.AddComponent<CoinEffect>().anim = coinAnim;

            var enemyDie = Debris("EffectEnemyDie", root.transform, false,
                [SpriteNames.EnemyPiece0, SpriteNames.EnemyPiece1, SpriteNames.EnemyPiece2, SpriteNames.EnemyPiece3]);
            var enemyDieB = Debris("EffectEnemyDieB", root.transform, true,
                [SpriteNames.EnemyPiece0, SpriteNames.EnemyPiece1, SpriteNames.EnemyPiece2, SpriteNames.EnemyPiece3]);
            var crate = Debris("EffectCrate", root.transform, false,
                [SpriteNames.CratePiece0, SpriteNames.CratePiece1, SpriteNames.CratePiece2, SpriteNames.CratePiece3]);
            var confetti = Particles("EffectConfetti", [SpriteNames.Confetti0, SpriteNames.Confetti1, SpriteNames.Confetti2], 30, 1.2f, 3f, 7f, -6f, 0.2f, root.transform).gameObject;

            (string tag, GameObject source, int size)[] pools =
            [
                ("EffectDirt", dirt, GameTuning.effectDirtPoolSize), ("EffectPuff", puff, GameTuning.effectPuffPoolSize),
                ("EffectSplash", splash, GameTuning.effectSplashPoolSize), ("EffectHit", hit, GameTuning.effectHitPoolSize),
                ("EffectCoin", coin, GameTuning.effectCoinPoolSize), ("EffectEnemyDie", enemyDie, GameTuning.effectEnemyDiePoolSize),
                ("EffectEnemyDieB", enemyDieB, GameTuning.effectEnemyDieBPoolSize), ("EffectCrate", crate, GameTuning.effectCratePoolSize),
                ("EffectConfetti", confetti, GameTuning.effectConfettiPoolSize),
            ];
            foreach (var (tag, source, size) in pools)
            {
                source.SetActive(false);
                pooler.pools.Add(new ObjectPooler.Pool { tag = tag, sourceObject = source, size = size });
            }
        }

        GameObject Debris(string name, Transform parent, bool threeD, string[] pieces)
        {
            var root = scene.CreateObject(name, parent);
            var objects = new GameObject[pieces.Length];
            var positions = new Vector3[pieces.Length];
            int debris = scene.physics.NameToLayer(LayerDebris);
            for (int i = 0; i < pieces.Length; i++)
            {
                var r = Sprite("Piece" + i, pieces[i], Vector3.Zero, "Effects", 5 + i, root.transform);
                positions[i] = new Vector3((i % 2 - 0.5f) * 0.3f, 0.3f + i / 2 * 0.3f, 0);
                r.transform.localPosition = positions[i];
                r.gameObject.layer = debris;
                if (threeD)
                {
                    r.gameObject.AddComponent<Rigidbody3D>();
                }
                else
                {
                    var piece = r.gameObject.AddComponent<Rigidbody2D>();
                    piece.gravityScale = 2f;
                    piece.interpolation = RigidbodyInterpolation2D.Interpolate;
                    r.gameObject.AddComponent<CircleCollider2D>().radius = 0.15f;
                }
                objects[i] = r.gameObject;
            }
            var exploder = root.AddComponent<ObjectExploder>();
            exploder.explodeObjects = objects;
            exploder.initialPositions = positions;
            exploder.minSpeed = new Vector2(-3f, 4f);
            exploder.maxSpeed = new Vector2(3f, 8f);
            exploder.minAngleVel = -540f;
            exploder.maxAngleVel = 540f;
            exploder.minSize = 0.7f;
            exploder.maxSize = 1.1f;
            exploder.isThreeD = threeD;
            return root;
        }

        // ---- sound ----

        void BuildSound()
        {
            var sound = parts.soundManager;
            var source = sound.gameObject.AddComponent<AudioSource>();
            source.volume = GameTuning.soundVolume;
            sound.audSource = source;
            AudioClip Load(string name)
            {
                var clip = Read(scene.storage.AssetPath(Path.Combine("sounds", name + ".wav")), AudioClip.LoadWav);
                scene.audio.Preload(clip);
                return clip;
            }
            sound.coinCollect = Load("CoinCollect");
            sound.jump = Load("Jump");
            sound.land = Load("Land");
            sound.winSound = Load("WinSound");
            sound.spring = Load("Spring");
            sound.splash = Load("Splash");
            sound.squish = Load("Squish");
            sound.enemyHit = Load("EnemyHit");
            sound.wallHit = Load("WallHit");
            sound.UIClick = Load("UIClick");
        }

        // ---- interface ----

        void BuildInterface(bool withQuit)
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            var ui = canvas.gameObject.AddComponent<UIGame>();
            var uiAnim = canvas.gameObject.AddComponent<Animator>();
            ui.UIAnim = uiAnim;
            parts.canvas = canvas;
            parts.ui = ui;
            var root = canvas.transform;
            // The keys' focus is a square white ring edged in ink: never taken for the character grid's rounded
            // yellow frame of the selected character.
            scene.ui.focusColor = Color.white;
            scene.ui.focusRingWidth = 8f;
            scene.ui.focusOutlineColor = Ink;
            scene.ui.focusOutlineWidth = 4f;

            BuildHud(ui, root);
            BuildMainMenu(ui, root, withQuit);
            BuildWinPanel(ui, root);
            ui.panelDie = Panel(root, "DiePanel", stretch: true);
            ui.panelDie.SetActive(false);
            BuildCharacterSelect(ui, root);
            BuildLevelList(ui, root);
            BuildOptions(ui, root);
            BuildTutorialPanels(ui, root);
            BuildPause(ui, root);
            BuildMessage(ui, root);
            BuildQuitConfirm(ui, root);
            BuildResetConfirm(ui, root);
            BuildNotice(ui, root);
            BuildFade(ui, root);
            AddInterfaceClips(ui, uiAnim);
            BuildPracticeAndAssistMarks(ui, root);
        }

        void BuildHud(UIGame ui, Transform root)
        {
            var hud = Panel(root, "Game", stretch: true);
            ui.panelGame = hud;
            // Corn of this attempt, top left.
            Img(hud.transform, "CornIcon", SpriteNames.IconCorn, new Vector2(0f, 1f), new Vector2(100, -110), new Vector2(110, 110));
            var coins = Label(hud.transform, "Coins", "0", 80, new Vector2(0f, 1f), new Vector2(300, -110), new Vector2(260, 110));
            coins.alignment = TextAnchor.MiddleLeft;
            // The heads-up numbers stand on the sky and its clouds: an ink outline keeps them readable on both.
            coins.outlineColor = Ink;
            coins.outlineWidth = 5f;
            ui.txtCoins = coins;

            // Level progress: a frame whose mask shows the bar sliding in from the left.
            var meter = Rect(hud.transform, "ProgressMeter", new Vector2(0.5f, 1f), new Vector2(70, -110), new Vector2(GameTuning.progressMeterWidth + 20, 70));
            var frame = meter.gameObject.AddComponent<Image>();
            frame.sprite = S(SpriteNames.MeterFrame);
            frame.type = Image.Type.Sliced;
            var window = Rect(meter.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GameTuning.progressMeterWidth, 44));
            window.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.22f, 0.2f, 0.6f);
            window.gameObject.AddComponent<Mask>();
            // The interface slides the bar by its local position, from one bar's width left of the window (nothing
            // shown) to the window itself (the whole level); its anchored place is the window's middle.
            var bar = Rect(window.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GameTuning.progressMeterWidth, 44));
            var barImage = bar.gameObject.AddComponent<Image>();
            barImage.sprite = S(SpriteNames.MeterBar);
            barImage.type = Image.Type.Sliced;
            ui.progressMeter = bar;
            ui.startLevel = Label(meter.transform, "StartLevel", "1", 56, new Vector2(0f, 0.5f), new Vector2(-50, 0), new Vector2(100, 80));
            ui.endLevel = Label(meter.transform, "EndLevel", "2", 56, new Vector2(1f, 0.5f), new Vector2(50, 0), new Vector2(100, 80));
            ui.startLevel.outlineColor = ui.endLevel.outlineColor = Ink;
            ui.startLevel.outlineWidth = ui.endLevel.outlineWidth = 5f;
            hud.SetActive(false);
        }

        void BuildMainMenu(UIGame ui, Transform root, bool withQuit)
        {
            var menu = Panel(root, "MainMenu", stretch: true);
            ui.panelMainMenu = menu;
            var title = Label(menu.transform, "Title", "Runnel", 150, new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(1000, 200));
            title.outlineColor = Ink;
            title.outlineWidth = 6f;
            Label(menu.transform, "LevelLabel", "Level", 60, new Vector2(0.5f, 1f), new Vector2(-60, -350), new Vector2(300, 90)).outlineColor = Ink;
            var level = Label(menu.transform, "CurrentLevel", "1", 72, new Vector2(0.5f, 1f), new Vector2(130, -350), new Vector2(200, 90));
            level.alignment = TextAnchor.MiddleLeft;
            level.outlineColor = Ink;
            ui.txtCurrentLevelMain = level;
            Img(menu.transform, "TotalCornIcon", SpriteNames.IconCorn, new Vector2(0.5f, 1f), new Vector2(-110, -450), new Vector2(100, 100));
            var total = Label(menu.transform, "TotalCorn", "x 0", 64, new Vector2(0.5f, 1f), new Vector2(90, -450), new Vector2(300, 90));
            total.alignment = TextAnchor.MiddleLeft;
            total.outlineColor = Ink;
            ui.txtMainTotalCoin = total;

            // The corn meter: the cob's back, then the cob itself seen through a mask that slides over it.
            var meter = Rect(menu.transform, "CornMeter", new Vector2(0.5f, 1f), new Vector2(0, -655), new Vector2(GameTuning.cornMeterWidth, 160));
            meter.gameObject.AddComponent<Image>().sprite = S(SpriteNames.CornMeterBack);
            var mask = Rect(meter.transform, "CornMask", new Vector2(0.5f, 0.5f), new Vector2(-GameTuning.cornMeterWidth, 0), new Vector2(GameTuning.cornMeterWidth, 160));
            var maskImage = mask.gameObject.AddComponent<Image>();
            maskImage.color = new Color(1, 1, 1, 1);
            mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
            var corn = Rect(mask.transform, "Corn", new Vector2(0.5f, 0.5f), new Vector2(GameTuning.cornMeterWidth, 0), new Vector2(GameTuning.cornMeterWidth, 160));
            corn.gameObject.AddComponent<Image>().sprite = S(SpriteNames.CornMeter);
            ui.cornMask = mask;
            ui.corn = corn;
            // At the meter's end what it fills towards: the next character's portrait, or the corn once all are owned.
            var unlocked = Img(meter.transform, "UnlockedChar", SpriteNames.CharacterPortrait(0), new Vector2(1f, 0.5f), new Vector2(110, 0), new Vector2(150, 150));
            ui.unlockedChar = unlocked;
            ui.cornBonusSprite = S(SpriteNames.IconCorn);
            var goal = Label(meter.transform, "Goal", UIGame.CornGoalCharacterText, 40, new Vector2(0.5f, 1f), new Vector2(55, 28), new Vector2(900, 56));
            goal.outlineColor = Ink;
            goal.outlineWidth = 4f;
            ui.txtCornGoal = goal;
            ui.cornMeterPoints = GameTuning.cornMeterPoints;
            ui.cornMeterBonus = GameTuning.cornMeterBonus;
            ui.cornMeterFillRate = GameTuning.cornMeterFillRate;
            ui.cornMeterFullPause = GameTuning.cornMeterFullPause;

            // The buttons stand above the ground line (about 480 canvas pixels up) so the runner waiting on the ground
            // stays in sight under them.
            var play = IconButton(menu.transform, "Play", new Vector2(0.5f, 0f), new Vector2(0, 1040), new Vector2(420, 250),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, SpriteNames.IconPlay, 160, ui.StartGame);
            play.focusFirst = true;
            var chars = IconButton(menu.transform, "Characters", new Vector2(0.5f, 0f), new Vector2(-140, 830), new Vector2(250, 180),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconCharacters, 110, ui.OpenCharacterSelect);
            var notice = Img(chars.transform, "NewMark", SpriteNames.IconNew, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(90, 90));
            notice.gameObject.SetActive(false);
            ui.charNotice = notice.gameObject;
            IconButton(menu.transform, "Options", new Vector2(0.5f, 0f), new Vector2(140, 830), new Vector2(250, 180),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconOptions, 110, ui.OpenOptions);
            if (withQuit)
            {
                // Out of the way in the top corner, where desktop players look for it; the keys reach it up from Play.
                var quit = TextButton(menu.transform, "Quit", "Quit", new Vector2(0f, 1f), new Vector2(130, -90), new Vector2(220, 120),
                    SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.AskToQuit);
                parts.quitButton = quit;
            }
        }

        void BuildWinPanel(UIGame ui, Transform root)
        {
            var win = Panel(root, "WinPanel", stretch: true);
            // The level behind is dimmed as under every other panel.
            win.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
            ui.panelWin = win;
            var box = Rect(win.transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(820, 1060));
            var boxImage = box.gameObject.AddComponent<Image>();
            boxImage.sprite = S(SpriteNames.UiPanel);
            boxImage.type = Image.Type.Sliced;
            // What happened, at the top: "Level 3 complete".
            var heading = Label(box.transform, "Heading", "", 76, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(760, 110));
            heading.outlineColor = Ink;
            heading.outlineWidth = 5f;
            ui.txtWinHeading = heading;
            Img(box.transform, "CornIcon", SpriteNames.IconCorn, new Vector2(0.5f, 1f), new Vector2(-150, -290), new Vector2(130, 130));
            var levelCoin = Label(box.transform, "LevelCorn", "x 0", 72, new Vector2(0.5f, 1f), new Vector2(80, -290), new Vector2(320, 110));
            levelCoin.alignment = TextAnchor.MiddleLeft;
            levelCoin.color = PanelText;
            ui.txtWinLevelCoin = levelCoin;
            Img(box.transform, "EnemyIcon", SpriteNames.IconEnemy, new Vector2(0.5f, 1f), new Vector2(-150, -450), new Vector2(130, 130));
            var enemies = Label(box.transform, "Enemies", "x 0", 72, new Vector2(0.5f, 1f), new Vector2(80, -450), new Vector2(320, 110));
            enemies.alignment = TextAnchor.MiddleLeft;
            enemies.color = PanelText;
            ui.txtEnemyTxt = enemies;
            var totalBack = Rect(box.transform, "TotalBack", new Vector2(0.5f, 1f), new Vector2(0, -640), new Vector2(520, 130));
            var totalImage = totalBack.gameObject.AddComponent<Image>();
            totalImage.sprite = S(SpriteNames.UiSlot);
            totalImage.type = Image.Type.Sliced;
            Img(totalBack.transform, "CornIcon", SpriteNames.IconCorn, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(100, 100));
            var total = Label(totalBack.transform, "Total", "0", 72, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(340, 110));
            total.color = PanelText;
            ui.txtWinTotalCoin = total;
            // The one button says where it goes: on to the next level.
            var restart = TextButton(box.transform, "Restart", UIGame.NextLevelText, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(500, 170),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.ResetGame);
            restart.gameObject.SetActive(false);
            ui.btnRestart = restart.gameObject;
            win.SetActive(false);
        }

        void BuildCharacterSelect(UIGame ui, Transform root)
        {
            var panel = Panel(root, "CharacterSelect", stretch: true);
            panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
            ui.panelCharSelect = panel;
            var box = Rect(panel.transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1000, 1640));
            var boxImage = box.gameObject.AddComponent<Image>();
            boxImage.sprite = S(SpriteNames.UiPanel);
            boxImage.type = Image.Type.Sliced;
            int n = SpriteNames.CharacterCount, columns = GameTuning.characterColumns;
            ui.btnCharacterSelect = new Button[n];
            ui.charCost = new Text[n];
            ui.characterSprites = new Sprite[n];
            parts.characterBindings = new CharacterButtonBinding[n];
            const float cell = 220f, rowStep = 290f;
            for (int i = 0; i < n; i++)
            {
                int col = i % columns, row = i / columns;
                var slot = Rect(box.transform, "Slot" + i, new Vector2(0.5f, 1f),
                    new Vector2((col - (columns - 1) / 2f) * (cell + 10), -170 - row * rowStep), new Vector2(cell, cell));
                var slotImage = slot.gameObject.AddComponent<Image>();
                slotImage.sprite = S(SpriteNames.UiSlot);
                slotImage.type = Image.Type.Sliced;
                slotImage.raycastTarget = false;
                // The button's own image is the portrait; the price sits under the slot.
                var portrait = Rect(slot.transform, "Character" + i, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(170, 170));
                var image = portrait.gameObject.AddComponent<Image>();
                image.sprite = S(SpriteNames.CharacterPortrait(i));
                var button = portrait.gameObject.AddComponent<Button>();
                button.targetGraphic = image;
                var binding = new CharacterButtonBinding(ui, i);
                button.onClick.AddListener(binding.Select);
                parts.characterBindings[i] = binding;
                ui.btnCharacterSelect[i] = button;
                ui.characterSprites[i] = S(SpriteNames.CharacterPortrait(i));
                var lockMark = Img(portrait.transform, "Lock", SpriteNames.IconLock, new Vector2(1f, 1f), new Vector2(-18, -18), new Vector2(64, 64));
                lockMark.raycastTarget = false;
                lockMark.gameObject.SetActive(false);
                // No wider than its slot, so neighbouring prices ("watch ad" beside "watch ad") keep a gap between them.
                var cost = Label(slot.transform, "Cost", "", 40, new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(cell - 10, 60));
                cost.wrap = false;
                cost.color = PanelText;
                ui.charCost[i] = cost;
            }
            ui.slotSprite = S(SpriteNames.UiSlot);
            ui.slotLockedSprite = S(SpriteNames.UiSlotLocked);
            ui.costColor = PanelText;
            // The characters won by watching an advertisement say so in the advertisement's orange.
            ui.adCostColor = new Color(0.93f, 0.45f, 0.1f);
            // The selection frame; the interface moves it under the selected character's button.
            var highlight = Rect(ui.btnCharacterSelect[0].transform, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(236, 236));
            var highlightImage = highlight.gameObject.AddComponent<Image>();
            highlightImage.sprite = S(SpriteNames.UiHighlight);
            highlightImage.type = Image.Type.Sliced;
            highlightImage.raycastTarget = false;
            ui.charSelectHighlight = highlight.gameObject;
            IconButton(box.transform, "Close", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(240, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseCharacterSelect);
            panel.SetActive(false);
        }

        void BuildMessage(UIGame ui, Transform root)
        {
            var message = Panel(root, "Message", stretch: true);
            message.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
            var box = Rect(message.transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 720));
            var boxImage = box.gameObject.AddComponent<Image>();
            boxImage.sprite = S(SpriteNames.UiPanel);
            boxImage.type = Image.Type.Sliced;
            // The text stands at the top over a character's portrait, in the box's upper middle without one.
            ui.messageTextTop = -150f;
            ui.messageTextMiddle = -230f;
            var text = Label(box.transform, "Text", "", 60, new Vector2(0.5f, 1f), new Vector2(0, ui.messageTextMiddle), new Vector2(740, 200));
            text.color = PanelText;
            ui.messageTxt = text;
            var portrait = Img(box.transform, "Portrait", SpriteNames.CharacterPortrait(0), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(190, 190));
            portrait.gameObject.SetActive(false);
            ui.messagePortrait = portrait;
            ui.messageButtonOffset = 150f;
            var confirm = IconButton(box.transform, "Confirm", new Vector2(0.5f, 0f), new Vector2(-ui.messageButtonOffset, 110), new Vector2(240, 150),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, SpriteNames.IconCorn, 90, ui.PurchaseToUnlockConfirm);
            ui.messageConfirmObj = confirm.gameObject;
            var close = IconButton(box.transform, "Close", new Vector2(0.5f, 0f), new Vector2(ui.messageButtonOffset, 110), new Vector2(240, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseMessage);
            ui.messageClose = close.rectTransform;
            message.SetActive(false);
            ui.messageObj = message;
        }

        void BuildOptions(UIGame ui, Transform root)
        {
            var options = Panel(root, "Options", stretch: true);
            // Opened from the pause panel as well, so it works while the game stands still.
            options.runWhilePaused = true;
            // What is behind is dimmed, as under the pause panel.
            options.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
            ui.optionsMenu = options;
            var box = Rect(options.transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(820, 1480));
            var boxImage = box.gameObject.AddComponent<Image>();
            boxImage.sprite = S(SpriteNames.UiPanel);
            boxImage.type = Image.Type.Sliced;
            // One column, each step down reached by the keys' focus from the one above: the sound switch, the volume's
            // two buttons close either side of the middle, the tutorial's reset, close.
            var sound = IconButton(box.transform, "Sound", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(260, 200),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconSoundOn, 120, ui.SwitchSound);
            ui.soundOnOff = sound.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
            ui.soundOnOffSprites = [S(SpriteNames.IconSoundOff), S(SpriteNames.IconSoundOn)];
            var soundText = Label(box.transform, "SoundSetting", "Sound on", 64, new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(600, 90));
            soundText.color = PanelText;
            ui.txtSoundSetting = soundText;
            // The master volume: its level in percent over a step down and a step up.
            var volumeText = Label(box.transform, "Volume", "Volume 100%", 56, new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(460, 90));
            volumeText.color = PanelText;
            ui.txtVolume = volumeText;
            TextButton(box.transform, "VolumeDown", "-", new Vector2(0.5f, 1f), new Vector2(-100, -590), new Vector2(160, 130),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.VolumeDown);
            TextButton(box.transform, "VolumeUp", "+", new Vector2(0.5f, 1f), new Vector2(100, -590), new Vector2(160, 130),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.VolumeUp);
            BuildAssist(ui, box);
            TextButton(box.transform, "ResetTutorial", UIGame.ResetTutorialText, new Vector2(0.5f, 1f), new Vector2(0, -1100), new Vector2(560, 160),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.AskToResetProgress);
            IconButton(box.transform, "Close", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(240, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseOptions);
            options.SetActive(false);
        }

        // Canvas pixels from the screen's middle: the lesson's line, and its picture under it.
        const float LessonTextY = 540f, LessonPromptY = 230f, LessonPromptSize = 380f;

        void BuildTutorialPanels(UIGame ui, Transform root)
        {
            // A full-screen tap closes each lesson; the hand prompts are the tutorial's to show.
            var lesson = Panel(root, "Tutorial", stretch: true);
            var lessonImage = lesson.AddComponent<Image>();
            lessonImage.color = new Color(0, 0, 0, 0.25f);
            var lessonButton = lesson.AddComponent<Button>();
            lessonButton.targetGraphic = lessonImage;
            lessonButton.transition = Button.Transition.None;
            lessonButton.onClick.AddListener(ui.CloseTutorial);
            // The line and its picture stand in the upper half: the runner, frozen in the middle of the view or just
            // under it, stays in sight below them.
            var text = Label(lesson.transform, "Text", UIGame.TextTapToJump, 72, new Vector2(0.5f, 0.5f), new Vector2(0, LessonTextY), new Vector2(980, 240));
            text.outlineColor = Ink;
            ui.txtTutorial = text;
            var jump = Img(lesson.transform, "JumpPrompt", SpriteNames.TutorialJump, new Vector2(0.5f, 0.5f), new Vector2(0, LessonPromptY), new Vector2(LessonPromptSize, LessonPromptSize));
            jump.raycastTarget = false;
            var bounce = Img(lesson.transform, "BouncePrompt", SpriteNames.TutorialBounce, new Vector2(0.5f, 0.5f), new Vector2(0, LessonPromptY), new Vector2(LessonPromptSize, LessonPromptSize));
            bounce.raycastTarget = false;
            jump.gameObject.SetActive(false);
            bounce.gameObject.SetActive(false);
            parts.jumpPrompt = jump.gameObject;
            parts.bouncePrompt = bounce.gameObject;
            lesson.SetActive(false);
            ui.panelTutorial = lesson;

            var enemyLesson = Panel(root, "TutorialB", stretch: true);
            var enemyImage = enemyLesson.AddComponent<Image>();
            enemyImage.color = new Color(0, 0, 0, 0.25f);
            var enemyButton = enemyLesson.AddComponent<Button>();
            enemyButton.targetGraphic = enemyImage;
            enemyButton.transition = Button.Transition.None;
            enemyButton.onClick.AddListener(ui.CloseEnemyTutorial);
            // The same kind of hint as the first two lessons: the line over the world, the picture under it.
            var enemyIcon = Img(enemyLesson.transform, "Enemy", SpriteNames.EnemyWalk0, new Vector2(0.5f, 0.5f), new Vector2(-170, LessonPromptY + 20), new Vector2(240, 200));
            enemyIcon.raycastTarget = false;
            var hand = Img(enemyLesson.transform, "Hand", SpriteNames.TutorialJump, new Vector2(0.5f, 0.5f), new Vector2(170, LessonPromptY), new Vector2(LessonPromptSize, LessonPromptSize));
            hand.raycastTarget = false;
            var enemyText = Label(enemyLesson.transform, "Text", UIGame.TextJumpOnEnemies, 72, new Vector2(0.5f, 0.5f), new Vector2(0, LessonTextY), new Vector2(980, 240));
            enemyText.outlineColor = Ink;
            enemyLesson.SetActive(false);
            ui.panelTutorialB = enemyLesson;
        }

        /// <summary>A dimmed screen with a box on it, as the message panel has; covers and stops taps to what is under it.</summary>
        RectTransform Dialog(Transform root, string name, Vector2 size, out GameObject panel)
        {
            panel = Panel(root, name, stretch: true);
            panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
            var box = Rect(panel.transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            var boxImage = box.gameObject.AddComponent<Image>();
            boxImage.sprite = S(SpriteNames.UiPanel);
            boxImage.type = Image.Type.Sliced;
            return box;
        }

        void BuildPause(UIGame ui, Transform root)
        {
            var box = Dialog(root, "Pause", new Vector2(760, 980), out var pause);
            pause.runWhilePaused = true;
            var title = Label(box.transform, "Title", UIGame.PausedText, 100, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(640, 140));
            title.outlineColor = Ink;
            title.outlineWidth = 5f;
            TextButton(box.transform, "Resume", UIGame.ResumeText, new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(520, 170),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.ResumeRun);
            TextButton(box.transform, "Options", UIGame.OptionsText, new Vector2(0.5f, 1f), new Vector2(0, -570), new Vector2(520, 170),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.OpenOptionsFromPause);
            TextButton(box.transform, "Menu", UIGame.MenuText, new Vector2(0.5f, 1f), new Vector2(0, -780), new Vector2(520, 170),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.PauseToMenu);
            pause.SetActive(false);
            ui.panelPause = pause;
        }

        void BuildQuitConfirm(UIGame ui, Transform root)
        {
            var box = Dialog(root, "QuitConfirm", new Vector2(860, 560), out var confirm);
            var text = Label(box.transform, "Text", UIGame.QuitQuestionText, 72, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(740, 200));
            text.color = PanelText;
            TextButton(box.transform, "ConfirmQuit", UIGame.QuitText, new Vector2(0.5f, 0f), new Vector2(-180, 110), new Vector2(300, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.ConfirmQuit);
            var stay = TextButton(box.transform, "Stay", UIGame.StayText, new Vector2(0.5f, 0f), new Vector2(180, 110), new Vector2(300, 150),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.CancelQuit);
            // A key pressed on through the question keeps the game.
            stay.focusFirst = true;
            confirm.SetActive(false);
            ui.panelQuitConfirm = confirm;
        }

        /// <summary>The quit question's look; the confirm in the warning colour, the cancel where the focus starts.</summary>
        void BuildResetConfirm(UIGame ui, Transform root)
        {
            var box = Dialog(root, "ResetConfirm", new Vector2(860, 620), out var confirm);
            // Asked from the options of a paused run too.
            confirm.runWhilePaused = true;
            var text = Label(box.transform, "Text", UIGame.ResetQuestionText, 60, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(740, 260));
            text.color = PanelText;
            TextButton(box.transform, "ConfirmReset", UIGame.ResetConfirmText, new Vector2(0.5f, 0f), new Vector2(-180, 110), new Vector2(300, 150),
                SpriteNames.UiButtonRed, SpriteNames.UiButtonRedPressed, ui.ConfirmResetProgress);
            var cancel = TextButton(box.transform, "CancelReset", UIGame.ResetCancelText, new Vector2(0.5f, 0f), new Vector2(180, 110), new Vector2(300, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.CancelResetProgress);
            cancel.focusFirst = true;
            confirm.SetActive(false);
            ui.panelResetConfirm = confirm;
        }

        void BuildNotice(UIGame ui, Transform root)
        {
            var box = Dialog(root, "Notice", new Vector2(960, 900), out var notice);
            // Small enough that the kept file's long name fits on a line of its own.
            var text = Label(box.transform, "Text", "", 38, new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(880, 560));
            text.color = PanelText;
            ui.txtNotice = text;
            TextButton(box.transform, "OK", UIGame.OkText, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(300, 150),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.CloseNotice);
            notice.SetActive(false);
            ui.panelNotice = notice;
        }

        void BuildFade(UIGame ui, Transform root)
        {
            var fade = Panel(root, "Fade", stretch: true);
            var image = fade.AddComponent<Image>();
            image.sprite = S(SpriteNames.UiWhite);
            image.color = new Color(0.12f, 0.09f, 0.1f, 0f);
            fade.SetActive(false);
            ui.panelFade = fade;
        }

        void AddInterfaceClips(UIGame ui, Animator anim)
        {
            const float fade = 0.35f;
            // The first state is a still one, so the animator plays nothing until the interface asks.
            anim.AddState("UIIdle", new AnimationClip("UIIdle", 0.01f));
            // The fades only animate the cover's alpha: the interface shows the cover before playing them, and
            // FadeInComplete hides it at the end (a track holding it active would show it again).
            anim.AddState("UIFadeOut", new AnimationClip("UIFadeOut", fade)
                .Alpha("Fade", (0f, 0f), (fade, 1f))
                .Event(fade, ui.FadeOutComplete));
            anim.AddState("UIFadeIn", new AnimationClip("UIFadeIn", fade)
                .Alpha("Fade", (0f, 1f), (fade, 0f))
                .Event(fade, ui.FadeInComplete));
            anim.AddState("UIWin", new AnimationClip("UIWin", 0.5f)
                .AnchoredPosition("WinPanel/Box", Ease.Out, (0f, new Vector2(0, 1500)), (0.5f, new Vector2(0, 120)))
                .Event(0.5f, ui.WinPanelEntryFinished));
            anim.AddState("UICoinCollect", new AnimationClip("UICoinCollect", 0.2f)
                .Scale("Game/Coins", Ease.Out, (0f, new Vector3(1.35f, 1.35f, 1)), (0.2f, Vector3.One))
                .Scale("Game/CornIcon", Ease.Out, (0f, new Vector3(1.25f, 1.25f, 1)), (0.2f, Vector3.One)));
            anim.AddState("UICornProgress", new AnimationClip("UICornProgress", 1.2f)
                .Active("MainMenu/CornMeter/UnlockedChar", (0f, true))
                .Scale("MainMenu/CornMeter/UnlockedChar", Ease.Out, (0f, Vector3.Zero), (0.4f, new Vector3(1.3f, 1.3f, 1)), (0.7f, Vector3.One))
                .Scale("MainMenu/CornMeter", Ease.InOut, (0f, Vector3.One), (0.3f, new Vector3(1.1f, 1.1f, 1)), (0.6f, Vector3.One)));
        }

        // ---- tutorial ----

        void BuildTutorial()
        {
            var tutorial = scene.CreateObject("Tutorial").AddComponent<Tutorial>();
            tutorial.jump = parts.jumpPrompt;
            tutorial.bounce = parts.bouncePrompt;
            var zones = new GameObject[GameTuning.tutorialZoneX.Length];
            for (int i = 0; i < zones.Length; i++)
            {
                var zone = scene.CreateObject("TutorialZone" + i, tutorial.transform);
                zone.transform.localPosition = new Vector3(GameTuning.tutorialZoneX[i], 5f, 0);
                var box = zone.AddComponent<BoxCollider2D>();
                box.isTrigger = true;
                box.size = new Vector2(0.5f, 20f);
                zone.AddComponent<TutorialCollider>().tootor = tutorial;
                zones[i] = zone;
            }
            tutorial.tutorialColliders = zones;
            parts.ui.tootor = tutorial;
            parts.tutorial = tutorial;
        }

        // ---- references between controllers ----

        void Wire()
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

        // ---- helpers ----

        SpriteRenderer Sprite(string name, string sprite, Vector3 position, string layer, int order, Transform? parent = null)
        {
            var r = scene.CreateObject(name, parent).AddComponent<SpriteRenderer>();
            r.sprite = S(sprite);
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            r.transform.localPosition = position;
            return r;
        }

        SpriteRenderer Tiled(string name, string sprite, Vector3 position, string layer, int order)
        {
            var r = Sprite(name, sprite, position, layer, order);
            r.drawMode = SpriteDrawMode.Tiled;
            r.size = r.sprite!.size;
            return r;
        }

        ParticleSystem Particles(string name, string[] sprites, int count, float life, float speedMin, float speedMax, float gravity, float size, Transform parent)
        {
            var p = scene.CreateObject(name, parent).AddComponent<ParticleSystem>();
            p.sprites = Array.ConvertAll(sprites, S);
            p.maxParticles = count * 2;
            p.burstCount = count;
            p.startLifetimeMin = life * 0.7f;
            p.startLifetimeMax = life;
            p.startSpeedMin = speedMin;
            p.startSpeedMax = speedMax;
            p.spreadAngle = 60f;
            p.gravity = gravity;
            p.startSizeMin = size * 0.7f;
            p.startSizeMax = size;
            p.sizeOverLifeEnd = 0.5f;
            p.rotationSpeedMin = -360f;
            p.rotationSpeedMax = 360f;
            p.endColor = new Color(1, 1, 1, 0);
            p.sortingLayerName = "Effects";
            return p;
        }

        GameObject Panel(Transform parent, string name, bool stretch)
        {
            var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
            if (stretch) rt.Stretch();
            return rt.gameObject;
        }

        RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = anchor;
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
            return rt;
        }

        Image Img(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
            image.sprite = S(sprite);
            image.raycastTarget = false;
            return image;
        }

        Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
        {
            var label = Rect(parent, name, anchor, position, box).gameObject.AddComponent<Text>();
            label.text = text;
            label.fontSize = size;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.white;
            return label;
        }

        Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
            string normal, string pressed, string icon, float iconSize, Action onClick)
        {
            var button = PlainButton(parent, name, anchor, position, size, normal, pressed, onClick);
            Img(button.transform, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(iconSize, iconSize));
            return button;
        }

        Button TextButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
            string normal, string pressed, Action onClick)
        {
            var button = PlainButton(parent, name, anchor, position, size, normal, pressed, onClick);
            Label(button.transform, "Label", text, 60, new Vector2(0.5f, 0.5f), new Vector2(0, 6), size).outlineColor = Ink;
            return button;
        }

        Button PlainButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string normal, string pressed, Action onClick)
        {
            var rect = Rect(parent, name, anchor, position, size);
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = S(normal);
            image.type = Image.Type.Sliced;
            var button = rect.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.transition = Button.Transition.SpriteSwap;
            button.pressedSprite = S(pressed);
            button.onClick.AddListener(onClick);
            return button;
        }
    }
}

/// <summary>A character button's binding: a tap selects the character of its slot.</summary>
public sealed class CharacterButtonBinding
{
    public CharacterButtonBinding(UIGame ui, int index)
    {
        this.ui = ui;
        this.index = index;
    }

    public UIGame ui { get; }
    public int index { get; }

    public void Select() => ui.ButtonSelectChar(index);
}

/// <summary>The character rig's file: where each of the nine renderers sits, and how it swings in the run.</summary>
public sealed class RigFile
{
    public float pixelsPerUnit { get; set; }
    public List<RigRenderer> renderers { get; set; } = new();
}

public sealed class RigRenderer
{
    public int index { get; set; }
    public string name { get; set; } = "";
    public string slot { get; set; } = "";
    public float x { get; set; }
    public float y { get; set; }
    public int order { get; set; }
    public bool flipX { get; set; }
    public float shade { get; set; } = 1f;
    public float swing { get; set; }
    public float phase { get; set; }
}

/// <summary>What the composition made, for the host and the tests to reach without searching the scene.</summary>
public sealed class GameSceneParts
{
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
    public CharacterButtonBinding[] characterBindings = [];
    public Button? quitButton;
    public PauseControl pauseControl = null!;
    public LevelRecords levelRecords = null!;
}
