using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Runnel.Engine;

// Joining and leaving the world: building Aether bodies and fixtures for bodies and colliders, and switching them
// off and on as their objects are hidden and shown.
public sealed partial class Physics2D
{
    readonly List<Collider2D> _scratchColliders = new(8);
    readonly List<Component> _unbuilt = new(64);
    int _nextColliderId, _nextBodyId;

    // Colliders and bodies are built in Aether once and kept there: hiding an object switches its body off (no
    // proxies, no contacts) and showing it switches it back on, which reuses Aether's pooled tree nodes and contacts.
    // Objects made hidden, as pools make them, are built switched off at the next step, so that showing a copy for
    // the first time during play builds nothing.

    internal void OnAttached(Component c)
    {
        // Numbered as they are made, so the numbers follow the scene's composition and not the order of play.
        if (c is Collider2D collider && collider.id == 0) collider.id = ++_nextColliderId;
        else if (c is Rigidbody2D body && body.id == 0) body.id = ++_nextBodyId;
        _unbuilt.Add(c);
    }

    void BuildWaiting()
    {
        for (int i = 0; i < _unbuilt.Count; i++)
        {
            switch (_unbuilt[i])
            {
                case Rigidbody2D { aetherBody: null } rb:
                    BuildBody(rb);
                    break;
                case Collider2D { fixture: null } c:
                    var owner = FindBody(c);
                    if (owner == null) BuildStatic(c);
                    else if (owner.aetherBody == null) BuildBody(owner);
                    else AttachColliders(owner);
                    break;
            }
        }
        _unbuilt.Clear();
    }

