using Runnel.Engine;
using Runnel.Game.Level;

namespace Runnel.Game;

/// <summary>
/// The game's orthographic camera: shows exactly the scene width across, follows the character's x with smoothing,
/// shakes up and down on request, streams the level ahead of itself, carries the foreground strip along and feeds
/// the progress meter.
/// </summary>
public class CameraControl : Behaviour
{
    public Camera cam = null!;
    /// <summary>Camera x at which the next section is placed.</summary>
    public float xPosition;
    public Transform camTransform = null!;
    float sceneWidth;
    public LevelObjectControl scriptLevelObjectCtrl = null!;
    /// <summary>What the camera shows following: the character's object, smoothed between physics steps.</summary>
    public Transform camTarget = null!;
    /// <summary>The character's body: the level streams on from its physics pose, exactly as the physics sees it.</summary>
    public Rigidbody2D? camTargetBody;
    public Vector3 newTarget;
    public Vector3 trackingPos;
    public Vector3 finalPos;
    /// <summary>x: offset from the target; y: the camera's height, recomputed at every set-up; z: its depth.</summary>
    public Vector3 camOffset;
    bool follow;
    float levelEnd;
    public Transform backgroundSprite = null!;
    Vector3 velocity = Vector3.Zero;
    // The follow of what is on screen: the same smoothing on the shown pose, kept as its offset from trackingPos,
    // which follows the physics pose and places the level ahead exactly as the physics sees the run.
    float shownX, shownVelocity, shownOffset;
    public float smoothTime;
    bool shaking;
    float shakeDuration;
    public float dampingSpeed;
    public float shakeMagnitude;
    /// <summary>The top band of the resting view: a runner whose top rises into it lifts the view (world units).</summary>
    public float liftBand;
    /// <summary>Smooth time of the view's lift and its return, in seconds.</summary>
    public float liftSmoothTime;
    /// <summary>The least room between the runner's box and the view's edges, however fast it moves.</summary>
    public float liftEdgeMargin;
    /// <summary>How far above the view's bottom the ground the runner will come down on is kept, when it fits too.</summary>
    public float liftGroundMargin;
    /// <summary>Half the height of the runner's box around its origin.</summary>
    public float targetHalfHeight = 0.5f;
    // How far the view stands above its resting height now, and that height's own follow.
    float lift, liftVelocity;

    /// <summary>A strip that repeats every 10 units and is moved along in steps of 10.</summary>
    public Transform foreGround = null!;

    const float foregroundRepeat = 10f;

    protected override void Awake() => Screen.changed += FitToScreen;

    /// <summary>
    /// The window changed shape (a resize, fullscreen on or off): the view keeps its scene width across the new
    /// viewport at once, so nothing in view jumps. The width itself follows the viewport's shape, whether the game
    /// started windowed or fullscreen: it is worked out again now and used from the next set-up on, exactly as a
    /// game started in this shape uses it.
    /// </summary>
    void FitToScreen()
    {
        if (sceneWidth <= 0) return;
        if (GameControl.instance != null) GameControl.instance.sceneWidth = GameControl.SceneWidthFor(Screen.width, Screen.height);
        var p = camTransform.position;
        camTransform.position = new Vector3(p.X, camOffset.Y, p.Z);
        SetCamSize();
        trackingPos.Y = camOffset.Y;
        newTarget.Y = camOffset.Y;
        camTransform.position = new Vector3(p.X, camOffset.Y, p.Z);
    }

    public void InitializeCamera()
    {
        if (GameControl.instance == null) return;
        // Read now: the set-up during boot runs before the boot has worked the width out.
        sceneWidth = GameControl.instance.sceneWidth;
        xPosition = scriptLevelObjectCtrl.currentPos - sceneWidth;
        camTransform.position = camOffset;
        SetCamSize();
        follow = false;
        finalPos = camOffset;
        newTarget = camOffset;
        trackingPos = camOffset;
        camTransform.position = camOffset;
        shaking = false;
        velocity = Vector3.Zero;
        shownX = camOffset.X;
        shownVelocity = shownOffset = 0f;
        lift = liftVelocity = 0f;
        enabled = true;
        follow = true;
        var fg = foreGround.position;
        foreGround.position = new Vector3(camTransform.position.X, fg.Y, fg.Z);
    }

    void SetCamSize()
    {
        float screenWidth = Screen.width, screenHeight = Screen.height;
        float aspect = screenWidth / screenHeight;
        float size = sceneWidth / screenWidth * 0.5f * screenHeight;
        cam.orthographicSize = size;

        var spriteSize = backgroundSprite.gameObject.GetComponent<SpriteRenderer>()!.sprite!.bounds.size;
        backgroundSprite.localScale = new Vector3(
            2f * size / screenHeight * screenWidth / spriteSize.X,
            2f * size / spriteSize.Y,
            1f);

        // The bottom of the view sits 3.5 units below the ground line on a 9:16 screen, lower on taller ones.
        float bottom = cam.ScreenToWorldPoint(Vector3.Zero).Y;
        camOffset.Y -= 0.5625f / aspect * 3.5f + bottom;
    }

    public void SetLevelEnd(int _levEnd) => levelEnd = _levEnd;

