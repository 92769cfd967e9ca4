/*
 * Instantiates objects whose components hold lists, and checks that the items arrive in separate
 * lists, or that the copy is refused when a new component has no list to receive them.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine;

/// <summary>A copy's lists hold the original's items in lists of their own; the copier makes no list itself.</summary>
public class CopiedListTests
{
    sealed class Holder : Behaviour
    {
        public List<int> numbers = new();
        public readonly List<(string name, bool on)> pairs = new();
        public List<GameObject> targets = new();
    }

    sealed class LateList : Behaviour
    {
        /// <summary>
        /// With no initialiser this is null in a newly made component, unlike the lists in Holder.
        /// </summary>
        public List<int>? numbers;
    }

    [Fact]
    public void A_copy_takes_the_originals_items_into_lists_of_its_own()
    {
        using var t = new TempScene();
        var go = t.scene.CreateObject("Holder");
        var other = t.scene.CreateObject("Other");
        var h = go.AddComponent<Holder>();
        h.numbers = [3, 1, 2];
        h.pairs.Add(("a", true));
        // This object lies outside the copied one, so the copy's list must refer to the same
        // object and not to a duplicate.
        h.targets.Add(other);

        var copy = t.scene.Instantiate(go).GetComponent<Holder>()!;
        Assert.Equal([3, 1, 2], copy.numbers);
        Assert.Equal([("a", true)], copy.pairs);
        Assert.Same(other, Assert.Single(copy.targets));
        Assert.NotSame(h.numbers, copy.numbers);
        Assert.NotSame(h.pairs, copy.pairs);
        copy.numbers.Add(4);
        Assert.Equal(3, h.numbers.Count);
    }

    [Fact]
    public void A_list_the_component_does_not_make_itself_is_refused_by_name()
    {
        using var t = new TempScene();
        var go = t.scene.CreateObject("Late");
        go.AddComponent<LateList>().numbers = [1];
        var e = Assert.Throws<NotSupportedException>(() => t.scene.Instantiate(go));
        // The message has to give both type and field, so that the field lacking an initialiser
        // can be found.
        Assert.Contains("LateList.numbers", e.Message);
    }
}
