using System.Text.RegularExpressions;
using Runnel.Engine;
using Runnel.Tests.Game;

namespace Runnel.Tests.Desktop;

/// <summary>
/// The game on a real file system that is full: the log is best effort, the progress that cannot be saved is said
/// once, and the game plays on. Needs the superuser to mount one; skipped elsewhere.
/// </summary>
[Collection("DataControl")]
public sealed class FullDiskTests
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

    [SkippableFact]
    public void The_player_is_told_once_that_progress_cannot_be_saved_and_why_and_plays_on()
    {
        using var disk = MountOrSkip();
        string data = Path.Combine(disk.root, "data");
        Directory.CreateDirectory(data);
        disk.Fill();

        using var rig = new GameRig(dataPath: data, tutorialDone: true);
        Assert.True(rig.ui.panelNotice.activeSelf, "no notice on a disk that takes no save");
        Assert.Contains("could not be saved", rig.ui.txtNotice.text);
        Assert.Contains("No space left on device", rig.ui.txtNotice.text);
        Assert.DoesNotContain(data, rig.ui.txtNotice.text);
        rig.Press("Notice/Box/OK");
        Assert.False(rig.ui.panelNotice.activeSelf);

        // A win fails to save again: the game goes on to the next level without saying it a second time.
        rig.parts.dataControl.WinLevel(3, 0);
        Assert.Equal(1, rig.mainData.currentLevel);
        rig.ui.InitializeUI();
        Assert.False(rig.ui.panelNotice.activeSelf, "the notice came again");
        Assert.Contains(rig.scene.debug.lines, l => l.Contains("Progress could not be saved", StringComparison.Ordinal));
    }
}
