using Runnel.Game.Level;

namespace Runnel.Game.Composition;

/// <summary>
/// The game's feel and sizes in one place: the run, the jump and the walkers, the camera, the level's rings and
/// pools, where the art sits on the physics, and the interface's measures. The scene composition sets every
/// behaviour's fields from these; change the feel here without reading the behaviours.
/// </summary>
public static class GameTuning
{
    // ==== the run, the jump and the walkers ====

    /// <summary>The character's run, units per second; the random enemy placement reckons with it too.</summary>
    public const float moveSpeed = 5f;

    /// <summary>
    /// The character's gravity scale on the world's 9.81: 52 units/s², strong enough that a jump tops out in about
    /// 0.4 s (a snappy runner's hop, not a floaty one) while still rising four block heights.
    /// </summary>
    public const float playerGravityScale = 5.3f;

    /// <summary>
    /// Upward speed of a jump: with the gravity above it rises about 4 units and peaks after 0.4 s and 2 units of
    /// run, enough for a rise of 4 after three units of ground and a rise of 3 over a one-unit gap from a single
    /// unit of ground. A spring throws 1.6 times as fast, over the widest gap the levels hold (5).
    /// </summary>
    public const float jumpVelocity = 21f;

    /// <summary>How many times a jump's upward speed a spring throws the character at: over the widest gap (5).</summary>
    public const float springFactor = 1.6f;

    /// <summary>Downward speed of a dive: fast enough to cut a jump or a spring's throw short onto a single unit.</summary>
    public const float diveVelocity = -22f;

    /// <summary>
    /// Where every attempt starts the character: on the run-up's ground (height 0), 0.02 above the collider top
    /// that its circle comes to rest on, so it settles there in its first step.
    /// </summary>
    public static readonly Vector3 playerStart = new(0f, 0.8f, 0f);

    /// <summary>
    /// The character's circle: radius 0.5 puts its lowest point at the rig's feet (0.5 below the origin), so at
    /// the start position (y 0.8) it stands on the ground's collider top (0.28) after a drop of 0.02.
    /// </summary>
    public const float playerRadius = 0.5f;

    /// <summary>No friction: walls must not hold the character and the run must not lose speed on the ground.</summary>
    public const float playerFriction = 0f;

    /// <summary>The ground test: a thin box across the feet, so it meets the ground only while standing on it.</summary>
    public static readonly Vector2 playerBoxCastOrigin = new(0f, -0.5f);
    public static readonly Vector2 playerBoxCastSize = new(0.8f, 0.1f);

    /// <summary>
    /// How far the character's lowest point may lie below a block's top and still be lifted onto it: 0.6, a bit
    /// more than half its body, so a step it reaches with its middle above the top (and a landing on a corner that
    /// sank into it by one physics step at full falling speed) lifts, while a rise of a whole height is a wall.
    /// </summary>
    public static readonly Vector2 edgeCollisonTolerance = new(0f, 0.6f);

    /// <summary>The walkers' speed, units per second; the random enemy placement reckons with it too.</summary>
    public const float enemySpeed = 0.48f;

    /// <summary>The walker's ground test: a small box just ahead of its feet, below the ground's top.</summary>
    public static readonly Vector2 enemyBoxCastSize = new(0.1f, 0.2f);
    public static readonly Vector3 enemyBoxCastOrigin = new(-0.45f, 0.18f, 0f);

    /// <summary>The walker's wall test: a box ahead of its body, clear of its own collider, at body height.</summary>
    public static readonly Vector2 enemyWallCasSize = new(0.1f, 0.4f);
    public static readonly Vector3 enemyWallCastOrigin = new(-0.5f, 0.75f, 0f);

    /// <summary>The circle's centre is the character's origin: its lowest point, 0.5 below, is the rig's feet.</summary>
    public static readonly Vector2 playerColliderOffset = Vector2.Zero;

    // ==== the camera ====

    /// <summary>
    /// The camera stands this far to the right of the character (x), in front of the sprites (z). With the
    /// follow's lag of about run speed × smooth time (5 × 0.15 = 0.75 units) the character sits near the left
    /// third of a 9-unit view and sees about 5.75 units ahead of it, more than the 4 needed to read a jump in time.
    /// The height (y) is recomputed from the view's size at every set-up.
    /// </summary>
    public static readonly Vector3 camOffset = new(2f, 0f, -10f);

    /// <summary>Smooth time of the camera's follow, in seconds: short enough that the lag stays under a unit.</summary>
    public const float camSmoothTime = 0.15f;

    /// <summary>
    /// How fast a shake's remaining amount counts down, per second: a death's shake of 0.5 lasts half a second,
    /// an enemy's end of 0.2 a fifth.
    /// </summary>
    public const float camDampingSpeed = 1f;

    /// <summary>The shake a death starts, and the smaller one of a stomped enemy's end (see the countdown above).</summary>
    public const float deathShake = 0.5f;
    public const float enemyKillShake = 0.2f;

