/*
 * Checks that Instantiate carries over each part's own active flag, and that Awake and Update
 * follow from the whole chain of parents. The original has a shown child, a hidden child and a
 * grandchild below the hidden one, each with a Ticker counting its calls. The copy is examined
 * first as made, then after it is shown, and finally after its hidden child is shown.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine;

/// <summary>A pool's copies keep which of their parts are shown, as the original had them.</summary>
public class CopiedActivityTests
{
    sealed class Ticker : Behaviour
    {
        public int awakes, updates;
        protected override void Awake() => awakes++;
        protected override void Update() => updates++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_keep_inactive_children_inactive(bool originalActive)
    {
        using var t = new TempScene();
        var enemy = t.scene.CreateObject("Enemy");
        var shown = t.scene.CreateObject("Body", enemy.transform);
        shown.AddComponent<Ticker>();
        var hidden = t.scene.CreateObject("Sparkle", enemy.transform);
        hidden.AddComponent<Ticker>();
        var hiddenGrandchild = t.scene.CreateObject("Glint", hidden.transform);
        hiddenGrandchild.AddComponent<Ticker>();
        // Hidden before the first Step. Glint keeps its own flag on and is inactive only through
        // its parent, which tells activeSelf from activeInHierarchy.
        hidden.SetActive(false);
        enemy.SetActive(originalActive);
        t.host.Step();

        var copy = t.scene.Instantiate(enemy);
        // The copy starts from the original's field values; updates are counted from here.
        var parts = new List<Ticker>();
        // Inactive parts must be included, or the hidden tickers would keep the counts they were
        // copied with.
        copy.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var c in parts) c.updates = 0;
        t.host.RunFrames(3);

        GameObject Part(string path) => copy.transform.Find(path)!.gameObject;
        Assert.Equal(originalActive, copy.activeSelf);
        Assert.True(Part("Body").activeSelf);
        Assert.False(Part("Sparkle").activeSelf);
        Assert.False(Part("Sparkle").activeInHierarchy);
        Assert.True(Part("Sparkle/Glint").activeSelf);
        Assert.False(Part("Sparkle/Glint").activeInHierarchy);
        Assert.Equal(originalActive, Part("Body").activeInHierarchy);
        // awakes was not reset above, so a count carried over from the original would show up here
        // too.
        Assert.Equal((0, 0), (Part("Sparkle").GetComponent<Ticker>()!.awakes, Part("Sparkle").GetComponent<Ticker>()!.updates));
        Assert.Equal(0, Part("Sparkle/Glint").GetComponent<Ticker>()!.updates);
        Assert.Equal(originalActive ? 3 : 0, Part("Body").GetComponent<Ticker>()!.updates);

        // Showing the copy later still leaves its hidden child hidden until it is shown itself.
        copy.SetActive(true);
        t.host.Step();
        Assert.False(Part("Sparkle").activeInHierarchy);
        Part("Sparkle").SetActive(true);
        t.host.Step();
        // Exactly 1: Glint did not update in the earlier frames, nor in the step where only its
        // root had been shown.
        Assert.Equal(1, Part("Sparkle/Glint").GetComponent<Ticker>()!.updates);
    }
}
