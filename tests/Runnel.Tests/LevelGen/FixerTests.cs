using Runnel.LevelGen;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.LevelGen;

public class FixerTests
{
    private static List<LevelData> L(params (int type, int height, int length)[] e) =>
        e.Select(x => new LevelData(x.type, x.height, x.length)).ToList();

    private static (int, int, int)[] Tuples(List<LevelData> list) => list.Select(d => (d.type, d.height, d.length)).ToArray();

    public static TheoryData<int, (int, int, int)[], (int, int, int)[]> Cases => new()
    {
        // The first ten levels cap a rise at 2; from level 10 on it stays.
        { 5, [(Ground, 0, 2), (Ground, 1, 2), (Ground, 4, 3)], [(Ground, 0, 2), (Ground, 1, 2), (Ground, 3, 3)] },
        { 10, [(Ground, 0, 2), (Ground, 1, 2), (Ground, 4, 3)], [(Ground, 0, 2), (Ground, 1, 2), (Ground, 4, 3)] },
        // Elements 0 and 1 are never compared, even early on.
        { 0, [(Ground, 0, 2), (Ground, 5, 2), (Ground, 5, 3)], [(Ground, 0, 2), (Ground, 5, 2), (Ground, 5, 3)] },
        // The cap chains: each corrected element is the base for the next.
        { 9, [(Ground, 0, 2), (Ground, 1, 2), (Ground, 6, 2), (Ground, 6, 2)], [(Ground, 0, 2), (Ground, 1, 2), (Ground, 3, 2), (Ground, 5, 2)] },
        // A gap of 4 is left by the spike pass, then widened to 5 behind a spring of the ground's height.
        { 20, [(Ground, 1, 3), (Gap, 1, 4), (Ground, 1, 2)], [(Ground, 1, 3), (Spring, 1, 1), (Gap, 1, 5), (Ground, 1, 2)] },
        // Two gaps of 4 in one list both get their spring.
        { 20, [(Ground, 0, 3), (Gap, 0, 4), (Ground, 0, 2), (Gap, 0, 4), (Ground, 0, 2)],
              [(Ground, 0, 3), (Spring, 0, 1), (Gap, 0, 5), (Ground, 0, 2), (Spring, 0, 1), (Gap, 0, 5), (Ground, 0, 2)] },
        // Single-unit ground between ground and a gap grows to 2 (gap after height 0 stays a gap).
        { 20, [(Ground, 0, 3), (Ground, 0, 1), (Gap, 0, 2), (Ground, 0, 3)], [(Ground, 0, 3), (Ground, 0, 2), (Gap, 0, 2), (Ground, 0, 3)] },
        // A single unit below a drop of 2 or more grows to 2; a drop of 1 leaves it.
        { 20, [(Ground, 3, 2), (Ground, 1, 1), (Ground, 0, 1), (Ground, 0, 3)], [(Ground, 3, 2), (Ground, 1, 2), (Ground, 0, 1), (Ground, 0, 3)] },
        // Gaps that stay gaps: after height 0, before a rise of 2, and of length 4 (spring) at the end of the list.
        { 20, [(Ground, 0, 2), (Gap, 0, 3), (Ground, 2, 2), (Gap, 2, 2), (Ground, 4, 2), (Gap, 4, 4)],
              [(Ground, 0, 2), (Gap, 0, 3), (Ground, 2, 2), (Gap, 2, 2), (Ground, 4, 2), (Spring, 4, 1), (Gap, 4, 5)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Repairs(int level, (int, int, int)[] input, (int, int, int)[] expected)
    {
        var generator = new LevelGenerator(new Random(1)) { currentLevel = level, listLevelData = L(input) };
        generator.Fixer();
        Assert.Equal(expected, Tuples(generator.listLevelData));
    }

    [Theory]
    [InlineData(1, -1, 2)]  // short gaps: −1 … +2 around the ground before
    [InlineData(2, -1, 2)]
    [InlineData(3, -1, 0)]  // a gap of 3: −1 or 0
    public void Short_gaps_after_raised_ground_become_spike_pits(int gapLength, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var generator = new LevelGenerator(new Random(seed))
            {
                currentLevel = 50,
                listLevelData = L((Ground, 3, 3), (Gap, 3, gapLength), (Ground, 4, 3)),
            };
            generator.Fixer();
            LevelData pit = generator.listLevelData[1];
            Assert.Equal(10, pit.type);
            Assert.Equal(gapLength, pit.length);
            seen.Add(pit.height - 3);
        }
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }

    [Theory]
    [InlineData(1, 1, 3)] // 1 − 1 = 0 is raised to 1
    [InlineData(6, 5, 6)] // 6 + 2 = 8 is cut to 6
    public void Spike_heights_stay_within_1_to_6(int groundHeight, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var generator = new LevelGenerator(new Random(seed))
            {
                currentLevel = 50,
                listLevelData = L((Ground, groundHeight, 3), (Gap, groundHeight, 1), (Ground, groundHeight, 3)),
            };
            generator.Fixer();
            seen.Add(generator.listLevelData[1].height);
        }
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }
}