    /// <summary>Amplitude of the vertical shake, in world units: a visible jolt that keeps the ground in view.</summary>
    public const float camShakeMagnitude = 0.15f;

    // ==== forgiving timing ====

    /// <summary>
    /// Coyote time, in seconds: a tap this soon after running off an edge (without a jump) still jumps as from the
    /// ground. Human taps land within some ±30-50 ms at best; 80 ms is four physics steps, so the late end of every
    /// jump from an edge moves by four frames. A tap later than that while falling is kept for the landing, as before.
    /// </summary>
    public const float playerCoyoteTime = 0.08f;

    /// <summary>
    /// How long a tap made while falling off an edge (too late for the coyote time) is kept for the landing, in
    /// seconds: 200 ms, ten physics steps. A fall down one or two heights lasts 0.2 to 0.28 s, so every tap after its
    /// coyote time still jumps on landing there, as the player means it to; from higher up (the levels step down by up
    /// to six, a fall of almost half a second) a tap early in the fall is dropped, and the runner lands and runs on.
    /// A tap in the air after a jump is a dive whatever this is, and a dive's landing bounces as before.
    /// </summary>
    public const float playerStoredPressLifetime = 0.2f;

    // ==== the camera over high throws ====

    /// <summary>
    /// The top band of the resting view, in world units: a runner whose top rises into it lifts the view, by as much
    /// as it rises in it. A normal jump from the highest ground (6) peaks at its edge; a spring's throw of about 10.5
    /// units would leave a 16-unit view with the ground low, so the view goes up with it.
    /// </summary>
    public const float camLiftBand = 3f;

    /// <summary>Smooth time of the view's lift and of its way back down, in seconds: quick enough for a throw.</summary>
    public const float camLiftSmoothTime = 0.12f;

    /// <summary>The least room kept between the runner's box and the view's top and bottom edges while lifted.</summary>
    public const float camLiftEdgeMargin = 0.3f;

    /// <summary>How far above the view's bottom edge the ground a lifted runner comes down on is kept, when both fit.</summary>
    public const float camLiftGroundMargin = 0.8f;

    // ==== the level: streaming, rings and pools ====

    /// <summary>
    /// x at which a level's first element begins. The runner starts at 0, so every level opens with a flat run-up of
    /// this many units of bare ground: at the run speed of 5 that is 2 s, and the first jump a level can ask for
    /// (over a rise of 4 right at its start) comes about 1.5 s after Play, never against, under or on a hazard.
    /// The first level's drawing begins here too (see the tutorial's zones below).
    /// </summary>
    public const int levelStartAt = 10;

    /// <summary>Depth added below every ground block, so no block shows its bottom edge.</summary>
    public const float platformExtras = 20f;

    /// <summary>Surface table of the level streaming: height h at h, its top at h + 0.5 and its corn at h + 1.</summary>
    public static readonly float[] yPositions = LevelHeights.yPositions;

    // Ring sizes: more than the most objects of each kind that are ever in view or in the two scene widths ahead at
    // once, over every shipped level at every scene width (9, 10, 11), with random enemies on every block that may
    // carry one, plus the tutorial enemy. A test measures those counts from the level files (26 blocks, 10 spike
    // rows, 9 enemies, 3 springs, 20 corn) and keeps these, about a quarter more, above them.
    public const int platformRingSize = 32;
    public const int spikeRingSize = 13;
    public const int enemyRingSize = 12;
    public const int springRingSize = 5;
    public const int coinRingSize = 25;

    // Effect pools: an effect is left shown until its copy comes round again, so each pool holds more than can play
    // at once. Landings come at most about twice a second and their dust lasts under a second; corn is taken up to
    // about four a second at the run's 5 units per second; enemies are stomped a few seconds apart.
    public const int effectDirtPoolSize = 6;
    public const int effectPuffPoolSize = 4;
    public const int effectSplashPoolSize = 2;
    public const int effectHitPoolSize = 3;
    public const int effectCoinPoolSize = 8;
    public const int effectEnemyDiePoolSize = 4;
    public const int effectEnemyDieBPoolSize = 2;
    public const int effectCratePoolSize = 2;
    public const int effectConfettiPoolSize = 2;

    // ==== the scene: art on the physics, the tutorial, sound and the interface ====

    /// <summary>The widest view the game sizes the camera to, in world units.</summary>
    public const int widestSceneWidth = 11;

    /// <summary>The walker's solid body: a box a little smaller than a unit, clear of its own ground and wall tests.</summary>
    public static readonly Vector2 enemyBodySize = new(0.7f, 0.7f);

    /// <summary>The width the camera shows until the boot measures the screen (a 9:16 screen).</summary>
    public const int sceneStartWidth = 9;

    // ---- art on the physics ----

