using nkast.Aether.Physics2D.Dynamics;

namespace Runnel.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity; pushes dynamic bodies, ignores forces.</summary>
    Kinematic,
    /// <summary>Does not move by itself.</summary>
    Static,
}

public enum CollisionDetectionMode2D
{
    /// <summary>Contacts are found where the bodies stand after each step; fine for the game's speeds and sizes.</summary>
    Discrete,
    /// <summary>Sweeps the body between steps so that it cannot pass through thin colliders (costs allocations inside Aether).</summary>
    Continuous,
}

/// <summary>How a body's object shows its motion between physics steps.</summary>
public enum RigidbodyInterpolation2D
{
    /// <summary>The object stands at the latest step's pose until the next step.</summary>
    None,
    /// <summary>The object shows the pose between the last two steps that the frame's time has reached: smooth at any frame rate, at most one step behind.</summary>
    Interpolate,
}

public enum ForceMode2D
{
    /// <summary>A force applied over the next step (mass times acceleration).</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
}

/// <summary>
/// A 2D physics body. It moves its object: after each physics step the transform takes the body's position and
/// rotation, and a transform that game code set between steps moves the body there (a teleport, velocity kept).
/// It carries the colliders of its object and of the objects below it, down to any other body (see <see cref="Collider2D"/>).
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D _bodyType;
    Vector2 _velocity;
    float _angularVelocity;
    float _gravityScale = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    float _mass = 1f;
    bool _freezeRotation;
    bool _simulated = true;
    CollisionDetectionMode2D _collisionDetectionMode;

    /// <summary>
    /// Whether the object's transform shows the body's motion smoothed between physics steps. With
    /// <see cref="RigidbodyInterpolation2D.Interpolate"/>, the transform in Update, animators and drawing shows the
    /// pose between the last two steps (up to one step behind), while <see cref="position"/> and
    /// <see cref="rotation"/> stay the physics pose; in FixedUpdate and contact callbacks both agree. Game logic
    /// that reasons about physics (ground checks, casts, speeds) reads the body's <see cref="position"/>; what
    /// follows the object on screen (a camera) reads the transform. Setting the transform still moves the body there.
    /// </summary>
    public RigidbodyInterpolation2D interpolation;

    // World state, owned by Physics2D.
    internal Vector2 previousPosition;
    internal float previousAngle;
    /// <summary>This body in the Aether world (null until it is built); its fixtures are the colliders it carries.</summary>
    internal Body? aetherBody;
    internal bool registered;
    // When it last joined the world: the world's list of bodies is in this order.
    internal long registeredOrder;
    /// <summary>The body's number in the order bodies were made (see Physics2D.Rebuild).</summary>
    internal int id;
    internal int syncedVersion = int.MinValue;
    Transform? _followed;
    /// <summary>The object's transform, held here for the per-query check of its change counter.</summary>
    internal Transform followed => _followed ??= transform;
    internal Vector2 syncedPosition;
    internal float syncedAngle;
    internal bool movePending;
    internal bool shownBefore;

    internal void DropPushes()
    {
        pendingForce = default;
        pendingTorque = 0f;
        movePending = false;
    }
    internal Vector2 moveTarget;
    internal Vector2 pendingForce;
    internal float pendingTorque;
    internal readonly List<Collider2D> colliders = new(2);

    internal Physics2D physics => scene.physics;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (aetherBody != null)
            {
                aetherBody.BodyType = ToAether(value);
                physics.ApplyMass(this);
            }
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 velocity
    {
        get => aetherBody != null ? aetherBody.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (aetherBody != null) aetherBody.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => aetherBody != null ? aetherBody.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (aetherBody != null) aetherBody.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>How strongly the world's gravity pulls this body (1 = fully, 0 = not at all).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (aetherBody != null) aetherBody.IgnoreGravity = value == 0f;
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + step × drag), so even a large drag lets a body sink slowly.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = value;
    }

    /// <summary>Angular drag, applied like <see cref="drag"/> to the spin.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value;
    }

    /// <summary>The body's mass, whatever the size of its colliders.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            if (aetherBody != null) physics.ApplyMass(this);
        }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (aetherBody == null) return;
            // Aether recomputes the mass from the colliders when rotation is locked or freed.
            aetherBody.FixedRotation = value;
            physics.ApplyMass(this);
        }
    }

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (aetherBody != null) ApplyDetection(aetherBody);
        }
    }

    /// <summary>Whether the body takes part in the world at all (a body that is not simulated neither moves nor touches).</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (aetherBody != null && registered) aetherBody.Enabled = value;
        }
    }

    /// <summary>
    /// The body's position, the physics pose (an interpolated object may show another between steps); setting it
    /// moves the body and its object at once. An object that game code has moved since the last step is where its
    /// body goes before anything else reads the world, so that place is the body's position already.
    /// </summary>
    public Vector2 position
    {
        // A hidden object's transform is where its body will be when it comes back.
        get => aetherBody != null && registered && followed.version == syncedVersion ? aetherBody.Position.ToNumerics() : Flat(transform.position);
        set
        {
            var t = transform;
            t.position = new Vector3(value, t.position.Z);
            if (aetherBody != null) physics.SyncBodyFromTransform(this);
        }
    }

    /// <summary>The body's rotation in degrees; setting it turns the body and its object at once.</summary>
    public float rotation
    {
        get => (aetherBody != null && registered ? aetherBody.Rotation : AetherInterop.ZAngle(transform.rotation)) * Mathf.Rad2Deg;
        set
        {
            transform.rotation = AetherInterop.FromZAngle(value * Mathf.Deg2Rad);
            if (aetherBody != null) physics.SyncBodyFromTransform(this);
        }
    }

    /// <summary>Moves the body to a position over the next physics step, touching what lies on the way.</summary>
    public void MovePosition(Vector2 target)
    {
        movePending = true;
        moveTarget = target;
    }

    /// <summary>Pushes a dynamic body: a force acts over the next step, an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) pendingForce += force;
        else velocity += force / _mass;
    }

    /// <summary>A torque (counter-clockwise) acting over the next step.</summary>
    public void AddTorque(float torque)
    {
        if (_bodyType == RigidbodyType2D.Dynamic) pendingTorque += torque;
    }

    internal void ApplySettings(Body b)
    {
        b.BodyType = ToAether(_bodyType);
        b.LinearVelocity = _velocity.ToAether();
        b.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        b.IgnoreGravity = _gravityScale == 0f;
        // Aether damps by (1 - step × drag), clamped, which stops a body dead under a large drag; the step applies
        // the drag as a force instead (see Physics2D.Step).
        b.LinearDamping = 0f;
        b.AngularDamping = 0f;
        b.FixedRotation = _freezeRotation;
        // A static collider moved by the level streaming does not wake sleeping bodies; the game has few bodies,
        // so none of them sleeps.
        b.SleepingAllowed = false;
        ApplyDetection(b);
    }

    // Aether sweeps a pair when one side is a bullet or a non-dynamic body without IgnoreCCD; its sweep allocates
    // on every step, so only bodies that ask for it are swept.
    void ApplyDetection(Body b)
    {
        bool continuous = _collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        b.IsBullet = continuous;
        b.IgnoreCCD = !continuous;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    internal override void OnAttached() => scene.physics.OnAttached(this);

    internal override void OnActiveInHierarchyChanged(bool active) => scene.physics.OnRigidbodyActiveChanged(this, active);

    internal override void CopyFrom(Component source)
    {
        // Settings only: the copy makes its own body when it joins the world.
        var o = (Rigidbody2D)source;
        _bodyType = o._bodyType;
        _velocity = o.velocity;
        _angularVelocity = o.angularVelocity;
        _gravityScale = o._gravityScale;
        _drag = o._drag;
        _angularDrag = o._angularDrag;
        _mass = o._mass;
        _freezeRotation = o._freezeRotation;
        _simulated = o._simulated;
        _collisionDetectionMode = o._collisionDetectionMode;
        interpolation = o.interpolation;
    }
}
