/*
 * Starts the built game as a child process and checks its exit code and what it prints. The
 * command line tests go through Run, which takes Runnel.dll from the test's own output folder; the
 * home folder test starts the process itself, because it has to change the child's HOME first. In
 * these cases exit code 2 goes with a refused argument, 1 with a data folder that cannot be used
 * and 0 with a run that played to its end. The two classes each make a temporary folder when they
 * are constructed and delete it in Dispose.
 */
using Runnel.Engine;

namespace Runnel.Tests.Desktop;

/// <summary>The game's command line as a player runs it: a separate process, its exit code and what it prints.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every case, so no save or lock carries over from one
    /// case to the next.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("runnel-cli-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// RunProgram reads both output streams while the child runs and kills one that has not ended
    /// after three minutes, so a hanging game fails the test instead of stalling it.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args) =>
        GameProcess.RunProgram(Path.Combine(AppContext.BaseDirectory, "Runnel.dll"), args);

    [Theory]
    [InlineData("--width abc", "Cannot parse argument 'abc' for option '--width'")]
    [InlineData("--height abc", "Cannot parse argument 'abc' for option '--height'")]
    [InlineData("--frames 1.5", "Cannot parse argument '1.5' for option '--frames'")]
    [InlineData("--frames 99999999999", "Cannot parse argument '99999999999'")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--width 100", "--width must be at least 270")]
    [InlineData("--width 2147483647", "--width must be at most 16384")]
    [InlineData("--width 100000 --height 100000", "--width must be at most 16384")]
    [InlineData("--height 65536", "--height must be at most 16384")]
    [InlineData("--seed x", "Cannot parse argument 'x' for option '--seed'")]
    [InlineData("--scene nowhere", "nowhere")]
    // The level generator's scene is a program of its own (tools/Runnel.Authoring): the game offers what is left.
    [InlineData("--scene authoring", "'authoring' not recognized. Must be one of:\n\t'game'\n\t'showcase'\n")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir {empty}", "--data-dir must name a folder")]
    [InlineData("--data-dir /", "--data-dir '/' is a system folder")]
    [InlineData("--data-dir /usr", "--data-dir '/usr' is a system folder")]
    [InlineData("--data-dir /etc/", "is a system folder")]
    [InlineData("--data-dir /usr/lib", "--data-dir '/usr/lib' is a system folder")]
    [InlineData("--data-dir /tmp", "--data-dir '/tmp' is a system folder")]
    [InlineData("--screenshot shot.png", "--screenshot saves the window's last frame")]
    public void A_bad_argument_is_the_parser_message_and_exit_code_2(string args, string message)
    {
        // The arguments are split at single spaces, so a case cannot hold an argument with a space
        // inside it. "--data-dir {empty}" becomes three arguments: --headless, --data-dir and an
        // empty string.
        string[] argv = ["--headless", .. args.Split(' ').Select(a => a == "{empty}" ? "" : a)];
        // The --data-dir cases must stay as written: the bare "--data-dir" tests a missing value,
        // so nothing may follow it. The others get the temporary folder, which keeps the run away
        // from a real player's data.
        if (!args.StartsWith("--data-dir", StringComparison.Ordinal)) argv = [.. argv, "--data-dir", _data];
        var (code, stdout, stderr) = Run(argv);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        // .NET starts each stack trace line with this text, so its absence shows that the player
        // gets a message and not a crash dump.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Headless_runs_600_frames_by_default_and_stats_is_one_line_of_figures()
    {
        var (code, stdout, stderr) = Run("--headless", "--stats", "--data-dir", _data);
        Assert.Equal(0, code);
        Assert.DoesNotContain("Exception", stderr);
        // Dropping empty entries removes the piece after the final newline; Single then fails on a
        // second line as well as on none.
        string line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The leading fields; more may follow.
        Assert.Matches(@"^frames=600 mean_ms=\d+(\.\d+)? p50_ms=\d+(\.\d+)? p99_ms=\d+(\.\d+)? alloc_bytes_per_frame=\d+ gc0=\d+", line);

        (code, stdout, _) = Run("--headless", "--stats", "--frames", "37", "--data-dir", _data);
        Assert.Equal(0, code);
        // The space after 37 is part of the check: without it "frames=370" would pass too.
        Assert.StartsWith("frames=37 ", stdout);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_leaves_the_folder_untouched()
    {
        // This process plays the first game: it holds the folder's lock, and a write of it is under way.
        using var first = DataFolderLock.TryAcquire(_data)!;
        string pending = Path.Combine(_data, ".preferences.json.1.abc.tmp");
        File.WriteAllText(pending, "a write in progress");
        File.WriteAllText(Path.Combine(_data, Preferences.FileName), "{\"Sound\": 1}");
        // Taken after the lock and both files exist, so that only the second game can cause a
        // difference. Sorted, because the file system promises no order.
        var before = Directory.GetFileSystemEntries(_data).Order().ToArray();

        var (code, stdout, stderr) = Run("--headless", "--frames", "3", "--data-dir", _data);

        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running", line);
        Assert.Contains(_data, line);
        Assert.Equal("", stdout);
        // This compares names only: a file added, renamed or cleaned up by the second game shows
        // here, while changed contents of the pending write show in the next check.
        Assert.Equal(before, Directory.GetFileSystemEntries(_data).Order().ToArray());
        Assert.Equal("a write in progress", File.ReadAllText(pending));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_line_and_exit_code_1()
    {
        // A regular file in the parent's place makes creating "sub" fail even for the superuser,
        // whom file permissions would not stop.
        string file = Path.Combine(_data, "a-file");
        File.WriteAllText(file, "in the way");
        var (code, _, stderr) = Run("--headless", "--frames", "3", "--data-dir", Path.Combine(file, "sub"));
        Assert.Equal(1, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("   at ", stderr);
    }
}

/// <summary>The home folder itself is no data folder, unless a game's files are already there.</summary>
public sealed class HomeDataFolderTests : IDisposable
{
    readonly string _home = Directory.CreateTempSubdirectory("runnel-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [SkippableTheory]
    [InlineData(null, 2)]
    [InlineData("MainData.dat", 0)]
    [InlineData("preferences.json", 0)]
    public void The_home_folder_is_refused_unless_it_holds_a_game_s_files(string? present, int code)
    {
        Skip.If(OperatingSystem.IsWindows(), "the home folder comes from HOME on Unix");
        if (present == "preferences.json") File.WriteAllText(Path.Combine(_home, present), "{}");
        // The stream is closed when this statement ends, before the child starts and looks at the
        // save.
        if (present == "MainData.dat") using (var f = File.Create(Path.Combine(_home, present)))
                Runnel.Engine.Nrbf.NrbfWriter.WriteObject(f, new global::MainData(0, 0, 0, 0, 0), Runnel.Game.GameIdentity.RecordLibrary);
        var start = GameProcess.StartInfo("--headless", "--frames", "3", "--data-dir", _home);
        // HOME and --data-dir now name the same folder, which is what makes it the home folder for
        // the child. Only the child's environment changes, not that of the test process.
        start.Environment["HOME"] = _home;
        using var game = System.Diagnostics.Process.Start(start)!;
        string stderr = game.StandardError.ReadToEnd();
        game.WaitForExit();
        // The child's stderr serves as the failure message, so a wrong exit code comes with the
        // game's own explanation.
        Assert.True(game.ExitCode == code, stderr);
        if (code == 2) Assert.Contains("is a system folder", stderr);
    }
}
