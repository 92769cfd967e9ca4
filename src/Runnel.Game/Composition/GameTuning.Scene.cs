namespace Runnel.Game.Composition;

/// <summary>The scene's sizes: rings, pools, where the art sits on the physics, the interface's measures.</summary>
public static partial class GameTuning
{
    // ---- the level's rings ----
    // The placement front runs at most one scene width plus two more (and one element) ahead of the camera, and the
    // oldest object of a ring is reused wherever it stands. On the widest view (11 units) with single units of
    // ground between gaps, about 60 units of level can be on show or already placed at once.

    /// <summary>The widest view the game sizes the camera to, in world units.</summary>
    public const int WidestSceneWidth = 11;

    /// <summary>The longest single run the level places at once: the final ground before the goal.</summary>
    public const int LongestElement = 20;

    /// <summary>Units of level that can stand between the view's left edge and the placement front.</summary>
    public const int UnitsInUse = WidestSceneWidth / 2 + 1 + 3 * WidestSceneWidth + LongestElement;

    /// <summary>One block per unit of level at worst (single units of ground), plus the start and the goal's run.</summary>
    public const int PlatformRingSize = UnitsInUse + 8;

    /// <summary>Spike pits need ground between them, so at most every other unit holds one.</summary>
    public const int SpikeRingSize = UnitsInUse / 2 + 4;

    /// <summary>Enemy elements and random enemies (one per ground run longer than 2) together.</summary>
    public const int EnemyRingSize = UnitsInUse / 2 + 4;

    /// <summary>Springs stand before wide gaps, so they are rare; one per three units is ample.</summary>
    public const int SpringRingSize = UnitsInUse / 3 + 4;

    /// <summary>At most one coin per unit of ground (a single unit carries one, runs of 3 and 4 fewer).</summary>
    public const int CoinRingSize = UnitsInUse + 8;

    /// <summary>Surface table: height h stands at h.</summary>
    public static float[] SurfaceHeights() => [0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f];

    /// <summary>Extra depth under every ground block, so no block's bottom is ever seen.</summary>
    public const float PlatformExtras = 20f;

    /// <summary>Where the first element of a level begins; the shipped first level is drawn for 0.</summary>
    public const int SceneLevelStartAt = 0;

    /// <summary>The width the camera shows until the boot measures the screen (a 9:16 screen).</summary>
    public const int SceneStartWidth = 9;

    // ---- art on the physics ----

    /// <summary>A ground block's collider is lowered by this much against its drawn size (its offset is (0, −0.22)).</summary>
    public const float GroundColliderDrop = 0.22f;

    /// <summary>
    /// How far above its height line a block's walkable top lies: the drawn top (h + 0.5) less the collider's drop.
    /// Enemies, springs and the goal stand at their height line, so their art is lifted by this much.
    /// </summary>
    public const float SurfaceLift = 0.5f - GroundColliderDrop;

    /// <summary>World y of the water's surface: below the lowest ground (0.28) and the thin floor of the pits.</summary>
    public const float WaterSurface = -0.8f;

    /// <summary>The water trigger's top lies this far under the surface, so a body is seen to sink in before it splashes.</summary>
    public const float WaterTriggerDepth = 0.3f;

    // ---- the player character and the dead body ----

    public const float PlayerRadius = 0.45f;

    /// <summary>The circle sits so that its bottom is the character's feet, 0.5 below its origin.</summary>
    public static readonly Vector2 PlayerColliderOffset = new(0f, -0.05f);

    public const float PlayerMoveSpeed = 5f;
    public const float PlayerGravityScale = 4f;
    public const float PlayerJumpVelocity = 19f;
    public const float PlayerDiveVelocity = -22f;

    /// <summary>The ground test: a flat box at the feet that reaches just under them.</summary>
    public static readonly Vector2 PlayerBoxCastOrigin = new(0f, -0.5f);
    public static readonly Vector2 PlayerBoxCastSize = new(0.6f, 0.1f);
    public static readonly Vector2 PlayerEdgeTolerance = new(0f, 0.3f);

    public const float DeadFlashDuration = 0.6f;
    public const float EnemyFlashDuration = 0.15f;

    // ---- enemies ----

    public const float EnemyWalkSpeed = 0.48f;
    public static readonly Vector2 EnemyBodySize = new(0.7f, 0.7f);

    /// <summary>The ground test reaches from the enemy's height line to 0.4 above, to find a top at 0.28 whatever the small drift of its placement.</summary>
    public static readonly Vector3 EnemyGroundCastOrigin = new(-0.4f, 0.2f, 0f);
    public static readonly Vector2 EnemyGroundCastSize = new(0.1f, 0.4f);

    /// <summary>The wall test: ahead of the body, above the ground it walks on, meeting any block that rises.</summary>
    public static readonly Vector3 EnemyWallCastOrigin = new(-0.55f, 0.75f, 0f);
    public static readonly Vector2 EnemyWallCastSize = new(0.1f, 0.5f);

    // ---- camera ----

    /// <summary>The camera stands 2 units ahead of the character: 6.5 units of view ahead of it on a 9-unit view.</summary>
    public static readonly Vector3 CameraOffset = new(2f, 4.5f, -10f);
    public const float CameraSmoothTime = 0.08f;
    public const float CameraShakeDamping = 1f;
    public const float CameraShakeMagnitude = 0.15f;

    /// <summary>The foreground strip repeats every 10 units.</summary>
    public const float ForegroundTile = 10f;

    // ---- the tutorial's zones along the first level (a gap at 10, spikes at 22, the still enemy at 41) ----
    // Each zone is a full-height column that opens the next lesson. The jump lesson's forced jump from 8 clears the
    // gap at 10; the bounce lesson meets a player in the air over the end of the spikes (after the jump the first
    // lesson taught) and its dive lands on the ground after them; the enemy lesson's forced jump from 37 comes
    // down on the standing enemy at 41. A player who does not jump the spikes dies there and starts the lessons over.
    public static readonly float[] TutorialZoneX = [8f, 24f, 37f];

    // ---- pools ----

    public const int PoolDirt = 6, PoolPuff = 4, PoolSplash = 2, PoolHit = 3, PoolCoin = 8,
        PoolEnemyDie = 4, PoolEnemyDieB = 2, PoolCrate = 2, PoolConfetti = 2;

    // ---- sound ----

    public const float SoundVolume = 0.8f;

    // ---- interface (canvas pixels on the 1080 x 1920 reference) ----

    public const float ProgressMeterWidth = 480f;
    public const float CornMeterWidth = 420f;
    public const int CharacterColumns = 4;
}
