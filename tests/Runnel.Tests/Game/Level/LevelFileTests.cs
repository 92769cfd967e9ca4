/*
 * Checks how levels are read from serialized bytes and from a folder of files. The levels come
 * from Reference.Level, become bytes through Reference.Serialize and are compared as text dumps
 * from Reference.Text. Read throws on bytes it cannot use, TryRead returns false with an empty
 * list and a reason, and ReadPlayable logs a level it cannot use and goes on to a later one. The
 * folder tests each work in a temporary folder of their own and delete it in a finally block, so a
 * failed or skipped test clears up too.
 */
using Runnel.Engine.Nrbf;
using Runnel.Game.Level;
using Runnel.Tests.Engine.Nrbf;

namespace Runnel.Tests.Game.Level;

public class LevelFileTests
{
    [Fact]
    public void Trailing_nulls_read_as_exactly_size_elements()
    {
        var level = Reference.Level(5); // 8 slots, 3 of them null
        Assert.Equal(8, level.Capacity);

        var read = LevelFile.Read(Reference.Serialize(level));

        // The count must follow the stored size of 5, not the 8 slots of the backing array; taking
        // the whole array would leave three nulls at the end.
        Assert.Equal(5, read.Count);
        Assert.All(read, Assert.NotNull);
        Assert.Equal(Reference.Text(level), Reference.Text(read));
    }

    [Fact]
    public void Codes_outside_the_tools_range_are_read_as_they_are()
    {
        var level = new List<LevelData> { new(31, 0, 2), new(45, 3, 1), new(-3, 0, 4), new(0, -1, 12) };
        // The dump gives type, height and length for each element, so a code that was clamped,
        // remapped or dropped on reading would show here.
        Assert.Equal("31,0,2;45,3,1;-3,0,4;0,-1,12", Reference.Text(LevelFile.Read(Reference.Serialize(level))));
    }

    [Fact]
    public void Try_read_says_why_a_damaged_level_cannot_be_played()
    {
        byte[] good = Reference.Serialize(Reference.Level(3));
        Assert.True(LevelFile.TryRead(good, out var list, out string error));
        Assert.Equal(3, list.Count);
        Assert.Equal("", error);

        // The list still holds three elements from the good read, so the empty check shows that a
        // failed read replaces it.
        Assert.False(LevelFile.TryRead(good[..^10], out list, out error));
        Assert.Empty(list);
        Assert.StartsWith("damaged NRBF stream", error);

        // This stream is intact but holds another class, so the error must name the root found and
        // the one expected rather than report damage.
        Assert.False(LevelFile.TryRead(Reference.Serialize(new MainData(0, 0, 0, 0, 0)), out _, out error));
        Assert.Equal("root is class 'MainData', expected List<LevelData>", error);

        Assert.Throws<NrbfFormatException>(() => LevelFile.Read("not a level"u8.ToArray()));
    }

    [Theory]
    // type, height, length -> the problem named, or null when the element can be placed
    [InlineData(1, 0, 1, null)]
    [InlineData(0, -1, 12, null)]       // a gap's height is not drawn
    [InlineData(0, 99, 2, null)]
    [InlineData(45, 9, 1, null)]
    [InlineData(1, 0, 0, "length 0 is below 1")]
    [InlineData(0, 0, -5, "length -5 is below 1")]
    [InlineData(1, -1, 3, "height -1 is outside the height table")]
    [InlineData(10, 10, 3, "height 10 is outside the height table")]
    [InlineData(30, int.MaxValue, 1, "outside the height table")]
    [InlineData(-3, int.MinValue, 1, "outside the height table")]
    public void An_element_that_cannot_be_placed_makes_the_level_unreadable(int type, int height, int length, string? problem)
    {
        // The element under test comes second, after one that can be placed, so the error has to
        // count from one to say "element 2".
        var level = new List<LevelData> { new(1, 0, 3), new(type, height, length) };
        byte[] bytes = Reference.Serialize(level);
        bool read = LevelFile.TryRead(bytes, out var list, out string error);
        Assert.Equal(problem == null, read);
        if (problem == null) return;
        Assert.Empty(list);
        Assert.Contains("element 2", error);
        Assert.Contains(problem, error);

        // In the level set-up it is one log line, and the next level plays.
        var log = new List<string>();
        // Reading starts at index 0, the bad level, and must move on to index 1, whose three
        // elements come back.
        var played = LevelFile.ReadPlayable([new LevelAsset("level001.txt", bytes), new LevelAsset("level002.txt", Reference.Serialize(Reference.Level(3)))], 0, log.Add);
        Assert.Equal(Reference.Text(Reference.Level(3)), Reference.Text(played));
        Assert.Single(log);
        Assert.Contains("level001.txt", log[0]);
    }

