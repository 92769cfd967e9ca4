using Runnel.Game.Level;
using Runnel.LevelGen;

namespace Runnel.Tests.LevelGen;

/// <summary>The level files the game ships in assets/levels, and that they are what the tool makes.</summary>
public class ShippedLevelTests
{
    private static string RepoFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Runnel.sln")))
            {
                return Path.Combine([dir.FullName, .. parts]);
            }
        }
        throw new DirectoryNotFoundException("the repository root (Runnel.sln) was not found above " + AppContext.BaseDirectory);
    }

    private static string[] ShippedFiles() =>
        Directory.GetFiles(RepoFile("assets", "levels"), "*.txt").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    private static string[] ShippedImages() =>
        Directory.GetFiles(RepoFile("assets", "levelimages"), "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Every_shipped_level_reads_back_and_stays_inside_the_height_table()
    {
        string[] files = ShippedFiles();
        Assert.True(files.Length >= 100, $"{files.Length} level files");
        Assert.Equal(Enumerable.Range(1, files.Length).Select(ShippedLevels.FileName), files.Select(Path.GetFileName));
        int images = ShippedImages().Length;
        for (int n = 0; n < files.Length; n++)
        {
            List<LevelData> level = LevelFile.Read(File.ReadAllBytes(files[n]));
            Assert.NotEmpty(level);
            int highest = n < images ? LevelHeights.yPositions.Length - 1 : LevelHeights.automaticMaxHeight;
            foreach (LevelData e in level.Where(e => e.Kind() != ElementKind.Gap))
            {
                Assert.True(e.height >= 0 && e.height <= highest, $"{Path.GetFileName(files[n])}: height {e.height}");
                Assert.True(e.length >= 1);
            }
        }
    }

    [Fact]
    public void The_first_level_hosts_the_tutorial()
    {
        List<LevelData> level = LevelFile.Read(File.ReadAllBytes(ShippedFiles()[0]));
        // World x of each element, the level beginning after the run-up.
        int S = Runnel.Game.Composition.GameTuning.levelStartAt;
        var zones = Runnel.Game.Composition.GameTuning.tutorialZoneX;
        int enemyX = (int)Runnel.Game.Composition.GameTuning.tutorialEnemyX;
        var spans = new List<(int start, int end, LevelData e)>();
        int x = S;
        foreach (LevelData e in level)
        {
            spans.Add((x, x + e.length, e));
            x += e.length;
        }
        LevelData At(int wx) => spans.Single(s => s.start <= wx && wx < s.end).e;
        bool IsFlatGround(int wx) => At(wx) is { height: 0 } e && e.Kind() == ElementKind.Ground;

        // Nothing but ground of height 0, gaps and pits up to beyond the tutorial enemy.
        Assert.All(spans.Where(s => s.start < enemyX + 5), s => Assert.Equal(0, s.e.Kind() == ElementKind.Gap ? 0 : s.e.height));
        Assert.All(Enumerable.Range(S, (int)zones[0] - S + 1), wx => Assert.True(IsFlatGround(wx), $"x {wx}"));  // to the jump lesson
        Assert.Contains(Enumerable.Range((int)zones[0] + 1, 2), wx => At(wx).Kind() == ElementKind.Gap);                          // a gap its jump clears
        Assert.Contains(Enumerable.Range((int)zones[1] - 4, 3), wx => At(wx).Kind() == ElementKind.Spikes);              // spikes before the bounce lesson
        Assert.All(Enumerable.Range((int)zones[1] - 1, enemyX + 3 - ((int)zones[1] - 1)), wx => Assert.True(IsFlatGround(wx), $"x {wx}")); // the bounce and enemy lessons
        Assert.Equal(1, level[^1].height);                                                       // the goal's own height
    }

    [Fact]
    public void The_shipped_set_is_exactly_what_the_tool_makes_from_the_committed_image_and_seed()
    {
        using var temp = new TempFolder();
        string[] images = ShippedImages();
        string[] shipped = ShippedFiles();
        Assert.Equal([RepoFile("assets", "levelimages", "level001.png")], images);
        Assert.Equal(TutorialLevelImage.Draw().ToPng(), File.ReadAllBytes(images[0]));

        IReadOnlyList<string> made = ShippedLevels.Write(temp.Path, images, ShippedLevels.defaultSeed, shipped.Length - images.Length);
        Assert.Equal(shipped.Select(Path.GetFileName), made.Select(Path.GetFileName));
        for (int i = 0; i < shipped.Length; i++)
        {
            Assert.True(File.ReadAllBytes(shipped[i]).AsSpan().SequenceEqual(File.ReadAllBytes(made[i])), $"{Path.GetFileName(shipped[i])} differs");
        }
    }

    [Fact]
    public void Shipping_again_replaces_an_older_longer_set()
    {
        using var temp = new TempFolder();
        ShippedLevels.Write(temp.Path, [], 1, 5);
        File.WriteAllText(temp.File("notes.txt"), "kept");
        IReadOnlyList<string> second = ShippedLevels.Write(temp.Path, [], 2, 3);
        Assert.Equal(["level001.txt", "level002.txt", "level003.txt"], second.Select(Path.GetFileName));
        Assert.Equal(["level001.txt", "level002.txt", "level003.txt", "notes.txt"],
            Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
