using Runnel.Engine;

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
        }
        finalPos = trackingPos;
        finalPos.X += shownOffset;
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

    void MoveProgressBar() => UIGame.instance.UpdateProgressMeter(camTarget.position.X / levelEnd);
}
