using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Game;

/// <summary>
/// The player character: runs right by itself, jumps on a tap, dives on a tap in the air and bounces out of a
/// dive's landing, is thrown by springs, and turns what it touches into coins, stomps and deaths. What a death or
/// the goal means for the attempt is the scene controller's business; it calls back into Die, Drown and the rest.
/// </summary>
public class PlayerControl : Behaviour
{
    // Scene settings.
    public Rigidbody2D rb = null!;
    public float moveSpeed;
    public float jumpVelocity;
    public float diveVelocity;
    public int platformLayerMask;
    public bool bounceOff;
    public Animator anim = null!;
    public Vector2 boxCastOrigin;
    public Vector2 boxCastSize;
    public Vector2 edgeCollisonTolerance;
    public GameObject deadPlayer = null!;
    public bool isInvisible;
    /// <summary>How long after running off an edge a tap still jumps as from the ground, in seconds of game time.</summary>
    public float coyoteTime;
    /// <summary>
    /// How long a tap made while falling off an edge (too late for the coyote time) is kept for the landing, in
    /// seconds of game time; a tap kept longer than this is dropped. Taps in the air after a jump are dives and keep
    /// their meaning whatever this is.
    /// </summary>
    public float storedPressLifetime = GameTuning.playerStoredPressLifetime;

    // Run-time state.
    public bool diving;
    public bool jumping;
    public bool falling;
    public bool startJump;
    public bool isAlive;
    public bool groundCheck;
    public Vector2 storedVelocity;
    public bool storedTap;
    public bool disableInput;
    public bool disableDiving;
    /// <summary>
    /// Why the last run ended, as the contact that ended it was judged; <see cref="DeathCause.None"/> from the start
    /// of a run until a fatal contact. The scene controller is told of the death as before; this only records it.
    /// </summary>
    public DeathCause deathCause;

    CircleCollider2D _circle = null!;
    // Game time of the last frame the runner stood on the ground (not rising from a jump).
    float _groundedAt = float.NegativeInfinity;
    // Game time of the tap kept while falling off an edge; NaN while the kept tap (if any) was not made in such a fall.
    float _fallPressAt = float.NaN;
    Animator _stateAnimator = null!;

    protected override void Awake()
    {
        _circle = GetComponent<CircleCollider2D>()!;
        // The states play on the character's own animation player; the parameters go to anim.
        _stateAnimator = GetComponent<Animator>() ?? anim;
    }

    protected override void FixedUpdate()
    {
        LandOnTheTop();
        storedVelocity = rb.velocity;
    }

    /// <summary>How far above the top it reaches a fall is stopped, so that the feet touch it and the body does not.</summary>
    const float landingGap = 0.005f;

    /// <summary>
    /// A fall lands on the top it reaches in this step, not in it: a dive comes down half a unit a step, and met the
    /// ground wherever that step ended, up to half a unit below the top. On the last part of a block, with the body's
    /// middle past its edge, that sunken body touched the spikes beside it, so a dive that lands on the block (the
    /// feet are on it and it bounces) killed or not by where the step happened to end. Now the fall is cut to end on
    /// the top whenever the feet's box (the ground test's) will reach one in the step: the landing is judged where a
    /// player sees the feet meet the ground.
    /// </summary>
    void LandOnTheTop()
    {
        var v = rb.velocity;
        if (!isAlive || v.Y >= 0f) return;
        float dt = Time.fixedDeltaTime;
        float gravityStep = Physics2D.gravity.Y * rb.gravityScale * dt;
        // The semi-implicit step adds this step's gravity before it moves the body.
        float travel = -(v.Y + gravityStep) * dt;
        var p = rb.position;
        var feet = new Vector2(p.X + boxCastOrigin.X, p.Y + boxCastOrigin.Y);
        var hit = Physics2D.BoxCast(feet, new Vector2(boxCastSize.X, 0.001f), 0f, new Vector2(0f, -1f), travel, platformLayerMask);
        if (hit.collider == null || !(hit.distance > landingGap)) return;
        rb.velocity = new Vector2(v.X, -(hit.distance - landingGap) / dt - gravityStep);
    }

