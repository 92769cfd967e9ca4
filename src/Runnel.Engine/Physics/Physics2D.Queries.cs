using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;

namespace Runnel.Engine;

// Queries: casts, overlap tests and rays against the world.
public sealed partial class Physics2D
{
    /// <summary>Casts longer than this are cut to it.</summary>
    const float MaxCastDistance = 10000f;

    // Queries: cached delegates, candidate buffer, the cast's own shape and the sweep input.
    readonly QueryReportFixtureDelegate _collectFixture;
    readonly RayCastReportFixtureDelegate _rayCallback;
    readonly List<Fixture> _candidates = new(64);
    DistanceProxy _castBox;
    DistanceProxy _castPoint;
    TOIInput _toiInput = new();
    int _queryMask;
    Fixture? _rayFixture;
    AVector2 _rayPoint, _rayNormal;
    float _rayFraction;

    /// <summary>
    /// Sweeps a box from <paramref name="origin"/> along <paramref name="direction"/> and reports the first collider
    /// on the mask's layers that it touches. With distance 0 it is an overlap test of the box where it stands.
    /// </summary>
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = MaxCastDistance, int layerMask = AllLayers)
    {
        SetCastBox(size);
        return Cast(ref _castBox, origin, angle * Mathf.Deg2Rad, direction, distance, layerMask);
    }

    /// <summary>Sweeps a circle; see <see cref="BoxCast"/>.</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = MaxCastDistance, int layerMask = AllLayers)
    {
        // A copy of the point proxy (sharing its one vertex at the origin) with this cast's radius.
        var probe = _castPoint;
        AetherInterop.ProxyRadius(ref probe) = MathF.Max(radius, 0.0001f);
        return Cast(ref probe, origin, 0f, direction, distance, layerMask);
    }

    /// <summary>The first collider on the mask's layers that overlaps the box, or null.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers)
    {
        SetCastBox(size);
        return Cast(ref _castBox, point, angle * Mathf.Deg2Rad, Vector2.Zero, 0f, layerMask, hitDetails: false).collider;
    }

    /// <summary>The first collider on the mask's layers that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        AutoSync();
        _queryMask = layerMask;
        _candidates.Clear();
        var aabb = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        _world.QueryAABB(_collectFixture, ref aabb);
        Collider2D? best = null;
        var ap = point.ToAether();
        foreach (var f in _candidates)
        {
            var c = (Collider2D)f.Tag;
            if ((best == null || c.id < best.id) && f.TestPoint(ref ap)) best = c;
        }
        _candidates.Clear();
        return best;
    }

    /// <summary>
    /// The first collider on the mask's layers that a ray meets. As in Box2D, a ray that starts inside a collider
    /// does not hit that one (the box and circle casts do, at distance 0); test the start with <see cref="OverlapPoint"/>.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = MaxCastDistance, int layerMask = AllLayers)
    {
        distance = MathF.Min(distance, MaxCastDistance);
        if (direction == Vector2.Zero || !(distance > 0f)) return default;
        AutoSync();
        var dir = Vector2.Normalize(direction);
        _queryMask = layerMask;
        _rayFixture = null;
        _rayFraction = 1f;
        var end = origin + dir * distance;
        _world.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        if (_rayFixture == null) return default;
        var hit = new RaycastHit2D
        {
            collider = (Collider2D)_rayFixture.Tag,
            point = _rayPoint.ToNumerics(),
            normal = _rayNormal.ToNumerics(),
            fraction = _rayFraction,
            distance = _rayFraction * distance,
        };
        _rayFixture = null;
        return hit;
    }

    float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture)) return -1f;
        // Equal fractions keep the collider made first, whatever order the tree reports them in.
        if (_rayFixture != null && fraction == _rayFraction && ((Collider2D)fixture.Tag).id > ((Collider2D)_rayFixture.Tag).id) return fraction;
        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }

    bool CollectFixture(Fixture f)
    {
        if (Accepts(f)) _candidates.Add(f);
        return true;
    }

    bool Accepts(Fixture f) =>
        f.Tag is Collider2D c && c.registered && (_queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (queriesHitTriggers || !c.isTrigger);

    void SetCastBox(Vector2 size)
    {
        var h = Vector2.Max(Vector2.Abs(size) * 0.5f, new Vector2(0.0001f));
        var v = AetherInterop.ProxyVertices(ref _castBox);
        // The proxy was made from a box centred at the origin; each corner keeps its side.
        for (int i = 0; i < v.Length; i++) v[i] = new AVector2(v[i].X >= 0f ? h.X : -h.X, v[i].Y >= 0f ? h.Y : -h.Y);
    }

    RaycastHit2D Cast(ref DistanceProxy shape, Vector2 origin, float angleRad, Vector2 direction, float distance, int layerMask, bool hitDetails = true)
    {
        AutoSync();
        distance = MathF.Min(distance, MaxCastDistance);
        bool sweep = distance > 0f && direction != Vector2.Zero;
        var dir = sweep ? Vector2.Normalize(direction) : Vector2.Zero;
        var start = new ATransform(origin.ToAether(), angleRad);
        var end = sweep ? new ATransform((origin + dir * distance).ToAether(), angleRad) : start;

        // Candidates from the broad phase: the box around the whole sweep.
        ShapeBox(ref shape, ref start, out var aabb);
        if (sweep)
        {
            ShapeBox(ref shape, ref end, out var endBox);
            aabb.Combine(ref endBox);
        }
        _queryMask = layerMask;
        _candidates.Clear();
        _world.QueryAABB(_collectFixture, ref aabb);

        Fixture? best = null;
        float bestT = float.MaxValue;
        int bestId = int.MaxValue;
        foreach (var f in _candidates)
        {
            var c = (Collider2D)f.Tag;
            f.Body.GetTransform(out var xf);
            float t;
            if (!sweep && angleRad == 0f && axisAlignedOverlaps && BoxesDecide(ref shape, origin, ref c.proxy, ref xf, out bool touching))
            {
                if (!touching) continue;
                t = 0f;
            }
            else if (Overlaps(ref shape, ref start, ref c.proxy, ref xf)) t = 0f;
            else if (!sweep) continue;
            else
            {
                _toiInput.ProxyA = shape;
                _toiInput.ProxyB = c.proxy;
                _toiInput.SweepA = new Sweep { C0 = start.p, C = end.p, A0 = angleRad, A = angleRad, LocalCenter = default, Alpha0 = 0f };
                var body = f.Body;
                var center = body.WorldCenter;
                _toiInput.SweepB = new Sweep { C0 = center, C = center, A0 = body.Rotation, A = body.Rotation, LocalCenter = body.LocalCenter, Alpha0 = 0f };
                _toiInput.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toiInput);
                if (output.State != TOIOutputState.Touching) continue;
                t = output.T;
            }
            if (t < bestT || (t == bestT && c.id < bestId))
            {
                best = f;
                bestT = t;
                bestId = c.id;
            }
        }
        _candidates.Clear();
        if (best == null) return default;

        var hitCollider = (Collider2D)best.Tag;
        // An overlap test wants the collider alone, not where and which way it was touched.
        if (!hitDetails) return new RaycastHit2D { collider = hitCollider };
        var at = sweep ? new ATransform((origin + dir * (distance * bestT)).ToAether(), angleRad) : start;
        best.Body.GetTransform(out var bxf);
        var input = new DistanceInput { ProxyA = shape, ProxyB = hitCollider.proxy, TransformA = at, TransformB = bxf, UseRadii = true };
        Distance.ComputeDistance(out var d, out _, input);
        var gap = d.PointA - d.PointB;
        var normal = gap.LengthSquared() > 1e-12f ? Vector2.Normalize(gap.ToNumerics()) : -dir;
        return new RaycastHit2D
        {
            collider = hitCollider,
            point = d.PointB.ToNumerics(),
            normal = normal,
            fraction = bestT,
            distance = sweep ? bestT * distance : 0f,
        };
    }

    /// <summary>
    /// Off only to compare against: overlap tests of an unturned box against unturned boxes decide by their
    /// rectangles, leaving to the distance test only the cases within rounding of touching.
    /// </summary>
    internal bool axisAlignedOverlaps = true;

    /// <summary>
    /// Whether an unturned box at <paramref name="centre"/> touches another box shape that its body does not turn,
    /// as the distance test would say (within its skin radii), when that answer is clear of rounding. False when
    /// it cannot tell: a shape that is not such a box, or a gap too close to the skin to call.
    /// </summary>
    static bool BoxesDecide(ref DistanceProxy box, Vector2 centre, ref DistanceProxy other, ref ATransform xf, out bool touching)
    {
        touching = false;
        if (xf.q.i != 0f || xf.q.R != 1f) return false;
        var ov = AetherInterop.ProxyVertices(ref other);
        if (ov.Length != 4) return false;
        float ox0 = MathF.Min(MathF.Min(ov[0].X, ov[1].X), MathF.Min(ov[2].X, ov[3].X));
        float ox1 = MathF.Max(MathF.Max(ov[0].X, ov[1].X), MathF.Max(ov[2].X, ov[3].X));
        float oy0 = MathF.Min(MathF.Min(ov[0].Y, ov[1].Y), MathF.Min(ov[2].Y, ov[3].Y));
        float oy1 = MathF.Max(MathF.Max(ov[0].Y, ov[1].Y), MathF.Max(ov[2].Y, ov[3].Y));
        // Four corners of a rectangle each sit on one of its x and one of its y bounds (else it is some other quad).
        for (int i = 0; i < 4; i++)
            if ((ov[i].X != ox0 && ov[i].X != ox1) || (ov[i].Y != oy0 && ov[i].Y != oy1)) return false;
        var bv = AetherInterop.ProxyVertices(ref box);
        float hx = MathF.Abs(bv[0].X), hy = MathF.Abs(bv[0].Y);
        // Centre to centre against the half sizes: the gap between the rectangles along each axis.
        float cx = xf.p.X + (ox0 + ox1) * 0.5f, cy = xf.p.Y + (oy0 + oy1) * 0.5f;
        float gx = MathF.Max(0f, MathF.Abs(centre.X - cx) - (hx + (ox1 - ox0) * 0.5f));
        float gy = MathF.Max(0f, MathF.Abs(centre.Y - cy) - (hy + (oy1 - oy0) * 0.5f));
        float gap = MathF.Sqrt(gx * gx + gy * gy) - AetherInterop.ProxyRadius(ref box) - AetherInterop.ProxyRadius(ref other);
        float limit = 10f * nkast.Aether.Physics2D.Settings.Epsilon;
        // Too close to call by rectangles: the distance test decides, as it always did.
        float scale = MathF.Max(MathF.Max(MathF.Abs(centre.X), MathF.Abs(centre.Y)), MathF.Max(MathF.Abs(cx), MathF.Abs(cy)));
        if (MathF.Abs(gap - limit) <= 1e-4f + 1e-6f * scale) return false;
        touching = gap < limit;
        return true;
    }

    static bool Overlaps(ref DistanceProxy a, ref ATransform xa, ref DistanceProxy b, ref ATransform xb)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xa, TransformB = xb, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        // The same test the world uses for touching shapes.
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    static void ShapeBox(ref DistanceProxy shape, ref ATransform xf, out AABB box)
    {
        var v = AetherInterop.ProxyVertices(ref shape);
        float r = AetherInterop.ProxyRadius(ref shape);
        var lower = ATransform.Multiply(v[0], ref xf);
        var upper = lower;
        for (int i = 1; i < v.Length; i++)
        {
            var p = ATransform.Multiply(v[i], ref xf);
            lower = new AVector2(MathF.Min(lower.X, p.X), MathF.Min(lower.Y, p.Y));
            upper = new AVector2(MathF.Max(upper.X, p.X), MathF.Max(upper.Y, p.Y));
        }
        box = new AABB(new AVector2(lower.X - r, lower.Y - r), new AVector2(upper.X + r, upper.Y + r));
    }
}
