using Runnel.Engine;
using Runnel.Tests.Game;

namespace Runnel.Tests.Desktop;

/// <summary>
/// The game on a real file system that is full: the progress that cannot be saved is said once, and the game plays
/// on. Needs the superuser to mount one; skipped elsewhere. (The bot playing a whole game on such a disk, as a
/// process of its own, is in the process tests.)
/// </summary>
public sealed class FullDiskTests
{
    static SmallDisk MountOrSkip()
    {
        var disk = SmallDisk.TryMount();
        Skip.If(disk == null, "a small file system can only be mounted by the superuser on Linux");
        return disk!;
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