    /// <summary>The body a collider belongs to: the nearest Rigidbody2D on its own object or above it.</summary>
    static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody2D>() is { } rb) return rb;
        return null;
    }

    /// <summary>The body in the world, switched off, with every collider it carries on it.</summary>
    void BuildBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var pos = t.position;
        var aetherBody = _world.CreateBody(new AVector2(pos.X, pos.Y), AetherInterop.ZAngle(t.rotation), Rigidbody2D.ToAether(rb.bodyType));
        // Off before it has fixtures: they get proxies only when the body joins.
        aetherBody.Enabled = false;
        aetherBody.Tag = rb;
        rb.ApplySettings(aetherBody);
        rb.aetherBody = aetherBody;
        AttachColliders(rb);
    }

    /// <summary>
    /// Puts every collider the body carries on it (those of its object and of the objects below it, down to any other
    /// body), taking any that stood alone or sat on another body off there.
    /// </summary>
    void AttachColliders(Rigidbody2D rb)
    {
        _scratchColliders.Clear();
        CollectCarried(rb.transform, rb);
        var body = rb.aetherBody!;
        foreach (var c in _scratchColliders)
        {
            if (c.fixture != null && !ReferenceEquals(c.fixture.Body, body)) Detach(c);
            c.attachedRigidbody = rb;
            c.boundParent = c.transform.parent;
            if (IndexOf(rb.colliders, c) < 0) rb.colliders.Add(c);
            if (c.fixture == null) CreateFixture(c, body);
        }
        _scratchColliders.Clear();
        ApplyMass(rb);
    }

    void CollectCarried(Transform t, Rigidbody2D rb)
    {
        var go = t.gameObject;
        if (!ReferenceEquals(go, rb.gameObject) && go.GetComponent<Rigidbody2D>() != null) return;
        go.GetComponents(_scratchColliders);
        for (int i = 0; i < t.childCount; i++) CollectCarried(t.GetChild(i), rb);
    }

    /// <summary>Takes the collider's shape out of the world: its own static body goes, or its fixture leaves the body it is on.</summary>
    void Detach(Collider2D c)
    {
        if (c.staticAetherBody != null)
        {
            _world.Remove(c.staticAetherBody);
            c.staticAetherBody = null;
        }
        else if (c.fixture != null)
        {
            var body = c.fixture.Body;
            body.Remove(c.fixture);
            if (body.Tag is Rigidbody2D old)
            {
                int at = IndexOf(old.colliders, c);
                if (at >= 0) old.colliders.RemoveAt(at);
                ApplyMass(old);
            }
        }
        c.fixture = null;
        c.attachedRigidbody = null;
    }

    /// <summary>
    /// The collider's object has a new parent, or its body is no longer above it: it moves to the nearest body above
    /// it now, or stands alone. Nothing is rebuilt while that is the body it is on.
    /// </summary>
    void Rebind(Collider2D c)
    {
        c.boundParent = c.followed.parent;
        var rb = FindBody(c);
        if (c.fixture != null && ReferenceEquals(rb, c.attachedRigidbody)
            && (rb == null ? c.staticAetherBody != null : ReferenceEquals(c.fixture.Body, rb.aetherBody)))
            return;
        Detach(c);
        if (rb == null)
        {
            BuildStatic(c);
            c.staticAetherBody!.Enabled = true;
        }
        else if (rb.aetherBody != null) AttachColliders(rb);
        else
        {
            // A body added since the last step takes its colliders when it is built.
            c.attachedRigidbody = rb;
            if (IndexOf(rb.colliders, c) < 0) rb.colliders.Add(c);
        }
    }

    /// <summary>A collider without a body gets its own static body, switched off.</summary>
    void BuildStatic(Collider2D c)
    {
        c.WorldFrame(out var p, out float a);
        var aetherBody = _world.CreateBody(p.ToAether(), a, BodyType.Static);
        aetherBody.Enabled = false;
        aetherBody.Tag = c;
        // Only bodies set to continuous detection are swept against static colliders (see Rigidbody2D).
        aetherBody.IgnoreCCD = true;
        c.attachedRigidbody = null;
        c.boundParent = c.transform.parent;
        c.staticAetherBody = aetherBody;
        CreateFixture(c, aetherBody);
    }

    internal void OnColliderActiveChanged(Collider2D c, bool active)
    {
        if (!active)
        {
            if (!c.registered) return;
            c.registered = false;
            c.followed.physicsFollowers--;
            _colliders.RemoveAt(IndexOf(_colliders, c));
            if (c.staticAetherBody != null) c.staticAetherBody.Enabled = false;
            // A collider on a child of the body's object stays on the body, touching nothing while it is hidden; one on
            // the body's own object leaves with the body.
            else if (c.fixture != null && IsOnChild(c)) ApplyFilter(c);
            return;
        }
        if (c.registered) return;
        c.registered = true;
        Follows(c.followed);
        c.registeredOrder = ++_registrations;
        if (c.id == 0) c.id = ++_nextColliderId;
        _colliders.Add(c);

        var rb = FindBody(c);
        if (rb != null)
        {
            // A body not yet built takes its colliders when it is.
            if (rb.aetherBody != null && (c.fixture == null || !ReferenceEquals(c.fixture.Body, rb.aetherBody))) AttachColliders(rb);
            else
            {
                c.attachedRigidbody = rb;
                c.boundParent = c.transform.parent;
                if (IndexOf(rb.colliders, c) < 0) rb.colliders.Add(c);
            }
            // The object may have been moved on its body or rescaled while it was away (the step only follows
            // changes of live ones).
            if (c.fixture != null && c.TryPlacement(out var at) && !at.SameAs(c.placement))
            {
                c.UpdateShape(at);
                RefreshProxies(c);
            }
            // Settled, so that the next change of a child's transform counts (see Follow).
            _ = c.transform.localToWorldMatrix;
        }
        else
        {
            if (c.staticAetherBody == null) BuildStatic(c);
            c.staticAetherBody!.Enabled = true;
            SyncStatic(c);
        }
        // The layer may have changed while it was away.
        ApplyFilter(c);
        c.syncedVersion = c.transform.version;
    }

    void CreateFixture(Collider2D c, Body b)
    {
        // Only called for a static collider or one just found under its body, whose place is always known.
        _ = c.TryPlacement(out var at);
        var shape = c.CreateShape(at);
        var f = b.CreateFixture(shape);
        f.Tag = c;
        c.ApplyMaterial(f);
        c.fixture = f;
        ApplyFilter(c);
    }

    internal void OnRigidbodyActiveChanged(Rigidbody2D rb, bool active)
    {
        if (!active)
        {
            if (!rb.registered) return;
            rb.registered = false;
            rb.followed.physicsFollowers--;
            _bodies.RemoveAt(IndexOf(_bodies, rb));
            rb.aetherBody!.Enabled = false;
            return;
        }
        if (rb.registered) return;
        rb.registered = true;
        Follows(rb.followed);
        rb.registeredOrder = ++_registrations;
        _bodies.Add(rb);
        // A push given while it was hidden does not wait for its return (one given before its first showing does).
        if (rb.shownBefore) rb.DropPushes();
        rb.shownBefore = true;

        // Colliders added since it was built, or that joined first as static ones, move onto the body.
        if (rb.aetherBody == null) BuildBody(rb);
        else AttachColliders(rb);
        rb.aetherBody!.Enabled = rb.simulated;
        // Placing it after switching it on finds its contacts at once.
        SyncBodyFromTransform(rb);
    }

    internal void OnRigidbody3DActiveChanged(Rigidbody3D rb, bool active)
    {
        if (active == rb.registered) return;
        rb.registered = active;
        if (active) _bodies3D.Add(rb);
        else _bodies3D.RemoveAt(IndexOf(_bodies3D, rb));
    }

    // By reference: List.Remove and Contains fetch the type's default comparer, which is made the first time it is
    // asked for, and that could be the first hiding during play.
    static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Gives the body its set mass, keeping the spread of inertia its colliders give it.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.aetherBody;
        if (b == null || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass, inertia = b.Inertia;
        b.Mass = rb.mass;
        if (!rb.freezeRotation && m0 > 0f && inertia > 0f) b.Inertia = inertia * rb.mass / m0;
    }

    internal void OnShapeChanged(Collider2D c)
    {
        // A collider whose body is no longer above it is built anew at the next step, with the new settings.
        if (!c.TryPlacement(out var at)) return;
        c.UpdateShape(at);
        if (c.staticAetherBody == null) RefreshProxies(c);
        else if (c.registered)
        {
            // Built where the object stands now: the level streaming moves a block and resizes it in one go.
            PlaceStatic(c);
            c.syncedVersion = c.transform.version;
        }
    }

    // Re-placing the body makes the broad phase pick up the new extent of its shapes.
    void RefreshProxies(Collider2D c)
    {
        var fb = c.fixture?.Body;
        if (fb == null) return;
        var rb = c.attachedRigidbody;
        if (rb != null) ApplyMass(rb);
        if (!fb.Enabled) return;
        // Where game code put the object since the last step, if it did; else where the body is.
        if (rb != null && rb.transform.version != rb.syncedVersion)
        {
            SyncBodyFromTransform(rb);
            return;
        }
        var p = fb.Position;
        fb.SetTransform(ref p, fb.Rotation);
    }
}
