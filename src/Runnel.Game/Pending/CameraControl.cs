// Pending: stands in until the real class is merged.
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Carries the camera's references and number settings as public fields for outside code to assign;
/// references marked null! stay null until then, and CamShake returns without changing anything.
/// </summary>
public class CameraControl : Behaviour
{
    public void CamShake(float shakeAmt) { }
    public Camera cam = null!;
    public Transform camTransform = null!;
    public LevelObjectControl scriptLevelObjectCtrl = null!;
    public Transform camTarget = null!;
    public Vector3 camOffset;
    public Transform backgroundSprite = null!;
    public float smoothTime;
    public float dampingSpeed;
    public float shakeMagnitude;
    public Transform foreGround = null!;
}
