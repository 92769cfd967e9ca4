/*
 * Runs the real game as a child process with window sizes it cannot use and checks its exit code,
 * its messages and the preferences it writes. A bad size on the command line must stop the start,
 * while a bad size in the preferences must only be reported and replaced. A last test checks that
 * no scratch folder outlives the process. The cases share no state, since each gets its own data
 * folder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Tests.Desktop;

/// <summary>Window sizes the display cannot make, from the command line or the preferences, in the real game.</summary>
[Collection("Window")]
public sealed class WindowSizeProcessTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("runnel-size-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Skips by throwing, so it must come first in a test marked Skippable; under a plain Theory
    /// the exception would count as a failure.
    /// </summary>
    static void RequireDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");

    [SkippableTheory]
    [InlineData("--width 65536")]
    [InlineData("--width 100000 --height 100000")]
    [InlineData("--width 2147483647")]
    [InlineData("--height 1000000")]
    public void A_command_line_size_beyond_the_monitors_is_exit_code_2_naming_the_largest(string size)
    {
        RequireDisplay();
        // The split turns "--width 65536" into two separate arguments, as a shell would.
        var (code, _, stderr) = GameProcess.Run([.. size.Split(' '), "--frames", "3", "--data-dir", _data]);
        Assert.Equal(2, code);
        Assert.Matches(new Regex(@"is larger than the monitors can show: the largest window is \d+ x \d+"), stderr);
        // Stack trace lines begin this way, so the refusal has to be a plain message and not an
        // unhandled exception.
        Assert.DoesNotContain("   at ", stderr);
        Assert.False(File.Exists(Path.Combine(_data, Preferences.FileName)), "a refused start wrote the preferences");
    }

    [SkippableTheory]
    [InlineData(-1, 960)]
    [InlineData(65536, 960)]
    [InlineData(540, 1000000000)]
    [InlineData(0, 0)]
    public void A_remembered_size_out_of_range_is_ignored_with_one_log_line_and_written_anew_at_exit(int width, int height)
    {
        RequireDisplay();
        string prefs = Path.Combine(_data, Preferences.FileName);
        // Written before the game starts, so it reads these numbers as if an earlier run had saved
        // them.
        File.WriteAllText(prefs, $"{{\"WindowWidth\": {width}, \"WindowHeight\": {height}, \"WindowX\": 10, \"WindowY\": 10, \"WindowFullscreen\": 0}}");

        var (code, _, stderr) = GameProcess.Run("--frames", "5", "--data-dir", _data);

        Assert.Equal(0, code);
        Assert.Single(Regex.Matches(stderr, "The remembered window size"));
        Assert.Contains("The remembered window size", File.ReadAllText(Path.Combine(_data, "runnel.log")));
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;
        Assert.InRange(saved[WindowMemory.WidthKey], DesktopHost.MinWidth, WindowSize.MaxSide);
        Assert.InRange(saved[WindowMemory.HeightKey], DesktopHost.MinHeight, WindowSize.MaxSide);
        // Compares the pair, so one side may keep its value: after 65536 x 960, a saved height of
        // 960 is fine if the width changed.
        Assert.NotEqual((width, height), (saved[WindowMemory.WidthKey], saved[WindowMemory.HeightKey]));

        // The next start finds a size it can use: no line about it.
        (code, _, stderr) = GameProcess.Run("--frames", "5", "--data-dir", _data);
        Assert.Equal(0, code);
        Assert.DoesNotContain("The remembered window size", stderr);
    }

    /// <summary>
    /// The window's first frames are warmed by a throwaway copy of the scene in a scratch folder of the temporary
    /// folder; however soon the game ends, that folder is gone with it.
    /// </summary>
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(20)]
    public void The_warm_up_s_scratch_folder_is_gone_when_the_game_ends(int frames)
    {
        RequireDisplay();
        string temp = Directory.CreateTempSubdirectory("runnel-tmp-").FullName;
        try
        {
            var start = GameProcess.StartInfo("--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _data);
            // .NET takes its temporary folder from TMPDIR on Unix. A private one keeps the final
            // check from seeing runnel- folders of other tests, such as this class's own data
            // folder.
            start.Environment["TMPDIR"] = temp;
            using var process = System.Diagnostics.Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end");
            Assert.True(process.ExitCode == 0, stderr.Result);
            // Only names starting with runnel- count; anything else the runtime puts there is
            // ignored.
            Assert.Empty(Directory.EnumerateFileSystemEntries(temp, "runnel-*"));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
