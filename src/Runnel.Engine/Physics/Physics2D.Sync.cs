using System.Runtime.InteropServices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Runnel.Engine;

// Following the objects: colliders and bodies taken to where game code moved, turned or rescaled their objects.
public sealed partial class Physics2D
{
    void SyncStatic(Collider2D c)
    {
        if (c.TryPlacement(out var at) && !at.SameAs(c.placement)) c.UpdateShape(at);
        PlaceStatic(c);
    }

    static void PlaceStatic(Collider2D c)
    {
        c.WorldFrame(out var p, out float a);
        var ap = p.ToAether();
        c.staticAetherBody!.SetTransform(ref ap, a);
    }

    internal void SyncBodyFromTransform(Rigidbody2D rb)
    {
        var t = rb.transform;
        var pos = t.position;
        var p = new AVector2(pos.X, pos.Y);
        float angle = AetherInterop.ZAngle(t.rotation);
        rb.aetherBody!.SetTransform(ref p, angle);
        rb.syncedPosition = new Vector2(pos.X, pos.Y);
        rb.syncedAngle = angle;
        // A body put somewhere does not glide there.
        rb.previousPosition = rb.syncedPosition;
        rb.previousAngle = angle;
        rb.syncedVersion = t.version;
    }

    /// <summary>
    /// Moves static colliders and bodies to where game code has put, turned or rescaled their objects since the last
    /// step, so that queries see them there. Each step does it first; queries do it too while
    /// <see cref="autoSyncTransforms"/> is on. A body taken to its object's new place keeps its velocity.
    /// </summary>
    public void SyncTransforms() => SyncTransforms(applyFilters: false);

    // Transforms of registered colliders and bodies changed since the last following, and their colliders and
    // bodies that must follow, gathered in the world's list order.
    readonly List<Transform> _moved = new(64);
    readonly List<Collider2D> _movedColliders = new(32);
    readonly List<Rigidbody2D> _movedBodies = new(8);
    long _registrations;

    internal void QueueMoved(Transform t) => _moved.Add(t);

    /// <summary>
    /// A collider or body joins: its transform is followed from now on, and looked at by the next query, as it may
    /// have moved while nothing followed it.
    /// </summary>
    void Follows(Transform t)
    {
        t.physicsFollowers++;
        if (t.movedQueued) return;
        t.movedQueued = true;
        _moved.Add(t);
    }

    /// <summary>Off only to compare against: queries then look over every collider and body, as the step does.</summary>
    internal bool followMovedOnly = true;

    void SyncTransforms(bool applyFilters)
    {
        // Queries follow only what moved; the step also checks every collider's layer, so it looks at them all.
        if (!applyFilters && followMovedOnly)
        {
            SyncMoved();
            return;
        }
        ForgetMoved();

        // One compare of change counters per collider and body, on cached transforms: the level has a few hundred
        // colliders and the characters make several queries a frame. Following a collider adds or removes none.
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (applyFilters && (c.filterLayer != (c.gameObject.layer & 31) || c.filterMatrixVersion != _matrixVersion)) ApplyFilter(c);
            if (c.followed.version != c.syncedVersion) Follow(c);
        }

        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.followed.version == rb.syncedVersion) continue;
            if (rb.aetherBody!.Enabled) SyncBodyFromTransform(rb);
            else RequeueSwitchedOff(rb);
        }
    }

    // A switched-off body follows once it is back on, when a query or the step next finds it changed.
    void RequeueSwitchedOff(Rigidbody2D rb)
    {
        if (rb.followed.movedQueued) return;
        rb.followed.movedQueued = true;
        _moved.Add(rb.followed);
    }

    void ForgetMoved()
    {
        var moved = CollectionsMarshal.AsSpan(_moved);
        for (int i = 0; i < moved.Length; i++) moved[i].movedQueued = false;
        _moved.Clear();
    }

    /// <summary>
    /// What the full pass over every collider and body would do, for the transforms changed since: the same colliders
    /// and bodies followed, in the same order.
    /// </summary>
    void SyncMoved()
    {
        if (_moved.Count == 0) return;
        var moved = CollectionsMarshal.AsSpan(_moved);
        for (int i = 0; i < moved.Length; i++)
        {
            var t = moved[i];
            t.movedQueued = false;
            var components = t.gameObject.components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Collider2D c when c.registered && ReferenceEquals(c.followed, t) && t.version != c.syncedVersion:
                        _movedColliders.Add(c);
                        break;
                    case Rigidbody2D rb when rb.registered && ReferenceEquals(rb.followed, t) && t.version != rb.syncedVersion:
                        _movedBodies.Add(rb);
                        break;
                }
            }
        }
        _moved.Clear();

        var colliders = CollectionsMarshal.AsSpan(_movedColliders);
        // Few at a time: an insertion sort, which allocates nothing.
        for (int i = 1; i < colliders.Length; i++)
            for (int j = i; j > 0 && colliders[j - 1].registeredOrder > colliders[j].registeredOrder; j--)
                (colliders[j - 1], colliders[j]) = (colliders[j], colliders[j - 1]);
        for (int i = 0; i < colliders.Length; i++)
            if (colliders[i].followed.version != colliders[i].syncedVersion) Follow(colliders[i]);
        _movedColliders.Clear();

        var bodies = CollectionsMarshal.AsSpan(_movedBodies);
        for (int i = 1; i < bodies.Length; i++)
            for (int j = i; j > 0 && bodies[j - 1].registeredOrder > bodies[j].registeredOrder; j--)
                (bodies[j - 1], bodies[j]) = (bodies[j], bodies[j - 1]);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.followed.version == rb.syncedVersion) continue;
            if (rb.aetherBody!.Enabled) SyncBodyFromTransform(rb);
            else RequeueSwitchedOff(rb);
        }
        _movedBodies.Clear();
    }

    void Follow(Collider2D c)
    {
        var t = c.followed;
        if (!ReferenceEquals(c.boundParent, t.parent)) Rebind(c);
        if (c.staticAetherBody != null) SyncStatic(c);
        else if (c.fixture != null)
        {
            if (!c.TryPlacement(out var at))
            {
                Rebind(c);
                if (c.staticAetherBody != null) SyncStatic(c);
            }
            else if (!at.SameAs(c.placement))
            {
                c.UpdateShape(at);
                RefreshProxies(c);
            }
            // A transform changed while it is already marked for recomputing does not count again; settling it here
            // makes the next change of a child's own transform count even when nothing else reads it.
            _ = t.localToWorldMatrix;
        }
        c.syncedVersion = t.version;
    }

    internal void AutoSync()
    {
        if (autoSyncTransforms) SyncTransforms(applyFilters: false);
    }
}
