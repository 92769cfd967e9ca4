using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Runnel.Engine;

// The fixed step: forces, the Aether step, writing the bodies' poses back to their objects, and interpolation.
public sealed partial class Physics2D
{
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        if (_unbuilt.Count > 0) BuildWaiting();
        _world.Gravity = gravity.ToAether();

        // Colliders follow their objects: moved, turned, rescaled or put on another layer since the last step.
        SyncTransforms(applyFilters: true);
        if (_rebuildPending) RebuildNow();

        int bodyCount = _bodies.Count;
        for (int i = 0; i < bodyCount; i++)
        {
            var rb = _bodies[i];
            var b = rb.aetherBody!;
            if (!b.Enabled)
            {
                // A push given while the body is switched off does not wait for its return.
                rb.DropPushes();
                continue;
            }
            if (rb.movePending)
            {
                var to = rb.moveTarget - b.Position.ToNumerics();
                b.LinearVelocity = (to / dt).ToAether();
            }
            else if (b.BodyType == BodyType.Dynamic) ApplyForces(rb, b, dt);
            rb.pendingForce = default;
            rb.pendingTorque = 0f;
            rb.previousPosition = b.Position.ToNumerics();
            rb.previousAngle = b.Rotation;
        }

        _world.Step(dt);

        for (int i = 0; i < bodyCount; i++)
        {
            var rb = _bodies[i];
            var b = rb.aetherBody!;
            if (!b.Enabled) continue;
            if (rb.movePending)
            {
                rb.movePending = false;
                // A moved body ends the step at rest unless something set its velocity meanwhile.
                b.LinearVelocity = default;
            }
            WriteBack(rb);
        }

        int count3D = _bodies3D.Count;
        for (int i = 0; i < count3D; i++) _bodies3D[i].Integrate(dt, gravity3D);
    }

    /// <summary>
    /// Before the frame's fixed steps: interpolated objects go back to their bodies' physics pose, so FixedUpdate and
    /// the step see where the bodies really are (an object that game code moved meanwhile keeps its new place).
    /// </summary>
    internal void RestorePhysicsPoses()
    {
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation == RigidbodyInterpolation2D.None || !rb.aetherBody!.Enabled || rb.followed.version != rb.syncedVersion) continue;
            Show(rb, rb.syncedPosition, rb.syncedAngle);
        }
    }

    /// <summary>
    /// After the frame's fixed steps: interpolated objects show the pose <paramref name="fraction"/> of the way from
    /// the step before the latest to the latest. The bodies stay where they are.
    /// </summary>
    internal void Interpolate(float fraction)
    {
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation == RigidbodyInterpolation2D.None || !rb.aetherBody!.Enabled || rb.followed.version != rb.syncedVersion) continue;
            var p = Vector2.Lerp(rb.previousPosition, rb.syncedPosition, fraction);
            float a = rb.previousAngle + (rb.syncedAngle - rb.previousAngle) * fraction;
            Show(rb, p, a);
        }
    }

    static void Show(Rigidbody2D rb, Vector2 p, float angle)
    {
        var t = rb.transform;
        t.position = new Vector3(p, t.position.Z);
        t.rotation = AetherInterop.FromZAngle(angle);
        _ = t.localToWorldMatrix;
        rb.syncedVersion = t.version;
    }

    /// <summary>
    /// The step's forces: the game's own, the part of gravity that the body's scale adds or takes away, and drag
    /// as the force that leaves the velocity at (v + step × a) / (1 + step × drag) before contacts act.
    /// </summary>
    void ApplyForces(Rigidbody2D rb, Body b, float dt)
    {
        float m = b.Mass;
        var force = rb.pendingForce;
        float scale = rb.gravityScale;
        if (scale != 1f && scale != 0f) force += gravity * (m * (scale - 1f));
        if (rb.drag > 0f)
        {
            var accel = (b.IgnoreGravity ? Vector2.Zero : gravity) + force / m;
            var next = b.LinearVelocity.ToNumerics() + accel * dt;
            force += next * (m * (1f / (1f + dt * rb.drag) - 1f) / dt);
        }
        if (force != Vector2.Zero) b.ApplyForce(force.ToAether());

        float torque = rb.pendingTorque;
        float inertia = b.Inertia;
        if (rb.angularDrag > 0f && !b.FixedRotation && inertia > 0f)
        {
            float next = b.AngularVelocity + torque / inertia * dt;
            torque += next * (inertia * (1f / (1f + dt * rb.angularDrag) - 1f) / dt);
        }
        if (torque != 0f) b.ApplyTorque(torque);
    }

    void WriteBack(Rigidbody2D rb)
    {
        var b = rb.aetherBody!;
        var p = b.Position.ToNumerics();
        float angle = b.Rotation;
        var t = rb.transform;
        // An interpolated object may show a pose between steps; each step puts it back on the physics pose.
        bool shown = rb.interpolation != RigidbodyInterpolation2D.None;
        if (shown || p != rb.syncedPosition)
        {
            t.position = new Vector3(p, t.position.Z);
            rb.syncedPosition = p;
        }
        if (shown || angle != rb.syncedAngle)
        {
            t.rotation = AetherInterop.FromZAngle(angle);
            rb.syncedAngle = angle;
        }
        // Reading the matrix settles it, so the next change by game code bumps the version again.
        _ = t.localToWorldMatrix;
        rb.syncedVersion = t.version;
    }
}
