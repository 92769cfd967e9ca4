namespace Runnel.Game.Composition;

public static partial class GameTuning
{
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

    /// <summary>Amplitude of the vertical shake, in world units: a visible jolt that keeps the ground in view.</summary>
    public const float camShakeMagnitude = 0.15f;
}
