using System.Text.RegularExpressions;

namespace Runnel.Tests.Desktop;

/// <summary>
/// The bot playing the game on a real file system that is full: the log is best effort, the progress that cannot be
/// saved is said, and the game plays on. Needs the superuser to mount one; skipped elsewhere. (The notice the player
/// sees on such a disk is tested in the main test project, in process.)
/// </summary>
[Collection("GameProcesses")]
public sealed class FullDiskProcessTests
{
    static SmallDisk MountOrSkip()
    {
        var disk = SmallDisk.TryMount();
        Skip.If(disk == null, "a small file system can only be mounted by the superuser on Linux");
        return disk!;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_never_stops_the_bot_playing_on(bool savedBefore)
    {
        using var disk = MountOrSkip();
        string data = Path.Combine(disk.root, "data");
        Directory.CreateDirectory(data);
        if (savedBefore) Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--data-dir", data]).code);
        disk.Fill();

        var (code, stdout, stderr) = GameProcess.Run(["--autoplay", "--headless", "--attempts", "3", "--data-dir", data]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Equal(3, Regex.Matches(stdout, "^level=", RegexOptions.Multiline).Count);
        Assert.Contains("Progress could not be saved", stderr);
        Assert.Contains("No space left on device", stderr);
        Assert.DoesNotContain("   at ", stderr);
        // The log's own failure is said once, not once a line.
        Assert.True(Regex.Matches(stderr, "The log file .* could not be written").Count <= 1, stderr);
    }
}
