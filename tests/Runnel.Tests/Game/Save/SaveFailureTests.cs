/*
 * Checks what becomes of progress when a save cannot be written or is cut short. The first two
 * tests make writes fail, by a missing folder and by a folder without write permission, and expect
 * the change to stay in memory, a line in the log, and the next save that works to carry it to
 * disk. The third starts a separate writer process on the same folder again and again, kills it at
 * varied moments, and reads both files back after each kill.
 */
using System.Diagnostics;
using Runnel.Game;

namespace Runnel.Tests.Game.Save;

public sealed class SaveFailureTests : IDisposable
{
    readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_game_going_and_is_retried_at_the_next_save()
    {
        // The files are to go into a folder that does not exist yet, so every write fails.
        string sub = Path.Combine(_folder.dir, "later");
        // The paths are joined to the data folder, and Create makes only the controller, so the
        // missing subfolder is first met in InitializeDataControl.
        var dc = _folder.Create("/later/MainData.dat", "/later/CharacterData.dat");
        dc.InitializeDataControl();

        Assert.Equal(20, dc.getCharacterCount());
        Assert.Equal(2, _folder.log.Count); // one line for each default file that could not be written
        Assert.All(_folder.log, l => Assert.Contains("could not be saved", l));

        dc.WinLevel(5, 1);
        dc.UnlockCharacterRandom();
        // Level 1; coins 5 + 10 for the one enemy = 15; progress 5 + 1 = 6. All of it is held in
        // memory only, since nothing has reached the disk yet.
        Assert.Equal(new[] { 0, 1, 15, 6, 0 }, SaveFolder.Fields(dc.getMainData()));
        Assert.Equal(4, _folder.log.Count); // one line per failed save, however many files it tried

        // Once the folder can be written, a save of the main record alone brings the character list up to date too.
        Directory.CreateDirectory(sub);
        dc.SelectCharacter(1);
        Assert.Equal(4, _folder.log.Count);
        // Create replaces the scene, and the log is read from the current scene, so the last check
        // below sees only what this second launch wrote.
        var dcAgain = _folder.Create("/later/MainData.dat", "/later/CharacterData.dat");
        dcAgain.InitializeDataControl();
        Assert.Equal(new[] { 1, 1, 15, 6, 0 }, SaveFolder.Fields(dcAgain.getMainData()));
        Assert.Equal("11000000000000000000", SaveFolder.Unlocked(dcAgain.listCharacterData));
        Assert.Empty(_folder.log);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_fails_the_save_without_losing_the_change()
    {
        Skip.If(OperatingSystem.IsWindows(), "folder modes are a Unix matter");
        var dc = _folder.Start();
        // The owner may still list and enter the folder but not add, rename or remove entries.
        // MainData.dat is there already from Start and is itself writable, so the failure expected
        // here relies on a save needing a new entry in the folder rather than writing over the
        // file in place.
        File.SetUnixFileMode(_folder.dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            bool writable;
            try
            {
                File.WriteAllText(Path.Combine(_folder.dir, "probe"), "");
                File.Delete(Path.Combine(_folder.dir, "probe"));
                writable = true;
            }
            catch (UnauthorizedAccessException) { writable = false; }
            // Skipping throws, so it has to happen inside the outer try: the finally then gives
            // the folder its write permission back, without which Dispose could not empty it.
            Skip.If(writable, "the folder stays writable for this user (running as root)");

            dc.WinLevel(3, 0);
            Assert.Equal(3, dc.getMainData().coins);
            Assert.Single(_folder.log);
            Assert.Equal(0, _folder.ReadMain().coins);
        }
        finally
        {
            File.SetUnixFileMode(_folder.dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // 3 coins kept in memory + 1 = 4 on disk: the win whose save failed is written along with
        // this one.
        dc.AddCoins(1);
        Assert.Equal(4, _folder.ReadMain().coins);
    }

    [Fact]
    public void Killing_the_game_in_the_middle_of_saving_never_leaves_a_broken_file()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Runnel.SaveWriter.dll");
        // A fixed seed gives the same series of delays on each run of the test; only the timing of
        // the processes varies.
        var random = new Random(7);
        // Starts below 0 so that a first round that loads level 0 passes the check that levels
        // never go back.
        int lastLevel = -1;
        for (int round = 0; round < 30; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(_folder.dir);
            using var child = Process.Start(psi)!;
            try
            {
                // The writer reports what it loaded: the previous kill left a valid save, never a damaged one.
                string? first = child.StandardOutput.ReadLine();
                if (first == null || !first.StartsWith("ready ", StringComparison.Ordinal))
                {
                    // The child must be ended before its error output is read to the end, or a
                    // writer that is still running would block the test there.
                    child.Kill();
                    Assert.Fail($"round {round}: {first} {child.StandardError.ReadToEnd()}");
                }
                int level = int.Parse(first["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(level >= lastLevel, $"round {round}: level went back from {lastLevel} to {level}");
                lastLevel = level;
                Assert.Equal("saving", child.StandardOutput.ReadLine());
                // 0 to 39 ms, so that kills land at different points of the save loop.
                Thread.Sleep(random.Next(0, 40));
            }
            finally
            {
                child.Kill();
                // Kill does not wait. The process has to be gone before the files are read and
                // before the next round starts another writer on them.
                child.WaitForExit();
            }

            var main = _folder.ReadMain();
            var characters = _folder.ReadCharacters();
            Assert.True(main.currentLevel >= lastLevel);
            Assert.Equal(main.currentLevel, main.coins); // each save of the loop is whole: one coin per level
            Assert.Equal(20, characters.Count);
        }
        // The last round's loaded level came from earlier rounds, so a value above 0 shows that
        // the kills did interrupt a writer that was saving.
        Assert.True(lastLevel > 0, "the writer never got to save");
        Assert.Empty(Directory.GetFiles(_folder.dir, "*.damaged-*"));
    }
}
