/*
 * Starts the game as child processes on temporary data folders and judges it from outside, by exit
 * code, error output and what is left locked. The folder is spoiled before a start, the lock file
 * is deleted under a running game, or a signal is sent to one. Short runs go through
 * GameProcess.Run, which gives back the exit code and both outputs; games that must stay up are
 * started directly and polled until their log file exists. The test classes share one collection,
 * so their games do not compete with each other.
 */
using Runnel.Engine;

namespace Runnel.Tests.Desktop;

/// <summary>Starts on folders a hostile tester prepared: the game says what is wrong and plays on, or stops cleanly.</summary>
[Collection("GameProcesses")]
public sealed class HostileStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets an empty folder of
    /// its own.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("runnel-hostile-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_pipe_in_place_of_the_log_does_not_block_the_start()
    {
        // Opening a named pipe for writing normally waits for a reader, so a plain open of the log
        // here would hang the start.
        Skip.IfNot(Runnel.Tests.Engine.Storage.HostilePaths.Make("pipe", Path.Combine(_data, "runnel.log")), "no named pipes here");
        var (code, _, stderr) = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", _data]);
        Assert.Equal(0, code);
        Assert.Contains("The log file could not be opened", stderr);
        Assert.Contains("is a named pipe", stderr);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("folder")]
    public void The_bot_closes_the_start_up_notice_and_plays_its_attempts(string spoil)
    {
        string main = Path.Combine(_data, "MainData.dat");
        // Three bytes leave a save that exists but cannot be read; the other case puts a folder
        // where a file is expected.
        if (spoil == "damaged") File.WriteAllBytes(main, [1, 2, 3]);
        else Directory.CreateDirectory(main);
        var (code, stdout, stderr) = GameProcess.Run(["--autoplay", "--headless", "--attempts", "3", "--data-dir", _data]);
        Assert.True(code == 0, stderr);
        // Multiline lets ^ match at each line start, so three attempts must print three lines
        // beginning with "level=".
        Assert.Equal(3, System.Text.RegularExpressions.Regex.Matches(stdout, "^level=", System.Text.RegularExpressions.RegexOptions.Multiline).Count);
    }
}

/// <summary>The folder's lock, against a player who deletes or replaces its file while a game runs.</summary>
[Collection("GameProcesses")]
public sealed class FolderLockProcessTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("runnel-lock-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void Deleting_the_lock_file_does_not_let_a_second_game_in()
    {
        Skip.If(OperatingSystem.IsWindows(), "a held file cannot be deleted on Windows");
        // The huge frame count keeps this game running until the finally block kills it; disposing
        // a Process does not end it.
        using var first = System.Diagnostics.Process.Start(GameProcess.StartInfo("--headless", "--frames", "100000000", "--data-dir", _data))!;
        try
        {
            // The log is opened once the lock is held.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(_data, "runnel.log")) && !first.HasExited && clock.Elapsed.TotalMinutes < 1) Thread.Sleep(20);
            Assert.False(first.HasExited, "the first game ended by itself");
            // Deleting removes only the name while the first game still holds the open file. A
            // second game could create and lock a new file at this path, so a lock resting on that
            // file alone would let it in.
            File.Delete(Path.Combine(_data, DataFolderLock.FileName));

            var (code, _, stderr) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _data]);

            Assert.Equal(1, code);
            Assert.Contains("already running", stderr);
        }
        finally
        {
            first.Kill();
            // The system drops a process's locks once it has ended, so the last start must come
            // after this wait.
            first.WaitForExit();
        }
        // Once the first game is gone the folder is free again.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _data]).code);
    }

    [Fact]
    public void A_folder_named_like_the_lock_file_says_what_is_wrong()
    {
        Directory.CreateDirectory(Path.Combine(_data, DataFolderLock.FileName));
        var (code, _, stderr) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _data]);
        Assert.Equal(1, code);
        // Exactly one non-empty line may be printed, so a stack trace or a second message fails
        // here.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("instance.lock' is a folder", line);
        Assert.Contains("Remove it", line);
    }
}

/// <summary>A real signal to a real game process: it ends as Quit does.</summary>
[Collection("GameProcesses")]
public sealed class SignalTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("runnel-signal-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Starts the game and waits until it has its lock and its log (its signal handlers are set by then).</summary>
    internal static System.Diagnostics.Process StartAndWait(string data, System.Diagnostics.ProcessStartInfo start)
    {
        var game = System.Diagnostics.Process.Start(start)!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(data, "runnel.log")) && !game.HasExited && clock.Elapsed.TotalMinutes < 1) Thread.Sleep(10);
        Assert.False(game.HasExited, "the game ended by itself");
        return game;
    }

    /// <summary>
    /// Uses the kill command because Process.Kill sends SIGKILL, which no handler can catch. "TERM"
    /// for process 4321 becomes "kill -TERM 4321"; exit code 0 means the signal was sent, not that
    /// the game has ended.
    /// </summary>
    internal static void Send(System.Diagnostics.Process game, string signal)
    {
        var kill = new System.Diagnostics.ProcessStartInfo("kill") { UseShellExecute = false };
        kill.ArgumentList.Add("-" + signal);
        kill.ArgumentList.Add(game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var k = System.Diagnostics.Process.Start(kill)!;
        k.WaitForExit();
        Assert.Equal(0, k.ExitCode);
    }

    [SkippableTheory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("HUP", false)]
    [InlineData("TERM", true)]
    public void A_signal_ends_the_game_like_quit_with_exit_code_0_and_the_lock_released(string signal, bool autoplay)
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals");
        string[] args = autoplay
            ? ["--autoplay", "--headless", "--frames", "100000000", "--data-dir", _data]
            : ["--headless", "--frames", "100000000", "--data-dir", _data];
        using var game = StartAndWait(_data, GameProcess.StartInfo(args));
        // Both outputs are drained while the game runs, since a full pipe would block its writes
        // and keep it from exiting.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Send(game, signal);
        if (!game.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            game.Kill();
            Assert.Fail("the game did not end on the signal");
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        // Stack trace lines in .NET begin this way, so an exception printed on the way out fails
        // even with exit code 0.
        Assert.DoesNotContain("   at ", stderr.Result);
        // Taking the lock in the test's own process shows the game let it go; it is released again
        // before Dispose deletes the folder.
        using var again = DataFolderLock.TryAcquire(_data);
        Assert.NotNull(again);
    }
}
