/*
 * Checks that LevelFileWriter writes the serialized level and its readable dump exactly, replacing
 * whatever stood at the path. Every test works in a folder of its own, created by the constructor
 * and deleted by Dispose.
 */
using Runnel.Game.Level;
using Runnel.LevelGen;
using Runnel.Tests.Engine.Nrbf;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.LevelGen;

public sealed class LevelFileWriterTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-levelfile-" + Guid.NewGuid().ToString("N"));

    public LevelFileWriterTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_level_file_is_the_reference_serialization_and_replaces_an_older_longer_file()
    {
        string path = Path.Combine(_dir, "AutoLevelData0.txt");
        // The old content is there to be overwritten: any of it left after the new end would break
        // the byte comparison below.
        File.WriteAllBytes(path, new byte[10_000]);
        var level = Reference.Level(70);

        LevelFileWriter.Write(path, level);

        Assert.Equal(Reference.Serialize(level), File.ReadAllBytes(path));
        Assert.Equal(Reference.Text(level), Reference.Text(LevelFile.Read(File.ReadAllBytes(path))));
    }

    [Fact]
    public void The_dump_has_one_line_per_element_without_a_byte_order_mark()
    {
        string path = Path.Combine(_dir, "AutolevelDatReadable0.txt");
        File.WriteAllText(path, "an older and much longer dump that must disappear entirely");
        var level = new List<LevelData> { new(Ground, 0, 3), new(Gap, -1, 12), new(Spring, 1, 1) };

        LevelFileWriter.WriteText(path, level);

        string nl = Environment.NewLine;
        Assert.Equal($"1,0,3{nl}0,-1,12{nl}30,1,1{nl}", LevelFileWriter.ToText(level));
        // Encoding.GetBytes adds no byte order mark, so equal bytes prove that the file has none
        // and that nothing of the older dump remains.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(LevelFileWriter.ToText(level)), File.ReadAllBytes(path));
        Assert.Equal("", LevelFileWriter.ToText([]));
    }

    [Fact]
    public void A_missing_folder_passes_the_file_systems_error_out()
    {
        string path = Path.Combine(_dir, "no-such-folder", "AutoLevelData1.txt");
        // Assert.Throws accepts only this exact type, so wrapping the exception, or creating the
        // missing folder, would fail the test.
        Assert.Throws<DirectoryNotFoundException>(() => LevelFileWriter.Write(path, Reference.Level(2)));
        Assert.Throws<DirectoryNotFoundException>(() => LevelFileWriter.WriteText(path, Reference.Level(2)));
    }
}
