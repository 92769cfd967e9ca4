/*
 * Checks what DataControl does with its two save files, the main record and the character list,
 * when the game starts: missing files are created, good ones loaded, damaged ones set aside. Each
 * test prepares files through a SaveFolder, then runs Start, or Create followed by
 * InitializeDataControl, and compares the progress in memory with the disk, the notice and the
 * log. Damaged builds the bad contents that the Damage rows name, and Oracle supplies the bytes
 * BinaryFormatter writes for equal objects.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Game.Save;

public sealed class DataControlStartUpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases share no files; a
    /// second start inside one test reuses this folder and sees what the first one left.
    /// </summary>
    readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Expected new game by list position: 0 is owned, 1 to 12 cost coins from 250 to 8000, and 13
    /// to 19 are ad characters with cost 0. The order matters, because the comparison is by
    /// sequence.
    /// </summary>
    static readonly (bool unlocked, bool adUnlock, int cost)[] InitialTable =
    [
        (true, false, 0), (false, false, 250), (false, false, 250), (false, false, 500), (false, false, 750),
        (false, false, 1000), (false, false, 2000), (false, false, 2500), (false, false, 3000), (false, false, 3500),
        (false, false, 4500), (false, false, 5000), (false, false, 8000),
        (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0), (false, true, 0),
    ];

    [Fact]
    public void A_first_start_writes_the_defaults_as_the_reference_serializer_would()
    {
        var dc = _folder.Create();
        Assert.Same(dc, DataControl.instance);
        // Creating the object sets the shared instance but loads nothing; the list stays empty
        // until InitializeDataControl runs.
        Assert.Equal(0, dc.getCharacterCount());
        dc.InitializeDataControl();

        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, SaveFolder.Fields(dc.getMainData()));
        Assert.Equal(InitialTable, dc.listCharacterData.Select(c => (c.unlocked, c.adUnlock, c.cost)));
        // The records all carry index 0, so a character is told apart by its place in the list,
        // not by this field.
        Assert.All(dc.listCharacterData, c => Assert.Equal(0, c.index));
        Assert.Null(dc.damagedNotice);
        Assert.Empty(_folder.log);

        // The reference serializer, given records built the same way, writes the very same bytes.
        var expectedList = new List<CharacterData>();
        // The list has to be grown by Add, one record at a time. BinaryFormatter writes the list's
        // private fields, so capacity and version count show in the bytes: capacity goes 4, 8, 16,
        // 32, and a list made with room for exactly 20 would differ though its records were equal.
        foreach (var (u, a, c) in InitialTable) expectedList.Add(new CharacterData(0, u, a, c));
        Assert.Equal(Oracle(new MainData(0, 0, 0, 0, 0)), File.ReadAllBytes(_folder.mainPath));
        Assert.Equal(Oracle(expectedList), File.ReadAllBytes(_folder.characterPath));

        // And the list's own fields, decoded independently: 20 records in 32 slots, 12 of them null, 20 appends.
        using var f = File.OpenRead(_folder.characterPath);
        var root = (ClassRecord)NrbfDecoder.Decode(f);
        Assert.Equal(20, root.GetInt32("_size"));
        Assert.Equal(20, root.GetInt32("_version"));
        var items = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(32, items.Length);
        Assert.All(items.Take(20), r => Assert.Equal("CharacterData", ((ClassRecord)r!).TypeName.FullName));
        Assert.All(items.Skip(20), Assert.Null);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Present_files_are_loaded_as_they_are_and_only_missing_ones_are_created(bool mainPresent, bool charactersPresent)
    {
        // A short list: its length decides how many characters exist.
        var shortList = new List<CharacterData> { new(0, true, false, 0), new(0, true, false, 250), new(0, false, true, 0) };
        if (mainPresent) _folder.WriteMain(new MainData(2, 7, 300, 41, 0));
        if (charactersPresent) _folder.WriteCharacters(shortList);
        byte[]? mainBefore = mainPresent ? File.ReadAllBytes(_folder.mainPath) : null;
        byte[]? charactersBefore = charactersPresent ? File.ReadAllBytes(_folder.characterPath) : null;

        var dc = _folder.Start();

        Assert.Equal(mainPresent ? new[] { 2, 7, 300, 41, 0 } : new[] { 0, 0, 0, 0, 0 }, SaveFolder.Fields(dc.getMainData()));
        // Unlocked gives one digit per character, so a loaded list of three stays three long (110)
        // and is not filled up to the 20 of a new game.
        Assert.Equal(charactersPresent ? "110" : "10000000000000000000", SaveFolder.Unlocked(dc.listCharacterData));
        if (mainBefore != null) Assert.Equal(mainBefore, File.ReadAllBytes(_folder.mainPath)); // loading writes nothing
        if (charactersBefore != null) Assert.Equal(charactersBefore, File.ReadAllBytes(_folder.characterPath));
        Assert.Equal(SaveFolder.Fields(dc.getMainData()), SaveFolder.Fields(_folder.ReadMain()));
        Assert.Equal(SaveFolder.Unlocked(dc.listCharacterData), SaveFolder.Unlocked(_folder.ReadCharacters()));
        Assert.Null(dc.damagedNotice);

        // Past the end of the list: a placeholder with index -1 that is not added.
        int count = dc.getCharacterCount();
        var none = dc.getCharacterData(count);
        Assert.Equal((-1, false, false, 0), (none.index, none.unlocked, none.adUnlock, none.cost));
        Assert.Equal(count, dc.getCharacterCount());
        // Inside the range the caller gets the list's own object, not a copy, so changing it
        // changes the progress.
        Assert.Same(dc.listCharacterData[0], dc.getCharacterData(0));
    }

    public static TheoryData<string, string, string> Damage => new()
    {
        // file, what is in it, how it was damaged
        { "main", "garbage", "random bytes" },
        { "main", "truncated", "a valid save cut short" },
        { "main", "empty", "zero bytes" },
        { "main", "levels", "a level list where the main record belongs" },
        { "characters", "garbage", "random bytes" },
        { "characters", "truncated", "a valid save cut short" },
        { "characters", "main", "a main record where the list belongs" },
        { "characters", "levels", "a list of another class" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_a_new_one_started_while_the_other_file_loads(string file, string content, string _)
    {
        // The other file holds real progress that must survive.
        _folder.WriteMain(new MainData(1, 4, 120, 30, 0));
        _folder.WriteCharacters([new(0, true, false, 0), new(0, true, false, 250)]);
        string path = file == "main" ? _folder.mainPath : _folder.characterPath;
        // Must run after both good files are written, because the truncated case cuts the valid
        // file already at this path.
        byte[] bad = Damaged(content, path);
        File.WriteAllBytes(path, bad);

        var dc = _folder.Start();

        string kept = Path.GetFileName(path) + ".damaged-" + SaveFolder.Stamp;
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(_folder.dir, kept)));
        Assert.Equal($"Your saved progress could not be read, so a new game was started. The damaged file was kept as {kept}.", dc.damagedNotice);
        Assert.Single(_folder.log);
        Assert.Contains(kept, _folder.log[0]);
        if (file == "main")
        {
            // A lost main record starts again from zeros in memory and on disk, while the
            // two-character list, both unlocked, keeps its own length.
            Assert.Equal(new[] { 0, 0, 0, 0, 0 }, SaveFolder.Fields(dc.getMainData()));
            Assert.Equal(new[] { 0, 0, 0, 0, 0 }, SaveFolder.Fields(_folder.ReadMain()));
            Assert.Equal("11", SaveFolder.Unlocked(dc.listCharacterData));
        }
        else
        {
            Assert.Equal(new[] { 1, 4, 120, 30, 0 }, SaveFolder.Fields(dc.getMainData()));
            Assert.Equal(20, dc.getCharacterCount());
            Assert.Equal(20, _folder.ReadCharacters().Count);
        }

        // The next launch finds good files and says nothing.
        var again = _folder.Start();
        Assert.Null(again.damagedNotice);
        // The first start left one log line, so an empty log here depends on Start beginning a new
        // one.
        Assert.Empty(_folder.log);
    }

    [Fact]
    public void Both_files_damaged_start_a_new_game_that_names_both_kept_files()
    {
        File.WriteAllBytes(_folder.mainPath, [0x00, 0x01, 0x00]);
        File.WriteAllBytes(_folder.characterPath, [0xff]);
        // A file kept from an earlier failure in the same second is not replaced.
        File.WriteAllText(_folder.mainPath + ".damaged-" + SaveFolder.Stamp, "older");

        var dc = _folder.Start();

        // Only the main file's kept name was already taken, so it alone gets the suffix -2. Two
        // damaged files switch the notice to the plural, with the main record named first.
        Assert.Equal("Your saved progress could not be read, so a new game was started. The damaged files were kept as "
            + $"MainData.dat.damaged-{SaveFolder.Stamp}-2 and CharacterData.dat.damaged-{SaveFolder.Stamp}.", dc.damagedNotice);
        Assert.Equal("older", File.ReadAllText(_folder.mainPath + ".damaged-" + SaveFolder.Stamp));
        Assert.Equal(2, _folder.log.Count);
        Assert.Equal(20, _folder.ReadCharacters().Count);
        Assert.Equal(0, _folder.ReadMain().currentLevel);
    }

    /// <summary>
    /// Returns the contents for one Damage row. The path is read only for the truncated case, which
    /// drops the last nine bytes and needs a valid save there.
    /// </summary>
    byte[] Damaged(string content, string path)
    {
        using var ms = new MemoryStream();
        switch (content)
        {
            case "garbage":
                return [0x4e, 0x6f, 0x74, 0x20, 0x61, 0x20, 0x73, 0x61, 0x76, 0x65, 0x00, 0x01, 0x02, 0xff];
            case "empty":
                return [];
            case "truncated":
                return File.ReadAllBytes(path)[..^9];
            case "levels":
                // Well-formed data of the wrong class: it can be decoded, so it is refused only if
                // the loader also checks what it decoded. For the character file this is a list of
                // LevelData instead of CharacterData.
                NrbfWriter.WriteList(ms, new List<LevelData> { new(0, 2, 5), new(1, 0, 3) }, GameIdentity.RecordLibrary);
                return ms.ToArray();
            case "main":
                NrbfWriter.WriteObject(ms, new MainData(0, 3, 10, 0, 0), GameIdentity.RecordLibrary);
                return ms.ToArray();
            default:
                throw new ArgumentException(content);
        }
    }

#pragma warning disable SYSLIB0011 // the reference serializer, as an oracle for the bytes only
    internal static byte[] Oracle(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }
#pragma warning restore SYSLIB0011
}
