/*
 * Runs the level authoring jobs behind the 1, 0 and 9 keys in a temporary folder and reads the
 * written files back with the game's own reader. The jobs of one AuthoringJobs object share a
 * generator whose element list carries over between jobs, so the order of key presses changes the
 * output. The last test uses a generator directly for its text dump.
 */
using Runnel.Game.Level;
using Runnel.LevelGen;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.LevelGen;

public class AuthoringJobsTests
{
    private static List<LevelData> ReadLevel(string path) => LevelFile.Read(File.ReadAllBytes(path));

    [Fact]
    public void The_1_key_twice_writes_two_hundred_test_records_the_second_time()
    {
        using var temp = new TempFolder();
        var jobs = new AuthoringJobs(temp.Path);
        string path = temp.File("AutoLevelDataEmpyLevel.txt");

        Assert.Equal([path], jobs.Key1TestLevel());
        Assert.Equal(100, ReadLevel(path).Count);
        // The list still holds the first 100 records, so the same file is now written with 200.
        jobs.Dispatch(key1: true, key0: false, key9: false);
        List<LevelData> second = ReadLevel(path);
        Assert.Equal(200, second.Count);
        Assert.All(second, e => Assert.Equal((Ground, 1, 10), (e.type, e.height, e.length)));
        Assert.Equal(200, jobs.lastLevel.Count);
    }

    [Fact]
    public void The_9_key_after_the_1_key_opens_the_first_level_with_the_test_records()
    {
        using var temp = new TempFolder();
        var jobs = new AuthoringJobs(temp.Path, random: new Random(5));
        // Three levels give a first one that inherits the test records, a second that must not,
        // and a last one to compare with lastLevel.
        jobs.generator.levelCount = 3;
        // One frame with both keys down: 1 runs before 9.
        jobs.Dispatch(key1: true, key0: false, key9: true);

        List<LevelData> first = ReadLevel(temp.File("AutoLevelData0.txt"));
        Assert.True(first.Count > 100);
        Assert.All(first.Take(100), e => Assert.Equal((Ground, 1, 10), (e.type, e.height, e.length)));
        // Emptied after each level: the next one begins afresh with low ground.
        List<LevelData> next = ReadLevel(temp.File("AutoLevelData1.txt"));
        Assert.InRange(next[0].height, 0, 1);
        // The 100 test records alone are 1000 units long, so a shorter level cannot contain them.
        Assert.True(next.Sum(e => e.length) < 100 * 10);
        // lastLevel must still hold the final level although the working list is emptied after
        // each one.
        Assert.Equal(ReadLevel(temp.File("AutoLevelData2.txt")).Select(e => (e.type, e.height, e.length)),
            jobs.lastLevel.Select(e => (e.type, e.height, e.length)));
    }

    [Fact]
    public void The_0_key_converts_every_image_in_order_and_stops_at_an_unreadable_one()
    {
        using var temp = new TempFolder();
        string good = temp.File("a.png");
        string bad = temp.File("b.png");
        string never = temp.File("c.png");
        var canvas = new LevelCanvas(4, 2);
        // Two columns at height 0, an untouched column and one column at height 1. The conversion
        // below reads them as ground of length 2, a gap of length 1 with height -1, and ground of
        // length 1.
        canvas.Ground(0, 2, 0);
        canvas.Ground(3, 1, 1);
        File.WriteAllBytes(good, canvas.ToPng());
        File.WriteAllText(bad, "not an image");
        File.WriteAllBytes(never, canvas.ToPng());
        var jobs = new AuthoringJobs(temp.Path, [good, bad, never]);

        var error = Assert.Throws<InvalidDataException>(() => jobs.Key0ConvertImages());
        Assert.Contains(bad, error.Message);
        // Files finished before the failure stay on disk and stay listed, so a caller can tell how
        // far the job came.
        Assert.Equal([temp.File("AutoLevelDataManual Level0.txt")], jobs.lastJobFiles);
        Assert.Equal([(Ground, 0, 2), (Gap, -1, 1), (Ground, 1, 1)],
            ReadLevel(temp.File("AutoLevelDataManual Level0.txt")).Select(e => (e.type, e.height, e.length)));
        // The number in the name is the image's position in the list, so the third image would
        // have become Level0's successor number 2.
        Assert.False(File.Exists(temp.File("AutoLevelDataManual Level2.txt")));
    }

    [Fact]
    public void A_missing_output_folder_fails_the_job_with_the_file_systems_error()
    {
        using var temp = new TempFolder();
        // The folder is deliberately not created: the job itself does not make it and lets the
        // exception through.
        var jobs = new AuthoringJobs(temp.File("missing"));
        Assert.Throws<DirectoryNotFoundException>(() => jobs.Key1TestLevel());
        Assert.Empty(jobs.lastJobFiles);
    }

    [Fact]
    public void The_text_dump_writes_one_line_per_element()
    {
        using var temp = new TempFolder();
        var generator = new LevelGenerator { outputFolder = temp.Path };
        generator.listLevelData.AddRange([new LevelData(Ground, 0, 3), new LevelData(Gap, -1, 12), new LevelData(Spring, 1, 1)]);
        generator.SaveToText(7);
        string[] lines = File.ReadAllLines(temp.File("AutolevelDatReadable7.txt"));
        // Each line holds type, height and length in that order, with the type as its numeric
        // code: 1 for ground, 0 for a gap and 30 for a spring.
        Assert.Equal(["1,0,3", "0,-1,12", "30,1,1"], lines);
        // Dumping must not use up the list, unlike the 9 key's job, which empties it after each
        // level.
        Assert.Equal(3, generator.listLevelData.Count);
    }
}
