/*
 * Checks how screenshots are numbered and where they go, both by pressing C in a headless scene
 * and by calling NextFreeNumber directly. Each test gets its own temporary scene, and files that
 * stand for an earlier run are written before the capture component is created.
 */
using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.Flow;

public sealed class ScreenCaptureTests : IDisposable
{
    readonly TempScene _t = new();

    public void Dispose() => _t.Dispose();

    string Shots => Path.Combine(_t.dataDirectory, AppInfo.ScreenshotFolder);

    /// <summary>
    /// Creates the folder even when no names are given; the single byte is filler, as the tests
    /// look at names only.
    /// </summary>
    void Existing(params string[] names)
    {
        Directory.CreateDirectory(Shots);
        foreach (var n in names) File.WriteAllBytes(Path.Combine(Shots, n), [1]);
    }

    List<string> PressC(int times)
    {
        var capture = _t.scene.CreateObject("Capture").AddComponent<ScreenCaptureScript>();
        capture.typePhone = "Phone";
        _t.scene.Begin();
        // Presses fall three frames apart: three of them land 1, 4 and 7 frames ahead, within the
        // 12 frames run below.
        for (int i = 0; i < times; i++) _t.host.Press(_t.host.frame + 1 + 3 * i, Key.C);
        _t.host.RunFrames(3 * times + 3);
        return _t.host.captures.Select(Path.GetFileName).ToList()!;
    }

    [Fact]
    public void Each_press_of_C_logs_a_line_and_captures_the_next_number()
    {
        var files = PressC(3);
        Assert.Equal(["Phone 0.png", "Phone 1.png", "Phone 2.png"], files);
        Assert.All(_t.host.captures, c => Assert.Equal(Shots, Path.GetDirectoryName(c)));
        Assert.Equal(3, _t.host.logLines.Count(l => l == "ScreenCaptured"));
    }

    [Fact]
    public void A_new_run_goes_on_after_the_highest_number_already_saved()
    {
        // Only 0, 7 and 3 count, so numbering resumes at 8; the others have a suffix, another
        // prefix, no number or another extension.
        Existing("Phone 0.png", "Phone 7.png", "Phone 3.png", "Phone 12 copy.png", "Tablet 40.png", "Phone x.png", "Phone 99.jpg");
        Assert.Equal(["Phone 8.png", "Phone 9.png"], PressC(2));
    }

    /// <summary>
    /// 9999999999 does not fit in an int and is passed over, so 2 leads to 3.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "Phone 0.png" }, 1)]
    [InlineData(new[] { "Phone 41.png", "Phone 5.png" }, 42)]
    [InlineData(new[] { "Phone -4.png", "Phone +4.png", "Phone .png", "Phone4.png" }, 0)]
    [InlineData(new[] { "Phone 9999999999.png", "Phone 2.png" }, 3)]
    public void The_next_number_counts_only_plain_numbers_under_the_same_prefix(string[] names, int next)
    {
        Existing(names);
        Assert.Equal(next, ScreenCaptureScript.NextFreeNumber(Shots, "Phone"));
    }

    [Fact]
    public void A_missing_folder_starts_at_zero()
    {
        // Existing is not called, so unlike the empty-names case above, the folder was not created
        // here.
        Assert.Equal(0, ScreenCaptureScript.NextFreeNumber(Shots, "Phone"));
    }
}