    protected override void Update()
    {
        groundCheck = isGrounded();
        if (groundCheck && !jumping) _groundedAt = Time.time;
        if (storedTap && Time.time - _fallPressAt > storedPressLifetime + 0.0005f) storedTap = false;
        if (startJump && groundCheck && storedVelocity.Y <= 0f) Land();
        if (falling && groundCheck) Land();
        if (jumping && !startJump && !groundCheck) startJump = true;
        if (!jumping && !groundCheck && !falling) Fall();
        if (!isAlive) return;

        // Every tap key (the desktop reports the pad's A as A) is a tap, like a touch; while a button has the focus the
        // interface takes the press and it does not arrive here.
        if (Input.anyTapKeyDown) InputDetected();
        var touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].phase == TouchPhase.Began) InputDetected();
        MovePlayer();
    }

    // ---- set-up and run ----

    public void InitializePlayer()
    {
        deadPlayer.SetActive(false);
        var body = deadPlayer.GetComponent<DeadPlayer>();
        if (body != null) body.touchedWater = false;
        gameObject.SetActive(true);
        rb.velocity = Vector2.Zero;
        // The animator keeps its parameters while the character is hidden: a death or a win left "running" (or
        // "falling") set, which would take the menu's idle pose straight back to the run. The state flags go too,
        // or a death in the air would land on the menu and play the landing there.
        diving = jumping = falling = startJump = false;
        SetParameters(running: false, jumpingUp: false, fallingDown: false, divingDown: false);
        _stateAnimator.Play("PlayerIdle", 0, 0f);
        storedTap = false;
        _fallPressAt = float.NaN;
        _groundedAt = float.NegativeInfinity;
        transform.position = Composition.GameTuning.playerStart;
        transform.rotation = Quaternion.Identity;
        rb.angularVelocity = 0f;
    }

    public void StartPlayer()
    {
        _stateAnimator.Play("PlayerRunB", 0, 0f);
        isAlive = true;
        deathCause = DeathCause.None;
        diving = false;
        jumping = false;
        falling = false;
        startJump = false;
        SetParameters(running: true, jumpingUp: false, fallingDown: false, divingDown: false);
        disableInput = false;
    }

    public void StopPlayer()
    {
        isAlive = false;
        // Clearing isAlive ends the MovePlayer calls, so the forward speed is given once here and
        // not renewed.
        rb.velocity = new Vector2(moveSpeed, 0f);
        disableInput = true;
    }

    /// <summary>
    /// Sets two separate locks: EnableInput and StartPlayer lift only the first, and diving also
    /// needs EnableDive.
    /// </summary>
    public void DisableInput()
    {
        disableInput = true;
        disableDiving = true;
    }

    public void EnableInput() => disableInput = false;

    public void EnableDive() => disableDiving = false;

    public void SetPlayerSprites() => GetComponent<PlayerSpriteControl>()?.SetPlayerSprites();

    // ---- movement ----

    void InputDetected()
    {
        if (disableInput) return;
        if (groundCheck && !startJump) Jump();
        else if (OffTheEdgeJustNow())
        {
            // Coyote time: a tap a moment too late for the edge still jumps, as the player meant it to.
            falling = false;
            Jump();
        }
        else if (startJump && !groundCheck && !diving) Dive();
        else
        {
            storedTap = true;
            // Only a tap in a fall off an edge expires; one made on a dive or on the ground is kept as it always was.
            _fallPressAt = falling && !jumping && !groundCheck ? Time.time : float.NaN;
        }
    }

    /// <summary>Ran off an edge (no jump) less than the coyote time ago. A hair's allowance keeps the last frame in.</summary>
    bool OffTheEdgeJustNow() => falling && !jumping && !groundCheck && Time.time - _groundedAt <= coyoteTime + 0.0005f;

    void MovePlayer()
    {
        rb.velocity = new Vector2(moveSpeed, rb.velocity.Y);
    }

    public void Jump()
    {
        rb.velocity = new Vector2(moveSpeed, jumpVelocity);
        SetParameters(running: false, jumpingUp: true, fallingDown: false, divingDown: false);
        storedTap = false;
        diving = false;
        jumping = true;
        startJump = false;
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.Jump);
    }

    public void Dive()
    {
        // With dives locked the tap is lost, because InputDetected has already chosen the dive and
        // does not store it.
        if (disableDiving) return;
        rb.velocity = new Vector2(moveSpeed, diveVelocity);
        diving = true;
        anim.SetBool("isDiving", true);
        anim.SetBool("isJumping", false);
    }

    public void Spring()
    {
        rb.velocity = new Vector2(moveSpeed, jumpVelocity * Composition.GameTuning.springFactor);
        SetParameters(running: false, jumpingUp: true, fallingDown: false, divingDown: false);
        storedTap = false;
        diving = false;
        jumping = true;
        startJump = false;
    }

    void Fall()
    {
        falling = true;
        SetParameters(running: false, jumpingUp: false, fallingDown: true, divingDown: false);
    }

    void Land()
    {
        falling = false;
        startJump = false;
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.Land);

        bool bounce;
        if (bounceOff)
        {
            diving = false;
            bounce = storedTap;
        }
        else bounce = diving || storedTap;

        var p = transform.position;
        if (!bounce)
        {
            SetParameters(running: true, jumpingUp: false, fallingDown: false, divingDown: false);
            diving = false;
            jumping = false;
            ObjectPooler.Instance?.SpawnFromPool(Composition.Effects.Dirt, new Vector3(p.X + 0.15f, p.Y - 0.55f, p.Z));
            return;
        }

        if (!isAlive) return;
        Jump();
        ObjectPooler.Instance?.SpawnFromPool(Composition.Effects.Dirt, new Vector3(p.X + 0.15f, p.Y - 0.5f, p.Z));
        ObjectPooler.Instance?.SpawnFromPool(Composition.Effects.Puff, p);
    }

    public bool isGrounded()
    {
        // The physics pose: the transform shows the motion smoothed between steps, up to a step behind.
        var p = rb.position;
        var origin = new Vector2(p.X + boxCastOrigin.X, p.Y + boxCastOrigin.Y);
        return Physics2D.BoxCast(origin, boxCastSize, 0f, new Vector2(0f, -1f), 0f, platformLayerMask).collider != null;
    }

    /// <summary>
    /// Writes all four together so no earlier state stays set; callers pass exactly one true.
    /// </summary>
    void SetParameters(bool running, bool jumpingUp, bool fallingDown, bool divingDown)
    {
        anim.SetBool("isRunning", running);
        anim.SetBool("isJumping", jumpingUp);
        anim.SetBool("isFalling", fallingDown);
        anim.SetBool("isDiving", divingDown);
    }

    // ---- contacts ----

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isAlive) return;
        var other = collision.gameObject;
        if (other.CompareTag(Composition.Tags.Death))
        {
            deathCause = DeathCause.Spikes;
            SceneControl.instance?.DieNoSlowDown();
            SoundManager.instance?.PlayOneShot(Composition.SoundNames.EnemyHit);
        }
        if (other.CompareTag(Composition.Tags.Ground) && !CheckEdgeCollisionOld(collision.collider.bounds))
        {
            deathCause = DeathCause.Wall;
            SceneControl.instance?.DieNoSlowDown();
            SoundManager.instance?.PlayOneShot(Composition.SoundNames.EnemyHit);
        }
    }

    /// <summary>
    /// Whether bumping into a ground block is harmless: true on top of it, past its left edge, or low enough
    /// below its top to be lifted onto it (which this does); false for a fatal run into its side.
    /// </summary>
    public bool CheckEdgeCollisionOld(Bounds colliderBounds)
    {
        float bottom = _circle.bounds.min.Y;
        float left = colliderBounds.min.X;
        float top = colliderBounds.max.Y;
        var p = rb.position;

        // A runner rising along the face is judged where it will be a step later, as a player sees it: a bounce
        // that meets a block's face a hair too low would be over the tolerance in the very next step.
        float rise = MathF.Max(0f, storedVelocity.Y) * Time.fixedDeltaTime;
        if (bottom + edgeCollisonTolerance.Y + rise < top && p.X < left) return false;
        if (bottom > top - 0.02f) return true;
        if (p.X > left) return true;

        transform.position = new Vector3(p.X + 0.01f, p.Y + (top - bottom) + 0.01f, transform.position.Z);
        if (storedVelocity.Y < 0f) storedVelocity = new Vector2(storedVelocity.X, 0f);
        rb.velocity = storedVelocity;
        return true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag(Composition.Tags.Death))
        {
            if (isAlive)
            {
                deathCause = DeathCause.Spikes;
                SceneControl.instance?.DieNoSlowDown();
            }
            else gameObject.SetActive(false);
        }
        if (go.CompareTag(Composition.Tags.Water))
        {
            if (isAlive)
            {
                deathCause = DeathCause.Water;
                SceneControl.instance?.Drown();
            }
            else gameObject.SetActive(false);
        }
        if (!isAlive) return;

        if (go.CompareTag(Composition.Tags.Enemy))
        {
            HitEnemy(go);
            return;
        }
        if (go.CompareTag(Composition.Tags.Coin))
        {
            go.SetActive(false);
            ObjectPooler.Instance?.SpawnFromPool(Composition.Effects.Coin, go.transform.position);
            CollectCoin();
        }
        if (go.CompareTag(Composition.Tags.Finish))
        {
            SceneControl.instance?.GoalReached();
            return;
        }
        if (go.CompareTag(Composition.Tags.Spring))
        {
            Spring();
            go.GetComponent<Spring>()?.SpringBounce();
        }
    }

    /// <summary>Stomp or be hit: from high enough above, from behind, or just past it, the enemy dies.</summary>
    void HitEnemy(GameObject enemyObject)
    {
        var enemy = enemyObject.GetComponent<EnemyControl>();
        if (enemy == null) return;
        var p = rb.position;
        var e = enemyObject.transform.position;
        if (p.Y - e.Y >= 0.9f || e.X < p.X + 0.4f || isInvisible)
        {
            enemy.KillEnemy();
            return;
        }
        enemy.HitPlayer(p.X < e.X ? -1 : 1);
        if (!(PlayerPrefs.HasKey(PreferenceKeys.StruckByEnemy) && PlayerPrefs.GetInt(PreferenceKeys.StruckByEnemy) != 0)) PlayerPrefs.SetInt(PreferenceKeys.StruckByEnemy, 1);
        deathCause = DeathCause.Enemy;
        SceneControl.instance?.Die();
    }

    void CollectCoin() => UIGame.instance?.AdCoinInLevel();

    // ---- deaths, called by the scene controller ----

    public void Die()
    {
        ShowBody()?.ShowDeadPlayer();
        gameObject.SetActive(false);
    }

    public void DieNoSlowDown()
    {
        ShowBody()?.ShowDeadPlayerNoSlowDown();
        gameObject.SetActive(false);
    }

    public void Drown()
    {
        ShowBody()?.ShowDrownPlayer();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Callers hide the character only after this returns, and do so even when the body has no
    /// DeadPlayer and the result is null.
    /// </summary>
    DeadPlayer? ShowBody()
    {
        isAlive = false;
        deadPlayer.SetActive(true);
        deadPlayer.transform.position = transform.position;
        return deadPlayer.GetComponent<DeadPlayer>();
    }
}
