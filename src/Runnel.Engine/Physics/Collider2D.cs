using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Runnel.Engine;

/// <summary>
/// A 2D collision shape. It belongs to the nearest <see cref="Rigidbody2D"/> on its own object or above it: a rig can
/// carry its colliders on child objects, and each is part of the body at the child's place relative to the body's
/// object (its position, turn and scale there, followed when game code changes them). Hiding a child takes its
/// collider out of the body's contacts. Without a body above it, a collider is static: it follows its object's
/// transform and can be moved and resized at any time. A collider whose object is moved under another parent finds
/// its body again at the next step; one whose ancestor is moved keeps its body while that body stays above it.
/// Contacts reach the behaviours on the collider's own object and, when the body is on another object, on the
/// body's object too (see <see cref="Collision2D"/>).
/// </summary>
public abstract class Collider2D : Component
{
    bool _isTrigger;
    Vector2 _offset;
    float _friction = 0.4f;
    float _bounciness;

    // World state, owned by Physics2D.
    internal Fixture? fixture;
    /// <summary>The Aether body of a collider that belongs to no <see cref="Rigidbody2D"/>, made for it alone.</summary>
    internal Body? staticAetherBody;
    internal bool registered;
    // When it last joined the world: the world's list of colliders is in this order.
    internal long registeredOrder;
    internal int id;
    internal int syncedVersion = int.MinValue;
    Transform? _followed;
    /// <summary>The object's transform, held here for the per-query check of its change counter.</summary>
    internal Transform followed => _followed ??= transform;
    internal int filterLayer = -1;
    internal int filterMatrixVersion = -1;
    /// <summary>Where the shape in the world was built: its place on the Aether body and the object's scale.</summary>
    internal ShapePlacement placement;
    /// <summary>The parent the object had when the collider joined its body or its own static body.</summary>
    internal Transform? boundParent;
    /// <summary>Shape data for casts; rewritten in place when the shape changes.</summary>
    internal DistanceProxy proxy;

    /// <summary>A trigger reports contacts (OnTriggerEnter2D) but does not push anything.</summary>
    public bool isTrigger
    {
        // Not an Aether sensor: the world switches a trigger's contacts off each step (see Physics2D.OnPreSolve).
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The shape's centre relative to the object, in the object's local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    public float friction
    {
        get => _friction;
        set
        {
            _friction = value;
            if (fixture != null) fixture.Friction = value;
        }
    }

    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            if (fixture != null) fixture.Restitution = value;
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody { get; internal set; }

    /// <summary>The world-space box around the shape (z is the object's depth, with no extent).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (fixture != null && registered)
        {
            scene.physics.AutoSync();
            var p = point.ToAether();
            return fixture.TestPoint(ref p);
        }
        return bounds.Contains(new Vector3(point, bounds.center.Z));
    }

    /// <summary>A new shape at the given place on its Aether body.</summary>
    internal abstract Shape CreateShape(in ShapePlacement at);

    /// <summary>Rewrites the world's shape and the cast proxy in place for the current settings and place.</summary>
    internal abstract void UpdateShape(in ShapePlacement at);

    /// <summary>
    /// Where the shape sits on its Aether body. A static collider's body and the body of a collider on its
    /// Rigidbody2D's own object stand where the object stands, so the shape sits at the scaled offset; on a child of
    /// the body's object, the offset is carried through the transforms between the child and the body's object.
    /// False when the attached body's object is no longer above this one.
    /// </summary>
    internal bool TryPlacement(out ShapePlacement at)
    {
        var t = transform;
        var top = attachedRigidbody != null ? attachedRigidbody.transform : t;
        var p = offset;
        float angle = 0f;
        // From local transforms only, so a body moving in the world leaves the place exactly as it was.
        for (var x = t; x != top; x = x.parent)
        {
            if (x == null)
            {
                at = default;
                return false;
            }
            var ls = x.localScale;
            var lp = x.localPosition;
            float turn = AetherInterop.ZAngle(x.localRotation);
            p = AetherInterop.Rotate(p * new Vector2(ls.X, ls.Y), turn) + new Vector2(lp.X, lp.Y);
            angle += turn;
        }
        // Aether bodies have no scale: the body's own scale goes into the shape; a mirrored body turns it the other way.
        var ts = top.lossyScale;
        p *= new Vector2(ts.X, ts.Y);
        if (ts.X * ts.Y < 0f) angle = -angle;
        at = new ShapePlacement(p, angle, ObjectScale());
        return true;
    }

    internal Vector2 ObjectScale()
    {
        var s = transform.lossyScale;
        return new Vector2(s.X, s.Y);
    }

    protected void ShapeChanged()
    {
        if (fixture != null) scene.physics.OnShapeChanged(this);
    }

    internal void ApplyMaterial(Fixture f)
    {
        f.Friction = _friction;
        f.Restitution = _bounciness;
    }

    internal override void OnAttached() => scene.physics.OnAttached(this);

    internal override void OnActiveInHierarchyChanged(bool active) => scene.physics.OnColliderActiveChanged(this, active);

