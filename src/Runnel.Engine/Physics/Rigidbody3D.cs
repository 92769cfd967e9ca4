namespace Runnel.Engine;

/// <summary>
/// A body that flies and tumbles in three dimensions without touching anything, for debris thrown in depth.
/// Each physics step integrates gravity, drag and spin into its object's transform.
/// </summary>
public sealed class Rigidbody3D : Component
{
    internal bool registered;

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 velocity;
    /// <summary>Spin in degrees per second about the parent's axes (the world's, for an object at the root).</summary>
    public Vector3 angularVelocity;
    public bool useGravity = true;
    /// <summary>Linear drag: each step the velocity is divided by (1 + step × drag).</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>Moves nothing while false: the body keeps its velocity but the transform stays put.</summary>
    public bool simulated = true;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (!simulated) return;
        if (useGravity) velocity += gravity * dt;
        if (drag > 0f) velocity *= 1f / (1f + dt * drag);
        if (angularDrag > 0f) angularVelocity *= 1f / (1f + dt * angularDrag);

        var t = transform;
        if (velocity != Vector3.Zero) t.position += velocity * dt;

        float speed = angularVelocity.Length();
        if (speed > 0f)
        {
            var axis = angularVelocity / speed;
            var turn = Quaternion.CreateFromAxisAngle(axis, speed * Mathf.Deg2Rad * dt);
            // Hamilton product: the step's turn comes after the current orientation, about the parent's axes.
            t.localRotation = Quaternion.Normalize(turn * t.localRotation);
        }
    }

    internal override void OnActiveInHierarchyChanged(bool active) => scene.physics.OnRigidbody3DActiveChanged(this, active);

    internal override void CopyFrom(Component source)
    {
        var o = (Rigidbody3D)source;
        velocity = o.velocity;
        angularVelocity = o.angularVelocity;
        useGravity = o.useGravity;
        drag = o.drag;
        angularDrag = o.angularDrag;
        simulated = o.simulated;
    }
}
