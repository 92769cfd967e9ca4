/*
 * Checks the upper limits on a level, 2500 elements and 2500 units of total length, wherever a
 * level enters: the reader, autoplay, verify-levels, pack and the images command. Oversized levels
 * are serialized straight through NrbfWriter, which gets them onto disk for the readers to refuse.
 * Each refusal must give the right exit code and a message naming the problem. Both classes work
 * in a TempFolder that is disposed after each case.
 */
using Runnel.Desktop;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Level;
using Runnel.LevelGen.Commands;

namespace Runnel.Tests.LevelGen;

/// <summary>Levels that would never end (too many elements, too long) are refused in one line by the game and the tools alike.</summary>
public sealed class LevelBoundsTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each row gives a label, the element count, the length of each element and part of the
    /// expected message. Two lengths of int.MaxValue would wrap to -2 in a 32-bit sum, so the
    /// message must name the single length. In the 1300 row each element is within the bound and
    /// only the sum, 2600, breaks it.
    /// </summary>
    public static TheoryData<string, int, int, string> Endless => new()
    {
        { "100k elements", 100_000, 1, "100000 elements, more than the 2500" },
        { "one element of 1e9", 1, 1_000_000_000, "length 1000000000 is longer than the 2500" },
        { "lengths near the integer limit", 2, int.MaxValue, "length 2147483647 is longer than the 2500" },
        { "two halves that add up past the bound", 2, 1300, "2600 units long, longer than the 2500" },
        { "one unit past the bound", 2501, 1, "2501 elements" },
    };

    /// <summary>
    /// Kind and height are the same throughout, so only the count and the length can cause a
    /// refusal.
    /// </summary>
    static List<LevelData> Ground(int count, int length) => Enumerable.Range(0, count).Select(_ => new LevelData(ElementCode.Ground, 0, length)).ToList();

    string Write(string name, List<LevelData> level)
    {
        string path = _temp.File(name);
        File.WriteAllBytes(path, NrbfWriter.ListToBytes(level, GameIdentity.RecordLibrary));
        return path;
    }

    [Theory]
    [MemberData(nameof(Endless))]
    public void An_endless_level_is_refused_by_the_reader_and_by_play_and_verify_in_one_line(string what, int count, int length, string message)
    {
        var level = Ground(count, length);
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Read(NrbfWriter.ListToBytes(level, GameIdentity.RecordLibrary)));
        Assert.Contains(message, e.Message);

        string file = Write("endless.txt", level);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(1, Cli.Run(["--autoplay", "--headless", "--level-file", file], stdout, stderr));
        // Assert.Single returns the one line it finds, so this checks both that there is just one
        // line and what it says.
        Assert.Contains(message, Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        // The folder holds only endless.txt, so the one error line must be about that file.
        var (code, _, err) = CommandLineTests.Run(TimeSpan.FromMinutes(5), "verify-levels", "--assets", RepoPaths.Assets, "--levels-dir", _temp.Path);
        // The label serves only here, to name the failing case in the test output.
        Assert.True(code == 1, what);
        Assert.Contains(message, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData(1, 2500)]
    [InlineData(2500, 1)]
    public void A_level_at_the_bound_reads(int count, int length)
    {
        // Both rows total exactly 2500 units, so the bound is inclusive; the 2501 row above is the
        // nearest refusal.
        Assert.Equal(count, LevelFile.Read(NrbfWriter.ListToBytes(Ground(count, length), GameIdentity.RecordLibrary)).Count);
    }

    [Fact]
    public void Pack_writes_nothing_the_game_would_refuse()
    {
        string text = _temp.File("long.txt");
        // Each line is valid by itself, so only the total of 1300 + 1300 can make pack refuse the
        // text.
        File.WriteAllText(text, "1,0,1300\n1,0,1300\n");
        var err = new StringWriter();
        Assert.Equal(1, PackCommand.Run(text, _temp.File("out.lvl"), err));
        Assert.Contains("2600 units long", err.ToString());
        Assert.False(File.Exists(_temp.File("out.lvl")));
    }

    [Theory]
    [InlineData("600-700")]
    [InlineData("500-600")]
    [InlineData("502-502")]
    public void A_range_past_the_last_level_is_exit_2_with_a_message(string range)
    {
        // Exit code 2 marks a bad argument, where an unreadable level gives 1. The range 502-502
        // is refused as well, so the last level lies below 502. The empty standard output shows
        // that no level's result was printed before the refusal.
        var (code, stdout, stderr) = CommandLineTests.Run(TimeSpan.FromMinutes(5), "verify-levels", "--assets", RepoPaths.Assets, "--levels", range);
        Assert.Equal(2, code);
        Assert.Contains($"--levels {range} goes past the last level", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal("", stdout);
    }
}

/// <summary>The images command reads its pictures as every other loader reads: bounded, and only regular files.</summary>
public sealed class ImageReadBoundTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [SkippableTheory]
    [InlineData("device")]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("huge")]
    public void An_image_path_that_is_no_small_file_is_one_line_and_exit_1(string kind)
    {
        string image = _temp.File("level.png");
        // Make returns false where this system cannot create such a path; the case is then
        // reported as skipped, not failed.
        Skip.IfNot(Runnel.Tests.Engine.Storage.HostilePaths.Make(kind, image), $"no {kind} here");
        var (code, _, stderr) = CommandLineTests.Run(TimeSpan.FromMinutes(2), "images", image, "--out", _temp.File("out"));
        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Runnel.Tests.Engine.Storage.HostilePaths.Words(kind), line);
    }

    [Fact]
    public void An_image_wider_than_a_level_may_be_is_refused_before_it_is_decoded()
    {
        string image = _temp.File("wide.png");
        // One past the limit, 2501. The height of 10 is well within bounds, so the width alone
        // must cause the refusal. The pixel buffer has four bytes per pixel: 2501 * 10 * 4 =
        // 100040.
        int width = Runnel.Game.Level.LevelFile.MaxLength + 1;
        File.WriteAllBytes(image, Runnel.LevelGen.PngWriter.Encode(width, 10, new byte[width * 10 * 4]));
        var (code, _, stderr) = CommandLineTests.Run(TimeSpan.FromMinutes(2), "images", image, "--out", _temp.File("out"));
        Assert.Equal(1, code);
        Assert.Contains("larger than the 2500 x 2500 a level image may be", stderr);
    }
}