    internal override void CopyFrom(Component source)
    {
        // Settings only: the copy makes its own fixture when it joins the world.
        var o = (Collider2D)source;
        _isTrigger = o._isTrigger;
        _offset = o._offset;
        _friction = o._friction;
        _bounciness = o._bounciness;
    }

    /// <summary>The shape's frame in the world: the object's position and z rotation.</summary>
    internal void WorldFrame(out Vector2 position, out float angle)
    {
        var t = transform;
        var p = t.position;
        position = new Vector2(p.X, p.Y);
        angle = AetherInterop.ZAngle(t.rotation);
    }

    /// <summary>The shape's centre in the world, with the object's scale and turn.</summary>
    internal Vector2 WorldCenter(out Vector2 scale, out float angle)
    {
        WorldFrame(out var p, out angle);
        scale = ObjectScale();
        return p + AetherInterop.Rotate(offset * scale, angle);
    }

    /// <summary>The box around a rotated rectangle with the given centre and half extents.</summary>
    internal static Bounds RotatedBox(Vector2 center, Vector2 half, float angle, float z)
    {
        float c = MathF.Abs(MathF.Cos(angle)), s = MathF.Abs(MathF.Sin(angle));
        var e = new Vector2(c * half.X + s * half.Y, s * half.X + c * half.Y);
        return Bounds.FromMinMax(new Vector3(center - e, z), new Vector3(center + e, z));
    }
}

/// <summary>An axis-aligned box in the object's frame.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    public override Bounds bounds
    {
        get
        {
            var center = WorldCenter(out var scale, out float a);
            return RotatedBox(center, _size * Vector2.Abs(scale) * 0.5f, a, transform.position.Z);
        }
    }

    // Box2D rejects degenerate polygons; a tiny box stands in for a zero size.
    Vector2 HalfSize(Vector2 scale) => Vector2.Max(_size * Vector2.Abs(scale) * 0.5f, new Vector2(0.005f));

    internal override Shape CreateShape(in ShapePlacement at)
    {
        var half = HalfSize(at.scale);
        var shape = new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(half.X, half.Y, at.center.ToAether(), at.angle), 1f);
        proxy = new DistanceProxy(shape, 0);
        placement = at;
        return shape;
    }

    internal override void UpdateShape(in ShapePlacement at)
    {
        var half = HalfSize(at.scale);
        var shape = (PolygonShape)fixture!.Shape;
        var verts = shape.Vertices;
        var old = shape.MassData.Centroid.ToNumerics();
        ref var proxyVerts = ref AetherInterop.ProxyVertices(ref proxy);
        // Each corner keeps its place in the list: which corner a vertex is shows in the box's frame as it was built.
        for (int i = 0; i < verts.Count; i++)
        {
            var d = AetherInterop.Rotate(verts[i].ToNumerics() - old, -placement.angle);
            var corner = at.center + AetherInterop.Rotate(new Vector2(d.X >= 0f ? half.X : -half.X, d.Y >= 0f ? half.Y : -half.Y), at.angle);
            verts[i] = corner.ToAether();
            proxyVerts[i] = corner.ToAether();
        }
        // A box's size leaves its edge normals as they are; a turn turns them.
        if (at.angle != placement.angle)
        {
            var normals = shape.Normals;
            for (int i = 0; i < verts.Count; i++)
            {
                var edge = (verts[(i + 1) % verts.Count] - verts[i]).ToNumerics();
                normals[i] = Vector2.Normalize(new Vector2(edge.Y, -edge.X)).ToAether();
            }
        }
        // Setting the density recomputes the centroid and mass from the new corners.
        shape.Density = shape.Density;
        placement = at;
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _size = ((BoxCollider2D)source)._size;
    }
}

/// <summary>A circle in the object's frame.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    /// <summary>Radius in the object's local units (scaled by the larger of the object's x and y scale).</summary>
    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public override Bounds bounds
    {
        get
        {
            var center = WorldCenter(out var scale, out _);
            return RotatedBox(center, new Vector2(ScaledRadius(scale)), 0f, transform.position.Z);
        }
    }

    float ScaledRadius(Vector2 scale) => MathF.Max(0.005f, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));

    internal override Shape CreateShape(in ShapePlacement at)
    {
        var shape = new CircleShape(ScaledRadius(at.scale), 1f) { Position = at.center.ToAether() };
        proxy = new DistanceProxy(shape, 0);
        placement = at;
        return shape;
    }

    internal override void UpdateShape(in ShapePlacement at)
    {
        var shape = (CircleShape)fixture!.Shape;
        float r = ScaledRadius(at.scale);
        var center = at.center.ToAether();
        shape.Radius = r;
        shape.Position = center;
        AetherInterop.ProxyVertices(ref proxy)[0] = center;
        AetherInterop.ProxyRadius(ref proxy) = r;
        placement = at;
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _radius = ((CircleCollider2D)source)._radius;
    }
}

/// <summary>Where a collider's shape sits on its Aether body: centre and turn in the body's frame, and the object's scale.</summary>
internal readonly struct ShapePlacement(Vector2 center, float angle, Vector2 scale)
{
    public readonly Vector2 center = center;
    public readonly float angle = angle;
    public readonly Vector2 scale = scale;

    public bool SameAs(in ShapePlacement o) => center == o.center && angle == o.angle && scale == o.scale;
}
