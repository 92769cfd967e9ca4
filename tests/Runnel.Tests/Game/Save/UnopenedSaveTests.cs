/*
 * Covers start-up on saves that are present but unusable, in three grades. A path that cannot be
 * opened as a file is left untouched, reported in unopenedNotice and not saved over for the rest
 * of the session. A file that opens but cannot be a save is set aside under a stamped name,
 * reported in damagedNotice and replaced by defaults. A readable save with positions out of range
 * is corrected in memory with log lines and no damage notice.
 */
using Runnel.Game;
using Runnel.Tests.Engine.Storage;

namespace Runnel.Tests.Game.Save;

public sealed class UnopenedSaveTests : IDisposable
{
    readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("dangling")]
    [InlineData("loop")]
    public void A_save_that_cannot_be_opened_is_left_alone_and_the_game_runs_on_defaults_without_saving_over_it(string kind)
    {
        // Two characters with only the second locked, so the unlock further down has just one
        // possible outcome, "11".
        _folder.WriteCharacters([new(0, true, false, 0), new(0, false, false, 250)]);
        Skip.IfNot(HostilePaths.Make(kind, _folder.mainPath), $"this system cannot make a {kind}");

        var dc = _folder.Start();

        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, SaveFolder.Fields(dc.getMainData()));
        Assert.Equal("10", SaveFolder.Unlocked(dc.listCharacterData)); // the other file loads as usual
        Assert.Null(dc.damagedNotice);
        Assert.Equal($"Your saved progress could not be opened (MainData.dat {HostilePaths.Words(kind)}). It was left as it is, and this game starts anew without saving over it.", dc.unopenedNotice);
        Assert.Single(_folder.log);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.dir, "*.damaged-*"));

        // Play goes on; the character file saves, the main file is never written over and no failure is logged.
        dc.WinLevel(10, 1);
        // The win gives 10 + 10 for one enemy = 20 coins, held in memory only; the unlock shows
        // that blocking one file does not block the other.
        dc.UnlockCharacterRandom();
        Assert.Equal(20, dc.getMainData().coins);
        Assert.Equal("11", SaveFolder.Unlocked(_folder.ReadCharacters()));
        Assert.Single(_folder.log);
        // Looks at the path itself once more: had a save replaced the folder, pipe, device or
        // link, its kind would have changed.
        Assert.Equal(Runnel.Engine.SmallFile.KindOf(_folder.mainPath), kind switch
        {
            "folder" => Runnel.Engine.FileKind.Directory,
            "pipe" => Runnel.Engine.FileKind.Pipe,
            "device" => Runnel.Engine.FileKind.Device,
            "loop" => Runnel.Engine.FileKind.LinkLoop,
            _ => Runnel.Engine.FileKind.DanglingLink,
        });
    }

    [Fact]
    public void A_huge_file_in_place_of_a_save_is_damage_and_is_kept_aside()
    {
        HostilePaths.Make("huge", _folder.mainPath);
        var dc = _folder.Start();
        Assert.Null(dc.unopenedNotice);
        Assert.NotNull(dc.damagedNotice);
        // 3 GiB is more than an int can hold, hence the long arithmetic. The full length under the
        // new name shows the file was kept whole, and the fixed clock makes that name known.
        Assert.Equal(3L * 1024 * 1024 * 1024, new FileInfo(_folder.mainPath + ".damaged-" + SaveFolder.Stamp).Length);
        Assert.Equal(0, _folder.ReadMain().currentLevel);
    }

    /// <summary>
    /// A character is valid from 0 to count - 1: 19 of 20 stays, 20 of 20 becomes 0, and 2 stays
    /// with three characters but not with two. A negative level becomes 0. Each corrected value
    /// adds one log line, so int.MinValue with -7 gives two.
    /// </summary>
    [Theory]
    // saved character, saved level, characters in the list -> character and level used, log lines
    [InlineData(3, 5, 20, 3, 5, 0)]
    [InlineData(19, 0, 20, 19, 0, 0)]
    [InlineData(20, 5, 20, 0, 5, 1)]
    [InlineData(-1, 5, 20, 0, 5, 1)]
    [InlineData(int.MinValue, -7, 20, 0, 0, 2)]
    [InlineData(2, -1, 3, 2, 0, 1)]
    [InlineData(2, 9, 2, 0, 9, 1)]
    public void Saved_positions_outside_what_exists_fall_back_to_the_first(int character, int level, int count, int usedCharacter, int usedLevel, int logLines)
    {
        // The negative coins are there to show that only the two positions are corrected: -40 has
        // to come through as it was saved.
        _folder.WriteMain(new MainData(character, level, -40, 3, 0));
        var list = Engine.Nrbf.Reference.InitialCharacters().Take(count).ToList();
        _folder.WriteCharacters(list);

        var dc = _folder.Start();

        Assert.Equal(new[] { usedCharacter, usedLevel, -40, 3, 0 }, SaveFolder.Fields(dc.getMainData()));
        Assert.Equal(logLines, _folder.log.Count);
        Assert.Null(dc.damagedNotice);
    }
}
