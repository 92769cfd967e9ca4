using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Runnel.Engine;

/// <summary>
/// A 2D collision shape. Without a <see cref="Rigidbody2D"/> on its own object it is static: it follows its object's
/// transform and can be moved and resized at any time. With one on its own object, it is part of that body.
/// A collider on a child object of a body is not part of the body, whatever its parents carry: it is a static
/// collider of its own, taken to the child's place before each step and query, and the body collides with it as
/// with any other (it pushes its own parent). Put a body's colliders on the body's object.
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
    internal int id;
    internal int syncedVersion = int.MinValue;
    Transform? _followed;
    /// <summary>The object's transform, held here for the per-query check of its change counter.</summary>
    internal Transform followed => _followed ??= transform;
    internal int filterLayer = -1;
    internal int filterMatrixVersion = -1;
    /// <summary>The object's scale that the shape in the world was built for.</summary>
    internal Vector2 appliedScale;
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

    /// <summary>A new shape for the object's scale, in the body's frame (the object's own frame).</summary>
    internal abstract Shape CreateShape(Vector2 scale);

    /// <summary>Rewrites the world's shape and the cast proxy in place for the current settings and scale.</summary>
    internal abstract void UpdateShape(Vector2 scale);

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

    /// <summary>The box around a rotated rectangle with the given centre and half extents.</summary>
    /// <summary>The shape's centre in the world, with the object's scale and turn.</summary>
    internal Vector2 WorldCenter(out Vector2 scale, out float angle)
    {
        WorldFrame(out var p, out angle);
        scale = ObjectScale();
        return p + AetherInterop.Rotate(offset * scale, angle);
    }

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

    void Geometry(Vector2 scale, out Vector2 center, out Vector2 half)
    {
        center = offset * scale;
        // Box2D rejects degenerate polygons; a tiny box stands in for a zero size.
        half = Vector2.Max(_size * Vector2.Abs(scale) * 0.5f, new Vector2(0.005f));
    }

    internal override Shape CreateShape(Vector2 scale)
    {
        Geometry(scale, out var center, out var half);
        var shape = new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(half.X, half.Y, center.ToAether(), 0f), 1f);
        proxy = new DistanceProxy(shape, 0);
        appliedScale = scale;
        return shape;
    }

    internal override void UpdateShape(Vector2 scale)
    {
        Geometry(scale, out var center, out var half);
        var shape = (PolygonShape)fixture!.Shape;
        var verts = shape.Vertices;
        var old = shape.MassData.Centroid;
        ref var proxyVerts = ref AetherInterop.ProxyVertices(ref proxy);
        // Each corner keeps its place in the list (and so its edge normals, which a box's size does not change).
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            var corner = new nkast.Aether.Physics2D.Common.Vector2(
                center.X + (v.X >= old.X ? half.X : -half.X),
                center.Y + (v.Y >= old.Y ? half.Y : -half.Y));
            verts[i] = corner;
            proxyVerts[i] = corner;
        }
        // Setting the density recomputes the centroid and mass from the new corners.
        shape.Density = shape.Density;
        appliedScale = scale;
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

    internal override Shape CreateShape(Vector2 scale)
    {
        var shape = new CircleShape(ScaledRadius(scale), 1f) { Position = (offset * scale).ToAether() };
        proxy = new DistanceProxy(shape, 0);
        appliedScale = scale;
        return shape;
    }

    internal override void UpdateShape(Vector2 scale)
    {
        var shape = (CircleShape)fixture!.Shape;
        float r = ScaledRadius(scale);
        var center = (offset * scale).ToAether();
        shape.Radius = r;
        shape.Position = center;
        AetherInterop.ProxyVertices(ref proxy)[0] = center;
        AetherInterop.ProxyRadius(ref proxy) = r;
        appliedScale = scale;
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _radius = ((CircleCollider2D)source)._radius;
    }
}
