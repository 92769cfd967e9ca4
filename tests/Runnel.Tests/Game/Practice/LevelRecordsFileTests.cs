/*
 * Follows the level records from memory to their file and back, through whole GameRig starts on
 * one save folder. Playing changes the records in memory and marks them changed; they reach the
 * disk when the menu has rested, when the scene ends or when SaveIfChanged is called. The
 * remaining tests put something unreadable at the file's path before the start, and check what is
 * kept, what the player is told and that the other saves are untouched.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Practice;

/// <summary>The level records' own file: kept across starts, written at rest, and a damaged one set aside.</summary>
public sealed class LevelRecordsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// records.
    /// </summary>
    readonly SaveFiles _save = new(new MainData(0, 0, 0, 0, 0), SaveFiles.Characters());

    public void Dispose() => _save.Dispose();

    string RecordsPath => Path.Combine(_save.dir, LevelRecords.FileName);

    /// <summary>One attempt at the first level without a tap: it dies at the first gap and the menu comes back.</summary>
    static void LoseOnce(GameRig rig)
    {
        // Starting the run is what counts the attempt; the death then adds the share reached.
        rig.StartRun();
        Assert.True(rig.host.RunUntil(() => !rig.player.isAlive, 1200));
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 600));
    }

    [Fact]
    public void Attempts_and_reach_are_written_once_the_menu_rests_and_read_back_at_the_next_start()
    {
        float reached;
        using (var rig = new GameRig(dataPath: _save.dir, tutorialDone: true))
        {
            LoseOnce(rig);
            // A quick retry writes nothing: the run, the death and the reset stay free of file work.
            Assert.False(File.Exists(RecordsPath));
            // The flag shows that the attempt is waiting in memory, not lost.
            Assert.True(rig.parts.levelRecords.changed);
            LoseOnce(rig);
            Assert.Equal("Attempts 2", rig.ui.txtCurrentAttempts.text);
            reached = rig.parts.levelRecords.Get(0).bestShare;
            Assert.InRange(reached, 0.01f, 0.99f);
            // Sixty frames without input let the menu rest long enough for the write, which the
            // quick retry above did not.
            rig.host.RunFrames(60);
            Assert.True(File.Exists(RecordsPath));
            Assert.False(rig.parts.levelRecords.changed);
        }
        using (var rig = new GameRig(dataPath: _save.dir, tutorialDone: true))
        {
            var r = rig.parts.levelRecords.Get(0);
            Assert.Equal(2, r.attempts);
            Assert.False(r.won);
            // Compared to three decimals because the file holds the share in thousandths: 0.25 is
            // stored as 250.
            Assert.Equal(reached, r.bestShare, 3);
            Assert.Equal("Attempts 2", rig.ui.txtCurrentAttempts.text);
            Assert.Null(rig.parts.levelRecords.notice);
        }
    }

    [Fact]
    public void Records_still_in_memory_are_written_when_the_game_ends()
    {
        using var rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        rig.StartRun();
        Assert.False(File.Exists(RecordsPath));
        // The run is still going, so the menu never rested and only the end of the scene can cause
        // this write.
        rig.scene.End();
        Assert.True(File.Exists(RecordsPath));
        using var again = new GameRig(dataPath: Path.Combine(_save.dir), tutorialDone: true, boot: false);
        // Read by a second scene on the same folder, as the next start would.
        again.Boot();
        Assert.Equal(1, again.parts.levelRecords.Get(0).attempts);
    }

    /// <summary>
    /// Each case breaks one rule of the layout checked in the last test. The share case, for
    /// example, holds 0xe9 0x03, one more than the 0xe8 0x03 of a won level.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a records file", "hello, world"u8.ToArray() },
        { "empty", [] },
        { "count past the bytes", [.. "RNLR"u8, 1, 0, 0, 0, 5, 0, 0, 0, 1, 2, 3] },
        { "unknown version", [.. "RNLR"u8, 9, 0, 0, 0, 0, 0, 0, 0] },
        { "share over the whole", [.. "RNLR"u8, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0xff, 0xff, 0xff, 0xff, 0xe9, 0x03, 0] },
        { "negative attempts", [.. "RNLR"u8, 1, 0, 0, 0, 1, 0, 0, 0, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_records_file_is_kept_aside_with_a_notice_and_the_saves_stay_as_they_are(string what, byte[] bytes)
    {
        // Written before the rig starts, because the records are read during its boot.
        File.WriteAllBytes(RecordsPath, bytes);
        var saves = _save.Bytes();
        using var rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        // The name carries a time, so this exact match needs the rig to run on a fixed clock.
        string aside = RecordsPath + ".damaged-20261223-101500";
        Assert.True(File.Exists(aside), what);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(rig.ui.panelNotice.activeSelf);
        Assert.Contains("level records could not be read", rig.ui.txtNotice.text);
        Assert.Contains(Path.GetFileName(aside), rig.ui.txtNotice.text);
        // The game goes on with empty records; nothing is taken over from a damaged file, even if
        // part of it could be read.
        Assert.Equal(0, rig.parts.levelRecords.count);
        Assert.Equal(saves.main, File.ReadAllBytes(_save.mainPath));
        Assert.Equal(saves.characters, File.ReadAllBytes(_save.characterPath));
    }

    [Fact]
    public void A_records_file_that_cannot_be_opened_is_left_as_it_is_and_never_written_over()
    {
        // A folder where the file should be: not damaged, only out of reach.
        Directory.CreateDirectory(RecordsPath);
        File.WriteAllText(Path.Combine(RecordsPath, "keep.txt"), "mine");
        using var rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        Assert.True(rig.ui.panelNotice.activeSelf);
        Assert.Contains("level records could not be opened", rig.ui.txtNotice.text);
        // Gives the records a change to save, so that both the direct save and the one at the
        // scene's end have a reason to write.
        rig.parts.levelRecords.CountAttempt(0);
        rig.parts.levelRecords.SaveIfChanged();
        rig.scene.End();
        Assert.True(Directory.Exists(RecordsPath));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(RecordsPath, "keep.txt")));
        // Setting aside is for files that were read and found damaged; one that could not be
        // opened must stay under its own name.
        Assert.Empty(Directory.GetFiles(_save.dir, LevelRecords.FileName + ".damaged-*"));
    }

    [Fact]
    public void The_file_is_small_binary_of_a_known_layout()
    {
        using (var rig = new GameRig(dataPath: _save.dir, tutorialDone: true))
        {
            var r = rig.parts.levelRecords;
            r.CountAttempt(0);
            r.CountAttempt(1);
            r.RecordReach(1, 0.25f);
            r.RecordWin(0, 7);
            // Saves at once, without waiting for the menu to rest.
            r.SaveIfChanged();
        }
        // After the header and the count of 2 come the records in level order, with no level
        // number in them. Level 0 was won with 7 corn, and the win alone gives it the full share
        // of 1000 thousandths. Level 1 was only reached to 0.25, so it holds 250, no win, and four
        // 0xff bytes, -1, where the corn would be.
        byte[] expected =
        [
            .. "RNLR"u8, 1, 0, 0, 0, 2, 0, 0, 0,
            1, 0, 0, 0, 7, 0, 0, 0, 0xe8, 0x03, 1,
            1, 0, 0, 0, 0xff, 0xff, 0xff, 0xff, 250, 0, 0,
        ];
        Assert.Equal(expected, File.ReadAllBytes(RecordsPath));
    }
}
