using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Runnel.Engine;

// Starting the world over: the same objects in the same places give the same world, whatever happened before.
public sealed partial class Physics2D
{
    bool _rebuildPending;
    readonly List<Body> _rebuildBodies = new(512);

    /// <summary>
    /// Has the world start over at the next step, from where the objects stand then: every body in it leaves the
    /// broad phase, the broad phase's pooled nodes are put back in a fixed order, and the bodies come back in the order
    /// they were built. Proxy ids, contacts and their order, and with them the solver's results, then depend only on
    /// the objects shown and where they are, not on what the world went through before (a game sets each attempt up
    /// with it, so the hundredth attempt plays like the first). Ongoing contacts begin again, with their callbacks.
    /// </summary>
    public void Rebuild() => _rebuildPending = true;

    /// <summary>Ids of the broad-phase proxies of a collider's shape (for tests: the same world gives the same ids).</summary>
    public int ProxyIdOf(Collider2D c) =>
        c.fixture is { ProxyCount: > 0 } f && (c.staticAetherBody?.Enabled ?? c.fixture.Body.Enabled) ? f.Proxies[0].ProxyId : -1;

    void RebuildNow()
    {
        _rebuildPending = false;
        var list = _world.BodyList;
        _rebuildBodies.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Enabled) continue;
            _rebuildBodies.Add(b);
            // Off: its proxies and contacts go.
            b.Enabled = false;
        }
        ResetBroadPhase();
        // The per-step passes over colliders and bodies move the broad phase's proxies in list order; that order is
        // the order they were shown in, so it is put back to the order they were made in.
        SortById(CollectionsMarshal.AsSpan(_colliders), static c => c.id);
        SortById(CollectionsMarshal.AsSpan(_bodies), static rb => rb.id);
        // The step sorts what moved by registration, which stands for the lists' order: it follows the new order.
        foreach (var c in _colliders) c.registeredOrder = ++_registrations;
        foreach (var rb in _bodies) rb.registeredOrder = ++_registrations;
        foreach (var b in _rebuildBodies) b.Enabled = true;
        _rebuildBodies.Clear();
    }

    /// <summary>
    /// With no proxy left, the tree's free nodes are chained 0, 1, 2 … as in a new tree, so the next proxies get the
    /// ids a new world would give them; the queue of moved proxies is emptied too.
    /// </summary>
    void ResetBroadPhase()
    {
        if (_world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> broadPhase || broadPhase.ProxyCount != 0) return;
        var tree = BroadPhaseAccess<FixtureProxy>.Tree(broadPhase);
        BroadPhaseAccess<FixtureProxy>.MoveCount(broadPhase) = 0;
        int capacity = BroadPhaseAccess<FixtureProxy>.NodeCapacity(tree);
        if (BroadPhaseAccess<FixtureProxy>.NodeCount(tree) != 0) return;
        // Taking every free node and giving them back from the last to the first leaves them chained in order.
        for (int i = 0; i < capacity; i++) BroadPhaseAccess<FixtureProxy>.AllocateNode(tree);
        for (int i = capacity - 1; i >= 0; i--) BroadPhaseAccess<FixtureProxy>.FreeNode(tree, i);
    }

    // An insertion sort: the lists are mostly in order already, and the library's sorts box their comparer.
    static void SortById<T>(Span<T> items, Func<T, int> id)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int key = id(item), j = i - 1;
            while (j >= 0 && id(items[j]) > key)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}

// Aether 2.2.0 (pinned centrally) keeps its tree's free list private; these reach it without reflection's garbage.
// Accessors into a generic type are declared on a generic class of the same shape.
internal static class BroadPhaseAccess<T> where T : struct
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_tree")]
    public static extern ref DynamicTree<T> Tree(DynamicTreeBroadPhase<T> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
    public static extern ref int MoveCount(DynamicTreeBroadPhase<T> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCapacity")]
    public static extern ref int NodeCapacity(DynamicTree<T> tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCount")]
    public static extern ref int NodeCount(DynamicTree<T> tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AllocateNode")]
    public static extern int AllocateNode(DynamicTree<T> tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FreeNode")]
    public static extern void FreeNode(DynamicTree<T> tree, int nodeId);
}