    /// <summary>World y of the view's top edge.</summary>
    public float GetCamWorldTop() => cam.ScreenToWorldPoint(new Vector3(0f, cam.pixelHeight, 0f)).Y;

    public void StartFollow() => follow = true;

    public void StopFollow() => follow = false;

    public void CamShake(float shakeAmt)
    {
        shaking = true;
        shakeDuration = shakeAmt;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (follow)
        {
            float physicsX = camTargetBody != null ? camTargetBody.position.X : camTarget.position.X;
            newTarget = new Vector3(physicsX + camOffset.X, camOffset.Y, camOffset.Z);
            trackingPos = Mathf.SmoothDamp(trackingPos, newTarget, ref velocity, smoothTime, dt);
            shownX = Mathf.SmoothDamp(shownX, camTarget.position.X + camOffset.X, ref shownVelocity, smoothTime, dt);
            shownOffset = shownX - trackingPos.X;
            FollowHeight(dt);
        }
        finalPos = trackingPos;
        finalPos.X += shownOffset;
        finalPos.Y += lift;
        if (shaking)
        {
            if (shakeDuration > 0f)
            {
                finalPos.Y += Random.insideUnitSphere.Y * shakeMagnitude;
                shakeDuration -= dt * dampingSpeed;
            }
            else shaking = false;
        }
        camTransform.position = finalPos;

        // The level streams on from the physics follow: where it places the walkers must not depend on how the
        // run is shown.
        if (trackingPos.X >= xPosition)
        {
            scriptLevelObjectCtrl.PlaceNextSection();
            xPosition = scriptLevelObjectCtrl.currentPos - sceneWidth;
        }

        float camX = camTransform.position.X;
        var fg = foreGround.position;
        if (camX >= fg.X + foregroundRepeat) foreGround.position = new Vector3(fg.X + foregroundRepeat, fg.Y, fg.Z);

        MoveProgressBar();
    }

    /// <summary>
    /// Lifts the view while the runner is high (a spring throws it about 10.5 units up) and lets it back down as it
    /// falls: smoothly while the runner's top is in the view's top band, at once if it would otherwise leave the
    /// view. While lifted, the ground it will come down on stays in view as well when both fit.
    /// </summary>
    void FollowHeight(float dt)
    {
        float half = cam.orthographicSize;
        float restTop = camOffset.Y + half, restBottom = camOffset.Y - half;
        var p = camTarget.position;
        float top = p.Y + targetHalfHeight, bottom = p.Y - targetHalfHeight;
        float wanted = MathF.Max(0f, top - (restTop - liftBand));
        if (wanted == 0f && lift == 0f) return;
        lift = Mathf.SmoothDamp(lift, wanted, ref liftVelocity, liftSmoothTime, dt);
        if (wanted == 0f && lift < 0.001f)
        {
            lift = liftVelocity = 0f;
            return;
        }
        // The whole runner in view comes first.
        float least = top + liftEdgeMargin - restTop;
        float most = bottom - liftEdgeMargin - restBottom;
        if (LandingGround(p) is { } ground) most = MathF.Min(most, MathF.Max(least, ground - liftGroundMargin - restBottom));
        lift = Math.Clamp(lift, MathF.Max(0f, least), MathF.Max(0f, most));
    }

    /// <summary>The top of the ground the runner comes down on if it flies on as it does now; null over water.</summary>
    float? LandingGround(Vector3 at)
    {
        if (camTargetBody == null || GameControl.instance == null) return null;
        var v = camTargetBody.velocity;
        float g = Physics2D.gravity.Y * camTargetBody.gravityScale;
        var elements = scriptLevelObjectCtrl.levelElements;
        int x0 = GameControl.instance.levelStartAt;
        // Along the flight in steps of 0.05 s, for up to two seconds, walking the level's elements forward.
        int index = 0, start = x0;
        for (float t = 0f; t <= 2f; t += 0.05f)
        {
            float x = at.X + v.X * t, y = at.Y - targetHalfHeight + v.Y * t + 0.5f * g * t * t;
            while (index < elements.Count && x >= start + elements[index].length)
            {
                start += elements[index].length;
                index++;
            }
            float? surface = x < x0 ? Surface(0) : index < elements.Count ? ElementSurface(elements[index]) : Surface(1);
            if (v.Y + g * t <= 0f && surface is { } s && y <= s) return s;
        }
        return null;
    }

    static float? ElementSurface(LevelData e) => e.Kind() switch
    {
        ElementKind.Gap => null,
        ElementKind.Ground => Surface(e.height),
        ElementKind.Spikes => Surface(e.height - 1),
        ElementKind.Enemy => Surface(e.height),
        _ => Surface(e.height) - 0.5f,
    };

    // A block of height h has its walkable top at h + 0.28; the pits' thin floor lies just under the lowest ground.
    static float? Surface(int height) =>
        height < 0 ? -0.67f : Level.LevelHeights.yPositions[Math.Min(height, Level.LevelHeights.yPositions.Length - 1)] + Composition.GameTuning.surfaceLift;

    void MoveProgressBar() => UIGame.instance.UpdateProgressMeter(camTarget.position.X / levelEnd);
}
