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

    void SyncTransforms(bool applyFilters)
    {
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
            if (rb.followed.version != rb.syncedVersion && rb.aetherBody!.Enabled) SyncBodyFromTransform(rb);
        }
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