    /// <summary>A ground block's collider is lowered by this much against its drawn size (its offset is (0, −0.22)).</summary>
    public const float groundColliderDrop = 0.22f;

    /// <summary>
    /// A spike row's deadly box: this tall, centred on the row's one-unit art, and this much narrower than the row
    /// (0.2 short of each end).
    /// </summary>
    public const float spikeColliderHeight = 0.456471f;
    public const float spikeColliderInset = 0.4f;

    /// <summary>
    /// How far above its height line a block's walkable top lies: the drawn top (h + 0.5) less the collider's drop.
    /// Enemies, springs and the goal stand at their height line, so their art is lifted by this much.
    /// </summary>
    public const float surfaceLift = 0.5f - groundColliderDrop;

    /// <summary>The corn's pick-up circle: a runner's circle (0.5) within 0.8 of a cob's middle takes it.</summary>
    public const float coinRadius = 0.3f;

    /// <summary>World y of the water's surface: below the lowest ground (0.28) and the thin floor of the pits.</summary>
    public const float waterSurface = -0.8f;
    /// <summary>The drowning splash's size against its art: big enough to rise well clear of the surface.</summary>
    public const float splashScale = 1.6f;

    /// <summary>The water trigger's top lies this far under the surface, so a body is seen to sink in before it splashes.</summary>
    public const float waterTriggerDepth = 0.3f;

    // ---- the player character and the dead body ----

    public const float deadFlashDuration = 0.6f;
    public const float enemyFlashDuration = 0.15f;

    // ---- enemies ----

    /// <summary>The foreground strip repeats every 10 units.</summary>
    public const float foregroundTile = 10f;

    // ---- the tutorial's zones along the first level (after the run-up: a gap at 11, spikes at 23, the still enemy) ----
    // Each zone is a full-height column that opens the next lesson as the runner's front meets it, 0.75 before the
    // zone's centre (within one step), and catches the runner at any height. Each lesson's forced move must end well
    // from every state the runner can reach its zone in (a test sweeps the player's taps before each):
    // - jump, at 10.5: input is off until it, so the runner comes on the ground; the forced jump (about 4 units long)
    //   takes off at 9.75, 1.25 before the gap from 11 to 13, and lands 0.8 past it;
    // - bounce, at 26.5: only a runner that jumped the spikes (23 to 25) gets there, in the air or landed; meeting it
    //   at 25.75, the runner's body is past the spikes, so the forced dive lands (and bounces) on the ground after them;
    // - enemy, at 38: met at 37.25 in any state (the player has every control by then); the forced jump starts afresh
    //   there, so it comes down 3.9 (from the ground) to 4.9 (from a jump's top) further on, and the still enemy stands
    //   in the middle of that, at tutorialEnemyX, so that the runner always lands on it from above.
    public static readonly float[] tutorialZoneX = [10.5f, 26.5f, 38f];

    /// <summary>Where the enemy lesson's still enemy stands (its centre).</summary>
    public const float tutorialEnemyX = 41.6f;
    /// <summary>The still enemy's height line: on the first level's flat ground of height 0 there.</summary>
    public const float tutorialEnemyY = -0.017f;

    // ---- sound ----

    public const float soundVolume = 0.8f;

    // ---- interface (canvas pixels on the 1080 x 1920 reference) ----

    public const float progressMeterWidth = 480f;
    public const float cornMeterWidth = 420f;
    public const int characterColumns = 4;

    // ---- the corn meter on the menu ----

    /// <summary>Points in a full corn meter: a won level adds one for each banked corn and each stomped enemy.</summary>
    public const int cornMeterPoints = 100;
    /// <summary>Corn a full meter banks once every corn-priced character is owned (before that it wins the next one).</summary>
    public const int cornMeterBonus = 100;
    /// <summary>Points a second the meter fills by as the menu comes back after a win.</summary>
    public const float cornMeterFillRate = 60f;
    /// <summary>Real seconds a full meter stands with its reward shown before it starts again.</summary>
    public const float cornMeterFullPause = 1.4f;

    // ==== assist, practice and records ====

    /// <summary>
    /// The game speeds the options' Assist section steps through, in percent: the whole game runs slower in game
    /// time, the physics step for step as at full speed, so a run that wins at 100% wins at each.
    /// </summary>
    public static readonly int[] gameSpeedPercents = [100, 90, 80, 70];

    /// <summary>Height of one row of the level list, canvas pixels: a big enough target for a finger.</summary>
    public const float levelListRowHeight = 150f;

    /// <summary>
    /// Rows the level list is drawn with, whatever the count of levels: the rows in sight plus one beyond each edge
    /// for the keys to move onto, moved round as the list scrolls.
    /// </summary>
    public const int levelListRows = 12;

    /// <summary>Real seconds the main menu stays up untouched before changed level records are written.</summary>
    public const float recordsSaveDelay = 0.5f;
}