    [SkippableFact]
    public void A_level_folder_with_unreadable_entries_keeps_every_other_level_in_its_place()
    {
        string dir = Directory.CreateTempSubdirectory("runnel-levels-").FullName;
        try
        {
            string[] kinds = ["pipe", "device", "dangling", "folder"];
            File.WriteAllBytes(Path.Combine(dir, "level001.txt"), Reference.Serialize(Reference.Level(2)));
            // The kinds take numbers 2 to 5 in order, so the pipe is level002 and the folder
            // level005, between the two good levels.
            foreach (var (kind, n) in kinds.Select((k, i) => (k, i + 2)))
                Skip.IfNot(Runnel.Tests.Engine.Storage.HostilePaths.Make(kind, Path.Combine(dir, $"level{n:000}.txt")), $"cannot make a {kind}");
            File.WriteAllBytes(Path.Combine(dir, "level006.txt"), Reference.Serialize(Reference.Level(6)));

            var assets = LevelAsset.LoadFolder(dir);

            // A folder does not match the file listing; the other hostile entries stay as unreadable levels.
            Assert.Equal(["level001.txt", "level002.txt", "level003.txt", "level004.txt", "level006.txt"], assets.Select(a => a.name));
            Assert.Null(assets[0].readError);
            Assert.Contains("named pipe", assets[1].readError);
            Assert.Contains("device", assets[2].readError);
            Assert.Contains("link to nothing", assets[3].readError);
            var log = new List<string>();
            // From index 1 the pipe, the device and the dangling link cost one log line each
            // before level006 is reached, with its six elements.
            Assert.Equal(6, LevelFile.ReadPlayable(assets, 1, log.Add).Count);
            Assert.Equal(3, log.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_level_folder_is_listed_at_start_and_each_file_read_only_when_its_level_is_played()
    {
        string dir = Path.Combine(Path.GetTempPath(), "runnel-lazy-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Each file gets one element more than its number, so no two levels have the same
            // content.
            for (int n = 1; n <= 3; n++) File.WriteAllBytes(Path.Combine(dir, $"level{n:000}.txt"), Reference.Serialize(Reference.Level(n + 1)));
            var assets = LevelAsset.LoadFolder(dir);
            Assert.Equal(["level001.txt", "level002.txt", "level003.txt"], assets.Select(a => a.name));

            // Files changed or gone after the listing are read as they are when played: nothing was read up front.
            File.WriteAllBytes(Path.Combine(dir, "level002.txt"), Reference.Serialize(Reference.Level(9)));
            File.Delete(Path.Combine(dir, "level003.txt"));
            Assert.Equal(Reference.Serialize(Reference.Level(9)), assets[1].bytes);
            // The error is asked for before the bytes, so asking for it must itself try to read
            // the file, which was deleted after the listing.
            Assert.NotNull(assets[2].readError);
            Assert.Empty(assets[2].bytes);
            // Once read, a level keeps what it read.
            File.WriteAllBytes(Path.Combine(dir, "level002.txt"), Reference.Serialize(Reference.Level(4)));
            // The disk now holds four elements, but the nine from the first read must come back.
            Assert.Equal(Reference.Serialize(Reference.Level(9)), assets[1].bytes);
            Assert.Null(assets[0].readError);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
