namespace Runnel.Game.Composition;

/// <summary>The feel of the character and the walkers.</summary>
public static partial class GameTuning
{
    /// <summary>The character's run, units per second; the random enemy placement counts on exactly this.</summary>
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

    /// <summary>Downward speed of a dive: fast enough to cut a jump or a spring's throw short onto a single unit.</summary>
    public const float diveVelocity = -22f;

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

    /// <summary>The walkers' speed, units per second; the random enemy placement counts on exactly this.</summary>
    public const float enemySpeed = 0.48f;

    /// <summary>The walker's ground test: a small box just ahead of its feet, below the ground's top.</summary>
    public static readonly Vector2 enemyBoxCastSize = new(0.1f, 0.2f);
    public static readonly Vector3 enemyBoxCastOrigin = new(-0.45f, 0.18f, 0f);

    /// <summary>The walker's wall test: a box ahead of its body, clear of its own collider, at body height.</summary>
    public static readonly Vector2 enemyWallCasSize = new(0.1f, 0.4f);
    public static readonly Vector3 enemyWallCastOrigin = new(-0.5f, 0.75f, 0f);
}
