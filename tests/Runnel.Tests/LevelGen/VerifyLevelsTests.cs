/*
 * Checks the verify-levels command from the outside and two of its parts from the inside. The
 * command tests build levels with Level, serialise them with NrbfWriter into a TempFolder, run the
 * command through CommandLineTests.Run, and compare its exit code and printed lines. The table
 * tests call HardShapes.Count and LevelVerifier.Choose directly, with no files. Each command test
 * that writes levels has its own folder, so none depends on another's output.
 */
using System.Text.RegularExpressions;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.LevelGen;
using Runnel.LevelGen.Verify;
using StbImageSharp;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.LevelGen;

/// <summary>
/// The command tests pin three exit codes: 0 when the levels played are won, 1 when one is lost, 2
/// when the arguments are refused.
/// </summary>
public class VerifyLevelsTests
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Elements follow one another in the order given. Heights are absolute, so a rise is the
    /// difference between neighbours, and gaps are written here with height -1.
    /// </summary>
    static List<LevelData> Level(params (int type, int height, int length)[] elements) =>
        elements.Select(e => new LevelData(e.type, e.height, e.length)).ToList();

    [Fact]
    public void A_sample_of_a_level_folder_is_its_first_and_last_level_won_in_order_with_a_summary_the_floors_and_a_plot()
    {
        // A folder of real level files in the shipped naming (CI plays every shipped level itself): the first and the
        // last are short levels the bot finishes; the three between are walls no jump climbs, so a sample that played
        // any of them would print a lost line and exit 1.
        using var temp = new TempFolder();
        // The levels get a subfolder of their own, so the plot written beside it does not land
        // among the level files.
        string levels = Directory.CreateDirectory(temp.File("levels")).FullName;
        // Keyed by level number; a number missing here gets the wall of 9 in the loop below.
        var winnable = new Dictionary<int, List<LevelData>>
        {
            [1] = Level((Ground, 0, 12), (Gap, -1, 2), (Ground, 1, 8), (Ground, 2, 10)),
            [5] = Level((Ground, 0, 12), (Ground, 2, 8), (Ground, 0, 8)),
        };
        for (int n = 1; n <= 5; n++)
        {
            var level = winnable.GetValueOrDefault(n) ?? Level((Ground, 0, 12), (Ground, 9, 12));
            File.WriteAllBytes(System.IO.Path.Combine(levels, $"level{n:D3}.txt"), NrbfWriter.ListToBytes(level, GameIdentity.RecordLibrary));
        }
        string plot = temp.File("difficulty.png");
        var (code, stdout, stderr) = CommandLineTests.Run(Limit, "verify-levels", "--assets", RepoPaths.Assets, "--levels-dir", levels,
            "--sample", "2", "--plot", plot);
        // Exit 0 is required even when a floor is missed, since the floors line below may read
        // either way.
        Assert.True(code == 0, stderr + stdout);
        string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Two level lines, the summary, the floors and the plot's path.
        Assert.Equal(5, lines.Length);
        // An even spread of two is the first level and the last.
        const string Won = @" result=won frames=\d+ coins=\d+ enemies=\d+ window_min_ms=(\d+) success=\d\.\d{3} hard_shapes=\d+ file=";
        // The window is the only capture in Won, so Groups[1] below is window_min_ms.
        var first = Regex.Match(lines[0], $@"^level=1{Won}level001\.txt$");
        var last = Regex.Match(lines[1], $@"^level=5{Won}level005\.txt$");
        Assert.True(first.Success, lines[0]);
        Assert.True(last.Success, lines[1]);
        Assert.Matches(@"^won=2/2 frames=\d+ window_min_ms=\d+ success_mean=\d\.\d{3} success_min=\d\.\d{3} seconds=", lines[2]);
        // Both are among the first twenty, so each window is judged against the gentle start's floor.
        var breaches = new[] { (1, first), (5, last) }
            .Where(l => int.Parse(l.Item2.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < ShipOrder.GentleWindowFloorMs)
            .Select(l => l.Item1).ToList();
        // The expected line is worked out from the windows just printed, so the test holds
        // whichever way they fall. If only level 5 is under the floor, it must start "floors: not
        // met by 1: 5 ".
        Assert.Matches(breaches.Count == 0 ? "^floors: met$" : $"^floors: not met by {breaches.Count}: {breaches[0]} ", lines[3]);
        Assert.Equal($"wrote {plot}", lines[4]);
        var image = ImageResult.FromMemory(File.ReadAllBytes(plot), ColorComponents.RedGreenBlueAlpha);
        Assert.True(image.Width > 800 && image.Height > 400);
        // Data holds single bytes, four to a pixel, so an image of one colour has at most four
        // distinct values.
        Assert.True(image.Data.Distinct().Count() > 20, "the plot is blank");
    }

    [Fact]
    public void A_level_no_jump_can_finish_makes_the_exit_code_1_and_is_named()
    {
        using var temp = new TempFolder();
        // A short level with a wall of 2 to jump, which the bot finishes.
        File.WriteAllBytes(temp.File("a.txt"), NrbfWriter.ListToBytes(Level((Ground, 0, 12), (Ground, 2, 8), (Ground, 0, 8)), GameIdentity.RecordLibrary));
        // No jump climbs a wall of 9: the search runs out of taps to try in a few dozen replays.
        File.WriteAllBytes(temp.File("b.txt"), NrbfWriter.ListToBytes(Level((Ground, 0, 12), (Ground, 9, 12)), GameIdentity.RecordLibrary));
        // Without --sample or --levels both files are played, numbered 1 and 2 although their
        // names hold no number.
        var (code, stdout, _) = CommandLineTests.Run(Limit, "verify-levels", "--assets", RepoPaths.Assets, "--levels-dir", temp.Path);
        Assert.Equal(1, code);
        string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("level=1 result=won ", lines[0]);
        Assert.Matches(@"^level=2 result=lost .* why=no_route hard_shapes=\d+ file=b\.txt$", lines[1]);
        Assert.StartsWith("won=1/2 ", lines[2]);
        Assert.Equal("not finished: 2 (b.txt)", lines[3]);
    }

    [Theory]
    [InlineData("--sample 0", "--sample must be 1 or more")]
    [InlineData("--levels 5-2", "--levels must be a range")]
    [InlineData("--levels x", "--levels must be a range")]
    [InlineData("--sample 3 --levels 1-3", "cannot be used together")]
    public void Bad_choices_of_levels_are_exit_2(string args, string message)
    {
        // Splitting at spaces turns "--sample 3 --levels 1-3" into four separate arguments, as a
        // shell would.
        var (code, _, stderr) = CommandLineTests.Run(Limit, ["verify-levels", .. args.Split(' ')]);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    /// <summary>
    /// Each row is a name, a level and its expected count. In the row expecting 2, the rise from 0
    /// to 2 over the gap counts once and the rise from 2 to 3 over the spikes once more.
    /// </summary>
    public static TheoryData<string, List<LevelData>, int> Shapes => new()
    {
        { "flat ground", Level((Ground, 0, 10), (Ground, 0, 10)), 0 },
        { "a wall of 3 is within reach", Level((Ground, 0, 5), (Ground, 3, 5)), 0 },
        { "a wall of 4", Level((Ground, 0, 5), (Ground, 4, 5)), 1 },
        { "3 after a gap of 1 from a single unit", Level((Ground, 0, 5), (Gap, -1, 2), (Ground, 0, 1), (Gap, -1, 1), (Ground, 3, 5)), 1 },
        { "2 after a gap of 1", Level((Ground, 0, 5), (Gap, -1, 1), (Ground, 2, 5)), 0 },
        { "2 after a gap of 2, then 1 after a spike row of 3", Level((Ground, 0, 5), (Gap, -1, 2), (Ground, 2, 5), (Spikes, 2, 3), (Ground, 3, 4)), 2 },
        { "a drop after a wide gap is no limit", Level((Ground, 4, 5), (Gap, -1, 4), (Ground, 0, 5)), 0 },
        { "an enemy's block counts as ground", Level((Ground, 0, 3), (Enemy, 0, 1), (Ground, 4, 3)), 1 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Hard_shapes_are_the_rises_at_the_jump_s_limit(string shape, List<LevelData> level, int expected)
    {
        Assert.True(expected == HardShapes.Count(level), shape);
    }

    /// <summary>
    /// A spread keeps both ends: 4 of 10 steps by (10 - 1) / (4 - 1) = 3, giving 1 4 7 10. A sample
    /// larger than the count gives every level, and a range running past the last level is cut
    /// there, so 3-9 of 4 gives 3 4.
    /// </summary>
    [Theory]
    [InlineData(501, null, null, "1..501")]
    [InlineData(501, 3, null, "1 251 501")]
    [InlineData(10, 4, null, "1 4 7 10")]
    [InlineData(5, 9, null, "1..5")]
    [InlineData(501, null, "3-5", "3 4 5")]
    [InlineData(4, null, "3-9", "3 4")]
    public void Levels_are_chosen_all_spread_or_by_range(int count, int? sample, string? range, string expected)
    {
        (int, int)? r = range == null ? null : (int.Parse(range.Split('-')[0]), int.Parse(range.Split('-')[1]));
        var chosen = LevelVerifier.Choose(count, sample, r);
        // "1..501" is shorthand for the whole run: expected[3..] drops the "1.." and leaves the
        // last number, so the shorthand must start at 1.
        string text = expected.Contains("..", StringComparison.Ordinal)
            ? string.Join(" ", Enumerable.Range(1, int.Parse(expected[3..])))
            : expected;
        // Comparing the joined text also catches a wrong order or a repeated level.
        Assert.Equal(text, string.Join(" ", chosen));
    }
}
