/*
 * Covers the helpers that find the data folder, replace files and guard the folder.
 * DataDirectory.Resolve picks the folder from an override, the environment and the home folder,
 * which the tests pass in as arguments instead of reading them from the machine. AtomicFile writes
 * through a temporary file beside the target, and DataFolderLock must be held before leftovers of
 * such writes are removed. Tests that touch the disk work in a fresh folder that Dispose deletes.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Storage;

public class StorageTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The game's own folder names, as the desktop passes them.
    static readonly DataFolderName Folder = Runnel.Game.GameIdentity.DataFolder;

    [Theory]
    [InlineData("/given/dir", null, false, "/given/dir")]
    [InlineData(null, "/xdg", false, "/xdg/runnel")]
    [InlineData(null, null, false, "/home/u/.local/share/runnel")]
    [InlineData(null, "relative/xdg", false, "/home/u/.local/share/runnel")] // relative XDG values are ignored
    [InlineData(null, "", false, "/home/u/.local/share/runnel")]
    public void The_data_directory_is_chosen_from_override_then_xdg_then_home(string? given, string? xdg, bool windows, string expected)
    {
        // Resolve reads variables through the function it is given, so each row controls
        // XDG_DATA_HOME without changing the process's environment. The override is used as it is,
        // with no folder name added: /given/dir stays /given/dir, while /xdg becomes /xdg/runnel.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        string got = DataDirectory.Resolve(given, Folder, k => env.GetValueOrDefault(k), windows, "/home/u");
        Assert.Equal(Path.GetFullPath(expected), got);
    }

    [Theory]
    [InlineData(false, "/xdg", "/xdg/meadowhop")]
    [InlineData(false, null, "/home/u/.local/share/meadowhop")]
    [InlineData(true, null, "/home/u/AppData/Roaming/MeadowHop")]
    public void The_folder_name_comes_from_the_game(bool windows, string? xdg, string expected)
    {
        var names = new DataFolderName(windows: "MeadowHop", unix: "meadowhop");
        // With APPDATA unset, as here, the Windows path falls back to AppData/Roaming under the
        // home folder. Both sides are normalised below because their separators may differ.
        string got = DataDirectory.Resolve(null, names, k => k == "XDG_DATA_HOME" ? xdg : null, windows, "/home/u");
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(got));
    }

    [Fact]
    public void On_windows_the_data_directory_is_under_appdata()
    {
        var got = DataDirectory.Resolve(null, Folder, k => k == "APPDATA" ? "C:/Users/u/AppData/Roaming" : null, true, "C:/Users/u");
        Assert.Equal(Path.Combine("C:/Users/u/AppData/Roaming", "Runnel"), got);
    }

    [Fact]
    public void Resolve_and_create_makes_the_missing_folder()
    {
        string target = Path.Combine(_dir, "a", "b");
        // The override is already the full target, so no folder name is appended; both missing
        // levels, a and b, are created.
        Assert.Equal(target, DataDirectory.ResolveAndCreate(target, Folder));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void An_atomic_write_replaces_the_file_and_leaves_no_temporary_behind()
    {
        string path = Path.Combine(_dir, "save.dat");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // Shorter than the first content, so bytes left over from it would show: writing over the
        // old file without truncating it would give 4, 5, 3.
        AtomicFile.WriteAllBytes(path, new byte[] { 4, 5 });
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "save.dat" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file()
    {
        string path = Path.Combine(_dir, "save.dat");
        AtomicFile.WriteAllBytes(path, new byte[] { 9, 9, 9 });
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
        {
            // Two bytes are already written when the callback throws. They must not reach the
            // target, which still holds 9, 9, 9, and the callback's own exception comes through to
            // the caller.
            s.Write(new byte[] { 1, 2 });
            throw new InvalidOperationException("serializer failed halfway");
        }));
        Assert.Equal(new byte[] { 9, 9, 9 }, File.ReadAllBytes(path));

        // A failure while the new bytes go to disk (here: the folder vanished) leaves the old file or nothing half-made.
        string gone = Path.Combine(_dir, "missing", "save.dat");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(gone, new byte[] { 1 }));
        Assert.Equal(new[] { "save.dat" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Leftovers_of_a_write_cut_short_are_removed_but_not_this_process_own_or_other_files()
    {
        string path = Path.Combine(_dir, "save.dat");
        AtomicFile.WriteAllBytes(path, new byte[] { 7 });
        // A temporary name is a dot, the target's file name, a process id, a further part and
        // .tmp. Of these three files just the first belongs to this target and to another process,
        // so it alone is removed.
        File.WriteAllText(Path.Combine(_dir, ".save.dat.999999.abc.tmp"), "half");
        File.WriteAllText(Path.Combine(_dir, $".save.dat.{Environment.ProcessId}.def.tmp"), "mine, still writing");
        File.WriteAllText(Path.Combine(_dir, ".other.dat.999999.abc.tmp"), "another file's");
        // Without the folder's lock a temporary file may be another running game's write: nothing goes.
        Assert.Equal(0, AtomicFile.RemoveLeftovers(path));
        // These are save.dat and the three temporary files. Taking the lock then adds a file of
        // its own, which is why four names are still listed after one removal.
        Assert.Equal(4, Directory.GetFiles(_dir).Length);
        using var held = DataFolderLock.TryAcquire(_dir)!;
        Assert.Equal(1, AtomicFile.RemoveLeftovers(path));
        Assert.Equal(new[] { ".other.dat.999999.abc.tmp", $".save.dat.{Environment.ProcessId}.def.tmp", DataFolderLock.FileName, "save.dat" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_data_folder_lock_is_held_once_and_free_again_after_release()
    {
        var first = DataFolderLock.TryAcquire(_dir);
        Assert.NotNull(first);
        Assert.True(DataFolderLock.IsHeld(_dir));
        // A second attempt gets null instead of waiting or throwing, even within the same process.
        Assert.Null(DataFolderLock.TryAcquire(_dir));
        first!.Dispose();
        Assert.False(DataFolderLock.IsHeld(_dir));
        using var again = DataFolderLock.TryAcquire(_dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_failed_write_names_its_target_not_the_temporary_file()
    {
        string inFolder = Path.Combine(_dir, "missing", "save.dat");
        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(inFolder, new byte[] { 1 }));
        Assert.Contains(inFolder, e.Message);
        Assert.DoesNotContain(".tmp", e.Message);

        string folder = Directory.CreateDirectory(Path.Combine(_dir, "taken.dat")).FullName;
        e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(folder, new byte[] { 1 }));
        Assert.Contains("a folder stands in its place", e.Message);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
