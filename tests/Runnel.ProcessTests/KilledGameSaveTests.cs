using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Desktop;

/// <summary>
/// The built game, started as a player's program on a data folder, lets the bot play level after level (each win
/// writes the saves) and is killed outright at random moments, again and again: every next start must find a whole
/// save holding the last finished write's progress or the one before, never a damaged one and never a new game.
/// The hundred kills are dealt in five lanes side by side, each its own data folder killed twenty times in a row, so
/// the test waits for twenty random moments instead of a hundred. The game is its Release build, and the bot keeps
/// its plans in a book across the kills, so a level planned once is not planned again after every kill; a planner
/// fills the book with the first levels beside the lanes.
/// </summary>
[Collection("GameProcesses")]
public partial class KilledGameSaveTests : IDisposable
{
    readonly string[] _dirs = Enumerable.Range(0, Lanes).Select(_ => Path.Combine(Path.GetTempPath(), "runnel-killed-" + Guid.NewGuid().ToString("N"))).ToArray();
    readonly string _scratch = Directory.CreateTempSubdirectory("runnel-killed-plans-").FullName;

    public void Dispose()
    {
        foreach (string dir in _dirs.Append(_scratch))
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"^level=(\d+) result=won ")]
    private static partial Regex WonLine();

    const int Lanes = 5;
    const int RoundsPerLane = 20;
    const int Kills = Lanes * RoundsPerLane;
    // Most kills land while the game boots, plans or runs; every tenth waits for a win first, so the saves move on.
    const int WinEvery = 10;
    // A round that waits for a win plays at most this many frames: a level, its menus and its lessons take a few
    // thousand (the planning stops the frames while it runs), so the bound says nothing about the machine's speed.
    const int WinFrames = 30000;
    // Attempts planned into the book while the lanes run: about the first ten levels, further than a lane's two
    // rounds that wait for a win get, so that they seldom plan.
    const int PlannedAhead = 15;

    ProcessStartInfo Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A killed game cannot remove the bot's scratch folders it had open: they go in a temporary folder of this
        // test's own, which goes with it, rather than piling up in the machine's.
        string temp = Directory.CreateDirectory(Path.Combine(_scratch, "tmp")).FullName;
        psi.Environment["TMPDIR"] = temp;
        psi.Environment["TMP"] = temp;
        psi.Environment["TEMP"] = temp;
        psi.ArgumentList.Add(ReleaseGame.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    [Fact]
    public async Task Killing_the_playing_game_never_loses_or_damages_the_progress()
    {
        string book = Path.Combine(_scratch, "plans.txt");
        // The planner fills the book beside the rounds, each plan as it is made; each round's game reads the book as
        // it starts. (A round that plans a level itself writes the book too; either write may lose the other's newest
        // plan, never the file.)
        using var ahead = Process.Start(Game("--autoplay", "--headless", "--attempts", PlannedAhead.ToString(CultureInfo.InvariantCulture),
            "--plans", book, "--data-dir", Path.Combine(_scratch, "data")))!;
        var aheadOutput = Task.WhenAll(ahead.StandardOutput.ReadToEndAsync(), ahead.StandardError.ReadToEndAsync());
        try
        {
            await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Rounds(lane, book)));
        }
        finally
        {
            if (!ahead.HasExited) ahead.Kill();
            await ahead.WaitForExitAsync();
            await aheadOutput;
        }
    }

    async Task Rounds(int lane, string book)
    {
        string dir = _dirs[lane];
        var random = new Random(2026 + lane);
        int saved = -1; // the level the save held after the last kill; -1 before the first start
        int wins = 0;
        for (int round = 0; round < RoundsPerLane; round++)
        {
            bool waitForWin = round % WinEvery == WinEvery - 1;
            using var child = Process.Start(Game("--autoplay", "--headless", "--data-dir", dir, "--plans", book,
                "--frames", (waitForWin ? WinFrames : 100_000_000).ToString(CultureInfo.InvariantCulture)))!;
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
                if (waitForWin)
                {
                    while (Volatile.Read(ref wonInRound) == 0 && !child.HasExited) await Task.Delay(5);
                    if (child.HasExited) await reader;
                    Assert.True(wonInRound > 0, $"lane {lane} round {round}: the bot won nothing in {WinFrames} frames: {(child.HasExited ? await errors : "")}");
                    await Task.Delay(random.Next(0, 400));
                }
                else await Task.Delay(random.Next(50, 1200));
                exitedByItself = child.HasExited;
            }
            finally
            {
                if (!child.HasExited) child.Kill(); // SIGKILL: no clean-up runs
                await child.WaitForExitAsync();
            }
            await reader;
            string err = await errors;
            // A round that waits for a win may play all its frames and end as a game does: exit 0.
            Assert.False(exitedByItself && !(waitForWin && child.ExitCode == 0), $"lane {lane} round {round}: the game stopped by itself: {err}");
            wins += wonInRound;

            // What the next start reads: a whole save, none set aside.
            Assert.DoesNotContain("could not be read", err);
            // Killed in the very first start before it had made its data folder: nothing is written yet.
            if (saved < 0 && wonInRound == 0 && !Directory.Exists(dir)) continue;
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
            string mainPath = Path.Combine(dir, "MainData.dat");
            string charactersPath = Path.Combine(dir, "CharacterData.dat");
            // Killed in the very first start before it had written both files (the progress first, then the
            // characters): there is no progress to keep yet, a progress written holds a new game, and the next start
            // makes what is missing.
            if (saved < 0 && wonInRound == 0 && !File.Exists(charactersPath))
            {
                if (File.Exists(mainPath))
                    using (var f = File.OpenRead(mainPath)) Assert.Equal(0, NrbfReader.ReadObject<MainData>(f).currentLevel);
                continue;
            }
            MainData main;
            using (var f = File.OpenRead(mainPath)) main = NrbfReader.ReadObject<MainData>(f);
            using (var f = File.OpenRead(charactersPath)) Assert.Equal(20, NrbfReader.ReadList<CharacterData>(f).Count);

            // Level lines count from 1; a win of level N leaves currentLevel N. The write of a win whose line was not
            // printed before the kill may have finished too: one level more.
            int expected = wonInRound > 0 ? lastWon : Math.Max(saved, 0);
            Assert.True(main.currentLevel == expected || main.currentLevel == expected + 1,
                $"lane {lane} round {round}: the save holds level {main.currentLevel}; the last finished win left {expected}");
            Assert.True(main.currentLevel >= saved, $"lane {lane} round {round}: the progress went back from {saved} to {main.currentLevel}");
            saved = main.currentLevel;
        }
        Assert.True(wins >= RoundsPerLane / WinEvery, $"lane {lane}: only {wins} wins were written");
    }
}
