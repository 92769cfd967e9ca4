/*
 * Starts the real game as a child process on a fresh data folder, sends it a signal with the kill
 * command and checks what it leaves behind. The exit code, the saved window size and the data
 * folder's lock must all look as they do after a normal quit. xUnit builds a new instance per
 * signal, so no case sees another's preferences.
 */
using System.Diagnostics;
using System.Text.Json;
using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Tests.Desktop;

/// <summary>A real signal to the game in its window: it closes as Quit does and remembers the window.</summary>
[Collection("Window")]
public sealed class SignalWindowTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("runnel-signal-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_closes_the_window_writes_its_place_releases_the_lock_and_exits_0(string signal)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        using var game = Process.Start(GameProcess.StartInfo("--width", "500", "--height", "900", "--data-dir", _data))!;
        // Both pipes are drained while the game runs; a full one would block its writes and keep
        // it from exiting.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // Waits up to a minute for the log file, so that the signal meets a game already at work.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(_data, "runnel.log")) && !game.HasExited && clock.Elapsed.TotalMinutes < 1) Thread.Sleep(10);
        Assert.False(game.HasExited, "the game ended by itself");

        var kill = new ProcessStartInfo("kill") { UseShellExecute = false };
        kill.ArgumentList.Add("-" + signal);
        kill.ArgumentList.Add(game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Process.Start(kill)!.WaitForExit();
        if (!game.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            game.Kill();
            Assert.Fail("the game did not end on the signal");
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_data, Preferences.FileName)))!;
        Assert.Equal((500, 900), (saved[WindowMemory.WidthKey], saved[WindowMemory.HeightKey]));
        Assert.True(saved.ContainsKey(WindowMemory.XKey) && saved.ContainsKey(WindowMemory.YKey));
        // Taken from this process, so it succeeds only once the game has let go.
        using var again = DataFolderLock.TryAcquire(_data);
        Assert.NotNull(again);
    }
}
