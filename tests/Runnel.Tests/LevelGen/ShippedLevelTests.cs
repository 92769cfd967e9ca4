/*
 * Checks the committed level files in two ways: that they can be read and played within the height
 * and tutorial rules, and that ShippedLevels.Write makes the same bytes again from the committed
 * image, the default seed and the optional order file. The later tests run Write, ReadOrder and
 * WriteOrder in temporary folders to pin down how a set is replaced, picked and refused. A change
 * to the generator, the tutorial image or the order therefore needs the level files to be made
 * again.
 */
using Runnel.Game.Level;
using Runnel.LevelGen;

namespace Runnel.Tests.LevelGen;

/// <summary>The level files the game ships in assets/levels, and that they are what the tool makes.</summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Tests run from a build output folder, so this climbs from there until a folder holds
    /// Runnel.sln. Above the drive's root Parent is null, which ends the loop and leads to the
    /// exception.
    /// </summary>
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

    /// <summary>
    /// GetFiles promises no order. The zero-padded names sort ordinally in number order, level002
    /// before level010, so index n holds level n + 1.
    /// </summary>
    private static string[] ShippedFiles() =>
        Directory.GetFiles(RepoFile("assets", "levels"), "*.txt").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    private static string[] ShippedImages() =>
        Directory.GetFiles(RepoFile("assets", "levelimages"), "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Every_shipped_level_reads_back_and_stays_inside_the_height_table()
    {
        string[] files = ShippedFiles();
        Assert.True(files.Length >= 100, $"{files.Length} level files");
        // The names must run from level 1 without a hole, which also makes the index usable as the
        // level number below.
        Assert.Equal(Enumerable.Range(1, files.Length).Select(ShippedLevels.FileName), files.Select(Path.GetFileName));
        int images = ShippedImages().Length;
        for (int n = 0; n < files.Length; n++)
        {
            List<LevelData> level = LevelFile.Read(File.ReadAllBytes(files[n]));
            Assert.NotEmpty(level);
            // Levels made from images come first and may use the whole height table; the automatic
            // ones after them have their own, separate maximum.
            int highest = n < images ? LevelHeights.yPositions.Length - 1 : LevelHeights.automaticMaxHeight;
            // Gaps are left out because their height may be -1, which is no index into the table.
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
            // Spans are half open: elements of length 3 and 2 give S to S + 3 and S + 3 to S + 5,
            // so each x belongs to one element.
            spans.Add((x, x + e.length, e));
            x += e.length;
        }
        // Single throws when no span covers the x, so a level too short for the lessons fails here
        // too.
        LevelData At(int wx) => spans.Single(s => s.start <= wx && wx < s.end).e;
        bool IsFlatGround(int wx) => At(wx) is { height: 0 } e && e.Kind() == ElementKind.Ground;

        // Nothing but ground of height 0, gaps and pits up to beyond the tutorial enemy.
        Assert.All(spans.Where(s => s.start < enemyX + 5), s => Assert.Equal(0, s.e.Kind() == ElementKind.Gap ? 0 : s.e.height));
        // The + 1 includes the lesson's own x.
        Assert.All(Enumerable.Range(S, (int)zones[0] - S + 1), wx => Assert.True(IsFlatGround(wx), $"x {wx}"));  // to the jump lesson
        // Looks at the two units right after the jump lesson.
        Assert.Contains(Enumerable.Range((int)zones[0] + 1, 2), wx => At(wx).Kind() == ElementKind.Gap);                          // a gap its jump clears
        // Covers the units 4 to 2 before the bounce lesson; one of them must hold spikes.
        Assert.Contains(Enumerable.Range((int)zones[1] - 4, 3), wx => At(wx).Kind() == ElementKind.Spikes);              // spikes before the bounce lesson
        // Runs from one unit before the bounce lesson up to and including enemyX + 2.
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
        // The image is drawn by code too, so the committed PNG must match the drawing byte for
        // byte.
        Assert.Equal(TutorialLevelImage.Draw().ToPng(), File.ReadAllBytes(images[0]));

        // The committed shipping order, where there is one, picks the made levels to ship and their order.
        string orderFile = RepoFile("assets", "levelimages", ShippedLevels.OrderFileName);
        IReadOnlyList<int>? order = File.Exists(orderFile) ? ShippedLevels.ReadOrder(orderFile) : null;
        // The order holds numbers of made levels, so enough must be made to reach the highest one.
        // With a highest number of 150 and one image, 149 are automatic. Without an order, every
        // made level ships.
        int automatic = (order?.Max() ?? shipped.Length) - images.Length;
        IReadOnlyList<string> made = ShippedLevels.Write(temp.Path, images, ShippedLevels.defaultSeed, automatic, order);
        Assert.Equal(shipped.Select(Path.GetFileName), made.Select(Path.GetFileName));
        for (int i = 0; i < shipped.Length; i++)
        {
            // A plain true or false is compared here so that the failure names the file.
            Assert.True(File.ReadAllBytes(shipped[i]).AsSpan().SequenceEqual(File.ReadAllBytes(made[i])), $"{Path.GetFileName(shipped[i])} differs");
        }
    }

    [Fact]
    public void Shipping_again_replaces_an_older_longer_set()
    {
        using var temp = new TempFolder();
        // Five files first, then three with another seed: level004 and level005 must disappear,
        // while notes.txt, which is no level file, must stay.
        ShippedLevels.Write(temp.Path, [], 1, 5);
        File.WriteAllText(temp.File("notes.txt"), "kept");
        IReadOnlyList<string> second = ShippedLevels.Write(temp.Path, [], 2, 3);
        Assert.Equal(["level001.txt", "level002.txt", "level003.txt"], second.Select(Path.GetFileName));
        Assert.Equal(["level001.txt", "level002.txt", "level003.txt", "notes.txt"],
            Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_shipping_order_picks_the_made_levels_and_leaves_out_the_rest()
    {
        using var all = new TempFolder();
        using var ordered = new TempFolder();
        // The same seed and count are used for the ordered set below, so both calls make the same
        // five levels and can be compared.
        IReadOnlyList<string> made = ShippedLevels.Write(all.Path, [], 3, 5);
        File.WriteAllLines(ordered.File("order.txt"), ["# made levels in shipping order", "4", "", "1", " 5 "]);
        IReadOnlyList<int> order = ShippedLevels.ReadOrder(ordered.File("order.txt"));
        // The comment line and the empty line are skipped, and the spaces around 5 are trimmed.
        Assert.Equal([4, 1, 5], order);
        string target = Path.Combine(ordered.Path, "levels");
        Directory.CreateDirectory(target);
        IReadOnlyList<string> shipped = ShippedLevels.Write(target, [], 3, 5, order);
        Assert.Equal(["level001.txt", "level002.txt", "level003.txt"], shipped.Select(Path.GetFileName));
        // Shipped files are renumbered by position: made level 4 ships as level001. Order numbers
        // start at 1, hence the - 1.
        for (int i = 0; i < order.Count; i++) Assert.Equal(File.ReadAllBytes(made[order[i] - 1]), File.ReadAllBytes(shipped[i]));

        // Written and read back, the same order.
        ShippedLevels.WriteOrder(ordered.File("again.txt"), order, "two lines\nof heading");
        // The heading spans two lines. If its second line were not marked as a comment, ReadOrder
        // would refuse it as no level number.
        Assert.Equal(order, ShippedLevels.ReadOrder(ordered.File("again.txt")));
    }

    /// <summary>
    /// Five levels are made, so 6 and 0 lie just outside the valid numbers 1 to 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 6 }, "names level 6, but only 5 are made")]
    [InlineData(new[] { 0 }, "names level 0")]
    [InlineData(new[] { 2, 3, 2 }, "level 2 more than once")]
    public void An_order_naming_a_level_not_made_or_one_twice_is_refused_before_anything_is_written(int[] order, string message)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("level001.txt"), "kept");
        var e = Assert.Throws<InvalidDataException>(() => ShippedLevels.Write(temp.Path, [], 3, 5, order));
        Assert.Contains(message, e.Message);
        // The older level file is untouched, so the order is checked before the old set is
        // removed.
        Assert.Equal("kept", File.ReadAllText(temp.File("level001.txt")));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("-3")]
    [InlineData("0")]
    [InlineData("2.5")]
    public void A_line_of_an_order_that_is_no_level_number_is_named(string line)
    {
        using var temp = new TempFolder();
        File.WriteAllLines(temp.File("order.txt"), ["1", line]);
        var e = Assert.Throws<InvalidDataException>(() => ShippedLevels.ReadOrder(temp.File("order.txt")));
        Assert.Contains("line 2", e.Message);
    }
}
