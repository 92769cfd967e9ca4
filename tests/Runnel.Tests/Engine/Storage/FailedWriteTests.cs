/*
 * Checks that a write which cannot replace its target cleans up its temporary file and, for
 * preferences, keeps the new value in memory. Each test works in its own folder, made by the
 * constructor and deleted by Dispose, and puts a folder at the target path so that the new file
 * cannot take its place. Leftovers then searches the whole tree for *.tmp files.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Storage;

/// <summary>Writes that fail at the last step, the rename over the old file (here: a folder stands in its place).</summary>
public class FailedWriteTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-failed-write-" + Guid.NewGuid().ToString("N"));

    public FailedWriteTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string[] Leftovers() => Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100_000)]
    public void A_write_that_cannot_be_put_in_place_leaves_no_temporary_file(int size)
    {
        string path = Path.Combine(_dir, "MainData.dat");
        Directory.CreateDirectory(path);
        // The file inside lets the check after the write show that the folder at the path was
        // neither emptied nor replaced.
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        var e = Record.Exception(() => AtomicFile.WriteAllBytes(path, new byte[size]));
        Assert.True(e is IOException or UnauthorizedAccessException, $"threw {e?.GetType().Name ?? "nothing"}");
        Assert.Empty(Leftovers());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));

        Assert.True(Record.Exception(() => AtomicFile.Write(path, s => s.WriteByte(1))) is IOException or UnauthorizedAccessException);
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_failed_preferences_save_keeps_the_value_and_the_next_save_writes_it()
    {
        var log = new DebugLog(null, record: true);
        var prefs = new Preferences(_dir, log);
        prefs.SetInt("Sound", 1);
        string file = Path.Combine(_dir, Preferences.FileName);
        File.Delete(file);
        Directory.CreateDirectory(file); // the file cannot be replaced now

        // This save fails, but SetInt does not throw: the value stays in memory and one line is
        // logged. The next save that succeeds therefore carries Tutorial = 3 along with the new
        // Sound value.
        prefs.SetInt("Tutorial", 3);
        Assert.Equal(3, prefs.GetInt("Tutorial"));
        Assert.Single(log.lines, l => l.Contains("could not be saved"));
        Assert.Empty(Leftovers());

        Directory.Delete(file);
        prefs.SetInt("Sound", 0);
        var reopened = new Preferences(_dir, log);
        Assert.Equal((0, 3), (reopened.GetInt("Sound", -1), reopened.GetInt("Tutorial", -1)));
    }
}
