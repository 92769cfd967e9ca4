using Runnel.Engine;

namespace Runnel.Tests.Engine;

/// <summary>
/// Putting a child somewhere in the world goes through its parent's inverse, which is kept while the parent does not
/// change: after any change of the parent (or of its own parent) the child must still land exactly where it is put.
/// </summary>
public class WorldPlacementTests
{
    public static TheoryData<string> Changes => new()
    {
        "nothing", "moved", "turned", "scaled", "mirrored", "grandparent moved", "grandparent scaled", "moved under another parent",
    };

    static void Apply(string change, Transform parent, Transform grandparent, Transform other, Transform child)
    {
        switch (change)
        {
            case "moved": parent.localPosition += new Vector3(1.5f, -0.75f, 0); break;
            case "turned": parent.localEulerAngles = new Vector3(0, 0, 33f); break;
            case "scaled": parent.localScale = new Vector3(2f, 0.5f, 1); break;
            case "mirrored": parent.localScale = new Vector3(-1f, 1f, 1); break;
            case "grandparent moved": grandparent.position += new Vector3(-4f, 2f, 0); break;
            case "grandparent scaled": grandparent.localScale = new Vector3(1.25f, 3f, 1); break;
            case "moved under another parent": child.SetParent(other); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_child_put_in_the_world_lands_there_after_its_parent_changes(string change)
    {
        using var t = new TempScene();
        var grandparent = t.scene.CreateObject("grandparent").transform;
        grandparent.position = new Vector3(3f, 1f, 0);
        var parent = t.scene.CreateObject("parent", grandparent).transform;
        parent.localPosition = new Vector3(-1f, 2f, 0);
        parent.localEulerAngles = new Vector3(0, 0, -20f);
        var other = t.scene.CreateObject("other").transform;
        other.position = new Vector3(7f, -3f, 0);
        other.localScale = new Vector3(0.5f, 0.5f, 1);
        var child = t.scene.CreateObject("child", parent).transform;

        child.position = new Vector3(10f, 5f, 0);
        AssertNear(new Vector3(10f, 5f, 0), child.position);
        Apply(change, parent, grandparent, other, child);
        var target = new Vector3(-2.5f, 8f, 0);
        child.position = target;
        AssertNear(target, child.position);
        // The same as working the parent's inverse out afresh.
        Matrix4x4.Invert(child.parent!.localToWorldMatrix, out var inverse);
        Assert.Equal(Vector3.Transform(target, inverse), child.localPosition);
        AssertNear(new Vector3(1f, 1f, 0), child.parent.InverseTransformPoint(child.parent.TransformPoint(new Vector3(1f, 1f, 0))));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
