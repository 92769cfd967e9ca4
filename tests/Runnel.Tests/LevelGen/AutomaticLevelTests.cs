/*
 * Generates sets of automatic levels from fixed seeds and checks rules for single elements, a
 * trend across a set and repeatability. GenerateSet runs the 9 key's job, checks that the files
 * come back in level order and parses them, so the index in its result is the level number. The
 * repeatability test leaves the parsed levels aside and compares the files' bytes.
 */
using Runnel.Game.Level;
using Runnel.LevelGen;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.LevelGen;

/// <summary>Properties of whole automatic sets, written to real files and read back with the game's reader.</summary>
public class AutomaticLevelTests
{
    private static List<List<LevelData>> GenerateSet(string folder, int seed, int count = 500)
    {
        var jobs = new AuthoringJobs(folder, random: new Random(seed));
        jobs.generator.levelCount = count;
        IReadOnlyList<string> files = jobs.Key9GenerateLevels();
        // The order matters: the tests below take a list's position as its level number, both for
        // the rule on early levels and for the bands of a hundred.
        Assert.Equal(Enumerable.Range(0, count).Select(i => Path.Combine(folder, $"AutoLevelData{i}.txt")), files);
        return files.Select(f => LevelFile.Read(File.ReadAllBytes(f))).ToList();
    }

    /// <summary>
    /// Fixed seeds make a failure repeatable, and the failure messages name the seed and level.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1, 7, 2026, 31337, 424242 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_level_keeps_the_shape_the_repairs_promise(int seed)
    {
        using var temp = new TempFolder();
        List<List<LevelData>> set = GenerateSet(temp.Path, seed);
        for (int level = 0; level < set.Count; level++)
        {
            List<LevelData> list = set[level];
            string where = $"seed {seed}, level {level}";
            // A minimum only: the last element may carry a level beyond the target length.
            Assert.True(list.Sum(e => e.length) >= LevelGenerator.autoLevelLength, where);
            Assert.Equal(Ground, list[0].type);
            Assert.InRange(list[0].height, 0, 1);
            for (int i = 0; i < list.Count; i++)
            {
                LevelData e = list[i];
                Assert.Contains(e.type, new[] { Gap, Ground, Spikes, Spring });
                // Gaps are included, so here they carry a height of 0 or more, unlike the -1 that
                // a gap converted from an image gets.
                Assert.InRange(e.height, 0, LevelHeights.automaticMaxHeight);
                Assert.True(e.length >= 1, where);
                Assert.False(e.type == Gap && e.length == 4, $"{where}: a gap of 4 at {i}");
                if (e.type == Spikes)
                {
                    Assert.InRange(e.height, 1, 6);
                }
                // The first element has no predecessor to compare with.
                if (i > 0)
                {
                    Assert.False(e.type == Gap && list[i - 1].type == Gap, $"{where}: two gaps in a row at {i}");
                    // A gap of 5 is always the widened gap, right behind its spring.
                    Assert.Equal(e.type == Gap && e.length == 5, list[i - 1].type == Spring);
                }
                // The first ten levels limit a rise to 2, while drops may be of any size. The step
                // from the first to the second element is not checked.
                if (level <= 9 && i >= 2)
                {
                    Assert.True(e.height - list[i - 1].height <= 2, $"{where}: a rise of {e.height - list[i - 1].height} at {i}");
                }
            }
        }
    }

    [Fact]
    public void Single_unit_ground_grows_more_frequent_with_the_level()
    {
        using var temp = new TempFolder();
        var share = new double[5];
        foreach (int seed in new[] { 3, 4, 5 })
        {
            List<List<LevelData>> set = GenerateSet(temp.Path, seed);
            for (int band = 0; band < 5; band++)
            {
                List<LevelData> ground = set.Skip(band * 100).Take(100).SelectMany(l => l).Where(e => e.type == Ground).ToList();
                // The cast prevents an integer division, which would give 0 for nearly any band,
                // and dividing by 3 averages over the three seeds.
                share[band] += ground.Count(e => e.length == 1) / (double)ground.Count / 3;
            }
        }
        for (int band = 1; band < 5; band++)
        {
            // Each band must exceed the one before by 5 percentage points, so a flat or barely
            // rising share fails.
            Assert.True(share[band] > share[band - 1] + 0.05, $"share of single units by hundreds of levels: {string.Join(", ", share)}");
        }
        Assert.True(share[0] < 0.25 && share[4] > 0.6, string.Join(", ", share));
    }

    [Fact]
    public void The_same_seed_gives_identical_bytes_and_another_seed_does_not()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        using var c = new TempFolder();
        GenerateSet(a.Path, 99, 50);
        GenerateSet(b.Path, 99, 50);
        GenerateSet(c.Path, 100, 50);
        for (int i = 0; i < 50; i++)
        {
            string name = $"AutoLevelData{i}.txt";
            Assert.Equal(File.ReadAllBytes(Path.Combine(a.Path, name)), File.ReadAllBytes(Path.Combine(b.Path, name)));
        }
        // One differing level is enough, since two seeds may happen to agree on some.
        Assert.Contains(Enumerable.Range(0, 50), i =>
            !File.ReadAllBytes(Path.Combine(a.Path, $"AutoLevelData{i}.txt")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(c.Path, $"AutoLevelData{i}.txt"))));
    }
}
