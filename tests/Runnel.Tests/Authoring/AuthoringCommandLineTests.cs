/*
 * Starts the authoring program as a child process and judges it by its exit code, its output and
 * the files it leaves. Run launches it and returns the code with both streams. Each test has a
 * temporary data folder of its own, because xUnit makes a new instance per test, and Dispose
 * deletes it afterwards. Exit code 0 stands for success, 2 for bad arguments and 1 for a data
 * folder already in use.
 */
using Runnel.Engine;
using Runnel.Tests.Desktop;

namespace Runnel.Tests.Authoring;

/// <summary>The authoring program as a level maker runs it: a process of its own, its exit code and what it prints.</summary>
public sealed class AuthoringCommandLineTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("runnel-authoring-cli-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The program is looked for beside the test assembly, so the build must put it in the same
    /// output folder.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args) =>
        GameProcess.RunProgram(Path.Combine(AppContext.BaseDirectory, "Runnel.Authoring.dll"), args);

    [Fact]
    public void Headless_it_runs_the_frames_asked_for_on_the_data_folder_and_prints_the_stats()
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "12", "--stats", "--data-dir", _data);
        // Passing stderr as the message shows what the program complained of when the code is
        // wrong.
        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("Exception", stderr);
        Assert.StartsWith("frames=12 ", Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The game's host ran it: the log is in the data folder, and no key was pressed, so no job wrote anything.
        Assert.True(File.Exists(Path.Combine(_data, "runnel.log")));
        Assert.False(Directory.Exists(Path.Combine(_data, Runnel.Authoring.AuthoringScene.OutputFolderName)));
    }

    [Theory]
    // The game's own options are not this program's.
    [InlineData("--scene game", "--scene")]
    [InlineData("--autoplay", "--autoplay")]
    [InlineData("--level 1", "--level")]
    [InlineData("--plans plans.txt", "--plans")]
    // The window's options are checked as the game checks them.
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--width 100", "--width must be at least 270")]
    [InlineData("--height 65536", "--height must be at most 16384")]
    [InlineData("--screenshot shot.png", "--screenshot saves the window's last frame")]
    [InlineData("--data-dir /usr", "--data-dir '/usr' is a system folder")]
    public void A_bad_argument_is_the_parser_message_and_exit_code_2(string args, string message)
    {
        // Each case is split at spaces, so no single argument in it can contain one. Headless
        // comes first, so a case accepted by mistake still asks for no window.
        string[] argv = ["--headless", .. args.Split(' ')];
        // The case that names its own data folder must not be given a second one; the others get
        // the temporary folder.
        if (!args.StartsWith("--data-dir", StringComparison.Ordinal)) argv = [.. argv, "--data-dir", _data];
        var (code, stdout, stderr) = Run(argv);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        // Stack trace lines in .NET begin this way, so a message that came with a trace fails.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_offers_the_window_options_and_none_of_the_game_s()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("level generator", stdout);
        foreach (string option in new[] { "--data-dir", "--width", "--height", "--fullscreen", "--headless", "--frames", "--screenshot", "--seed", "--stats" })
            Assert.Contains(option, stdout);
        // The trailing space keeps an option from matching a longer one that merely begins with
        // it, as --level does --level-file.
        foreach (string option in new[] { "--scene", "--autoplay", "--level", "--level-file", "--attempts", "--plans" })
            Assert.DoesNotContain(option + " ", stdout);
    }

    [Fact]
    public void It_shares_the_game_s_data_folder_lock()
    {
        // The test process holds the lock until the method ends, so the child meets it from
        // another process, as it would with a running game.
        using var game = DataFolderLock.TryAcquire(_data)!;
        var (code, stdout, stderr) = Run("--headless", "--frames", "3", "--data-dir", _data);
        Assert.Equal(1, code);
        Assert.Contains("already running", stderr);
        Assert.Equal("", stdout);
    }
}
