/*
 * Drives the authoring scene in the test's own process. Compose builds it on a temporary scene,
 * key presses are scheduled by frame on the host, and RunFrames advances to the points where
 * files, texts and columns are checked. The first test follows the jobs in turn, and the second
 * blocks the output folder to see how a failure is reported.
 */
using Runnel.Authoring;
using Runnel.Engine;
using Runnel.Game.Level;

namespace Runnel.Tests.Authoring;

public class AuthoringSceneTests
{
    [Fact]
    public void The_keys_run_the_jobs_into_the_data_folder_and_the_screen_shows_the_last_level()
    {
        using var t = new TempScene();
        var control = AuthoringScene.Compose(t.scene);
        string output = Path.Combine(t.dataDirectory, AuthoringScene.OutputFolderName);
        Assert.Contains(output, control.folderText.text);

        // All four presses are scheduled before any frame runs. The stops after 3, 5, 7 and 9
        // frames in total each show one more job done, so changing a frame number here means
        // changing the runs below.
        t.host.Press(1, Key.Alpha1).Press(3, Key.Alpha1).Press(5, Key.Alpha0).Press(7, Key.Alpha9);
        t.host.RunFrames(3);
        Assert.True(File.Exists(Path.Combine(output, "AutoLevelDataEmpyLevel.txt")));
        // Active columns are counted, one to a record, as the list may also hold inactive ones.
        Assert.Equal(100, control.columns.Count(c => c.gameObject.activeSelf));

        t.host.RunFrames(2);
        // The working list is not emptied between test levels: the second holds 200 records.
        Assert.Equal(200, control.columns.Count(c => c.gameObject.activeSelf));
        Assert.Equal(200, LevelFile.Read(File.ReadAllBytes(Path.Combine(output, "AutoLevelDataEmpyLevel.txt"))).Count);

        t.host.RunFrames(2);
        Assert.True(File.Exists(Path.Combine(output, "AutoLevelDataManual Level0.txt")));
        Assert.Contains("AutoLevelDataManual Level0.txt", control.filesText.text);

        t.host.RunFrames(2);
        // Files are numbered from 0, so 499 is the last of the 500.
        Assert.True(File.Exists(Path.Combine(output, "AutoLevelData499.txt")));
        Assert.Equal("Wrote 500 file(s).", control.statusText.text);
        Assert.Contains("AutoLevelData499.txt", control.filesText.text);
        var last = LevelFile.Read(File.ReadAllBytes(Path.Combine(output, "AutoLevelData499.txt")));
        Assert.Equal(last.Count, control.columns.Count(c => c.gameObject.activeSelf));
        // Columns are coloured by kind: a gap is drawn as water.
        int firstGap = last.FindIndex(e => e.Kind() == ElementKind.Gap);
        // The generated level may have no gap; FindIndex then gives -1 and the colour is not
        // checked. The shared index relies on columns standing in record order.
        if (firstGap >= 0) Assert.Equal(AuthoringControl.ColourOf(0), control.columns[firstGap].color);
        Assert.Empty(t.host.logLines);
    }

    [Fact]
    public void A_job_that_cannot_write_says_so_on_screen_and_in_the_log()
    {
        using var t = new TempScene();
        var control = AuthoringScene.Compose(t.scene);
        // A file where the output folder should be.
        File.WriteAllText(Path.Combine(t.dataDirectory, AuthoringScene.OutputFolderName), "in the way");
        t.host.Press(1, Key.Alpha1);
        t.host.RunFrames(3);
        Assert.StartsWith("Stopped: ", control.statusText.text);
        // Three frames ran but one line was logged, so the failure is reported once and not on
        // each frame.
        Assert.Single(t.host.logLines);
    }
}
