using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Desktop;

/// <summary>
/// The built game, started as a player's program on one data folder, lets the bot play level after level (each win
/// writes the saves) and is killed outright at random moments, again and again: every next start must find a whole
/// save holding the last finished write's progress or the one before, never a damaged one and never a new game.
/// </summary>
[Collection("GameProcesses")]
public partial class KilledGameSaveTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-killed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"^level=(\d+) result=won ")]
    private static partial Regex WonLine();

    const int Kills = 100;
    // Most kills land while the game boots, plans or runs; every tenth waits for a win first, so the saves move on.
    const int WinEvery = 10;

    [Fact]
    public async Task Killing_the_playing_game_never_loses_or_damages_the_progress()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Runnel.dll");
        var random = new Random(2026);
        int saved = -1; // the level the save held after the last kill; -1 before the first start
        int wins = 0;
        for (int round = 0; round < Kills; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { game, "--autoplay", "--headless", "--data-dir", _dir, "--frames", "100000000" }) psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            var errors = child.StandardError.ReadToEndAsync();
            int wonInRound = 0, lastWon = -1;
            var reader = Task.Run(() =>
            {
                while (child.StandardOutput.ReadLine() is { } line)
                {
                    var m = WonLine().Match(line);
                    if (!m.Success) continue;
                    lastWon = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    Interlocked.Increment(ref wonInRound);
                }
            });
            bool exitedByItself;
            try
            {
                if (round % WinEvery == WinEvery - 1)
                {
                    var clock = Stopwatch.StartNew();
                    while (Volatile.Read(ref wonInRound) == 0 && !child.HasExited && clock.Elapsed.TotalSeconds < 60) await Task.Delay(5);
                    Assert.True(wonInRound > 0, $"round {round}: the bot won nothing in a minute");
                    await Task.Delay(random.Next(0, 400));
                }
                else await Task.Delay(random.Next(50, 1200));
                exitedByItself = child.HasExited;
            }
            finally
            {
                child.Kill(); // SIGKILL: no clean-up runs
                await child.WaitForExitAsync();
            }
            await reader;
            string err = await errors;
            Assert.False(exitedByItself, $"round {round}: the game stopped by itself: {err}");
            wins += wonInRound;

            // What the next start reads: a whole save, none set aside.
            Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
            Assert.DoesNotContain("could not be read", err);
            string mainPath = Path.Combine(_dir, "MainData.dat");
            // Killed before the very first start had written anything: there is no progress to keep yet.
            if (saved < 0 && wonInRound == 0 && !File.Exists(mainPath)) continue;
            MainData main;
            using (var f = File.OpenRead(mainPath)) main = NrbfReader.ReadObject<MainData>(f);
            using (var f = File.OpenRead(Path.Combine(_dir, "CharacterData.dat"))) Assert.Equal(20, NrbfReader.ReadList<CharacterData>(f).Count);

            // Level lines count from 1; a win of level N leaves currentLevel N. The write of a win whose line was not
            // printed before the kill may have finished too: one level more.
            int expected = wonInRound > 0 ? lastWon : Math.Max(saved, 0);
            Assert.True(main.currentLevel == expected || main.currentLevel == expected + 1,
                $"round {round}: the save holds level {main.currentLevel}; the last finished win left {expected}");
            Assert.True(main.currentLevel >= saved, $"round {round}: the progress went back from {saved} to {main.currentLevel}");
            saved = main.currentLevel;
        }
        Assert.True(wins >= Kills / WinEvery, $"only {wins} wins were written");
    }
}
