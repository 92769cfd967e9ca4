using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Runnel.Engine;

// Contacts: recorded as Aether begins them during the step, then handed to the behaviours after it.
public sealed partial class Physics2D
{
    struct ContactEvent
    {
        public Collider2D a, b;
        public Vector2 normal, point, relativeVelocity;
        public bool trigger;
    }

    ContactEvent[] _events = new ContactEvent[ReservedContacts];
    int _eventCount;
    // Two per contact, made ahead like Aether's contacts (see ReserveContacts).
    readonly List<Collision2D> _collisionPool = new(2 * ReservedContacts);
    readonly BeginContactDelegate _onBeginContact;
    readonly PreSolveDelegate _onPreSolve;

    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.a = a;
        e.b = b;
        e.trigger = a.isTrigger || b.isTrigger;
        if (e.trigger)
        {
            e.normal = default;
            e.point = default;
            e.relativeVelocity = default;
            return true;
        }
        contact.GetWorldManifold(out var normal, out var points);
        int pointCount = contact.Manifold.PointCount;
        var point = pointCount switch
        {
            0 => (contact.FixtureA.Body.Position + contact.FixtureB.Body.Position) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
        var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(ref point);
        var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(ref point);
        e.normal = normal.ToNumerics();
        e.point = point.ToNumerics();
        e.relativeVelocity = (va - vb).ToNumerics();
        return true;
    }

    // Triggers are solid fixtures to Aether: their contacts take the same allocation-free manifold path as solid ones
    // (Aether's sensor test builds two distance proxies per touching pair and step) and are switched off here, after
    // BeginContact and before the solver, on every step they touch. Aether calls this for pairs not yet touching as
    // well; those stay on, so that a swept body's time of impact still finds the trigger (and then passes it).
    static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.IsTouching && (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true }))
            contact.Enabled = false;
    }

    /// <summary>Calls OnTriggerEnter2D and OnCollisionEnter2D on both objects of each contact the step began.</summary>
    internal void DispatchContacts()
    {
        int pooled = 0;
        // Handlers may move things or switch objects off; each receiver is checked when its turn comes.
        for (int i = 0; i < _eventCount; i++)
        {
            var e = _events[i];
            if (e.trigger)
            {
                NotifyTrigger(e.a, e.b);
                NotifyTrigger(e.b, e.a);
                continue;
            }
            // The manifold normal points from A to B.
            var forA = Rent(ref pooled);
            forA.collider = e.b;
            forA.otherCollider = e.a;
            forA.normal = -e.normal;
            forA.point = e.point;
            forA.relativeVelocity = e.relativeVelocity;
            NotifyCollision(e.a, forA);

            var forB = Rent(ref pooled);
            forB.collider = e.a;
            forB.otherCollider = e.b;
            forB.normal = e.normal;
            forB.point = e.point;
            forB.relativeVelocity = -e.relativeVelocity;
            NotifyCollision(e.b, forB);
        }
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    Collision2D Rent(ref int pooled)
    {
        if (pooled == _collisionPool.Count) _collisionPool.Add(new Collision2D());
        return _collisionPool[pooled++];
    }

    // A contact of a collider on a child of its body's object reaches the child's behaviours and then the body's, as a
    // rig's own script on its root hears what any of its parts touch.
    static void NotifyTrigger(Collider2D self, Collider2D other)
    {
        NotifyTrigger(self.gameObject, other);
        var rb = self.attachedRigidbody;
        if (rb != null && !ReferenceEquals(rb.gameObject, self.gameObject)) NotifyTrigger(rb.gameObject, other);
    }

    static void NotifyCollision(Collider2D self, Collision2D collision)
    {
        NotifyCollision(self.gameObject, collision);
        var rb = self.attachedRigidbody;
        if (rb != null && !ReferenceEquals(rb.gameObject, self.gameObject)) NotifyCollision(rb.gameObject, collision);
    }

    static void NotifyTrigger(GameObject go, Collider2D other)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { hooks.onTrigger: true } b && b.isActiveAndEnabled)
            {
                try { b.InvokeOnTriggerEnter2D(other); }
                catch (Exception e) { go.scene.ReportException(e, $"{b.GetType().Name}.OnTriggerEnter2D on '{b.name}'"); }
            }
    }

    static void NotifyCollision(GameObject go, Collision2D collision)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { hooks.onCollision: true } b && b.isActiveAndEnabled)
            {
                try { b.InvokeOnCollisionEnter2D(collision); }
                catch (Exception e) { go.scene.ReportException(e, $"{b.GetType().Name}.OnCollisionEnter2D on '{b.name}'"); }
            }
    }
}
