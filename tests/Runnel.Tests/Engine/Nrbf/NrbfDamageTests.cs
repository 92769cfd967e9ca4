/*
 * Feeds NrbfReader broken input and checks how it fails. Three intact files written by the
 * reference serializer are cut, flipped and overwritten through Read, which pairs each file with
 * its reader by index. Defects adds streams put together with NrbfBuilder, each with the message
 * its fault must produce, and the test that uses them also limits the memory spent on refusing
 * them. The last test covers valid files read as the wrong type.
 */
using CsCheck;
using Runnel.Engine.Nrbf;

namespace Runnel.Tests.Engine.Nrbf;

/// <summary>Damaged and forged streams: each must end in the format error, never another exception or a hang.</summary>
public class NrbfDamageTests
{
    const string Game = NrbfBuilder.Game;

    /// <summary>
    /// Written by BinaryFormatter rather than by the engine's own writer, so the undamaged starting
    /// point does not depend on code from the same library as the reader.
    /// </summary>
    static readonly byte[] SmallLevel = Reference.Serialize(new List<LevelData> { new(1, 0, 3), new(0, -1, 12), new(30, 1, 1) });
    static readonly byte[] Main = Reference.Serialize(new MainData(1, 2, 3, 4, 5));
    static readonly byte[] Characters = Reference.Serialize(new List<CharacterData> { new(0, true, false, 0), new(0, false, true, 250) });

    /// <summary>
    /// The order must match Files, since Read uses one index for both; a reader paired with another
    /// file would refuse even the undamaged bytes.
    /// </summary>
    static readonly Func<byte[], object>[] Readers =
    [
        b => NrbfReader.ReadList<LevelData>(new MemoryStream(b)),
        b => NrbfReader.ReadObject<MainData>(new MemoryStream(b)),
        b => NrbfReader.ReadList<CharacterData>(new MemoryStream(b)),
    ];

    /// <summary>
    /// Must stay below the three arrays it lists: static fields are initialised in textual order,
    /// so placed above them it would hold nulls.
    /// </summary>
    static readonly byte[][] Files = [SmallLevel, Main, Characters];

    /// <summary>Reads with the reader that fits the file; null if it read, else the exception.</summary>
    static Exception? Read(int file, byte[] bytes) => Record.Exception(() => Readers[file](bytes));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_file_cut_at_any_byte_is_a_format_error(int file)
    {
        byte[] whole = Files[file];
        // The whole file has to read first; otherwise every cut below could fail for a reason that
        // has nothing to do with the cut.
        Assert.Null(Read(file, whole));
        // Runs from the empty stream to one that lacks only its last byte. Even that one must be
        // refused, although all its records are there but the end marker.
        for (int cut = 0; cut < whole.Length; cut++)
            Assert.IsType<NrbfFormatException>(Read(file, whole[..cut]));
    }

    /// <summary>
    /// The mask is XORed into one byte at a time: 0xFF inverts the whole byte, 0x01, 0x40 and 0x80
    /// a single bit. A count byte of 3 becomes 252, 2, 67 or 131, so lengths and record types go
    /// wrong by both small and large amounts.
    /// </summary>
    [Theory]
    [InlineData(0, 0xFF)]
    [InlineData(0, 0x01)]
    [InlineData(0, 0x80)]
    [InlineData(1, 0xFF)]
    [InlineData(2, 0xFF)]
    [InlineData(2, 0x40)]
    public void A_flipped_byte_anywhere_reads_or_is_a_format_error(int file, byte mask)
    {
        for (int at = 0; at < Files[file].Length; at++)
        {
            // The files are shared by all the tests, so each round damages a fresh copy; otherwise
            // the flips would pile up from one offset to the next.
            byte[] damaged = (byte[])Files[file].Clone();
            damaged[at] ^= mask;
            var e = Read(file, damaged);
            // Reading without an error is allowed, because a flip inside a plain value leaves a
            // well-formed stream: a height of 0 with mask 0x01 simply reads as 1.
            Assert.True(e is null or NrbfFormatException, $"byte {at} ^ {mask:x2}: {e}");
        }
    }

    [Fact]
    public void Random_overwrites_read_or_are_format_errors()
    {
        // Picks one of the three files and one to six pairs of offset and new value. CsCheck runs
        // the lambda on many such samples and fails the test if it returns false for any of them.
        Gen.Select(Gen.Int[0, 2], Gen.Select(Gen.Int[0, 1000], Gen.Byte).Array[1, 6])
            .Sample((file, changes) =>
            {
                byte[] damaged = (byte[])Files[file].Clone();
                // The modulo folds every offset into the file: 1000 in a file of 300 bytes lands
                // on byte 100. If two changes hit the same byte, the later one wins.
                foreach (var (at, value) in changes)
                    damaged[at % damaged.Length] = value;
                var e = Read(file, damaged);
                return e is null or NrbfFormatException;
            });
    }

    /// <summary>
    /// Each row holds a name, the stream and a part of the expected message. The built streams keep
    /// the rest consistent so that the intended check is the one that speaks: in "_size beyond the
    /// array", one reference and 31 nulls exactly fill the 32 slots, and only _size 40 is wrong.
    /// The two huge arrays end differently: int.MaxValue slots count as damage, while 100,000,000
    /// get as far as the check of _items against the stream's length.
    /// </summary>
    public static TheoryData<string, byte[], string> Defects() => new()
    {
        { "empty", [], "not an NRBF stream" },
        { "text", "type,height,length\n1,0,3\n"u8.ToArray(), "not an NRBF stream" },
        { "a main data file", Main, "root is class 'MainData', expected List<LevelData>" },
        { "a character file", Characters, "root is class 'List`1', expected List<LevelData>" },
        { "a string as root", new NrbfBuilder().Header().Byte(6).Int(1).Str("hello").End().Bytes(), "root is a BinaryObjectString record" },
        {
            "_size beyond the array",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 40).Array(3, 32, "LevelData", 2)
                .Ref(4).Nulls256(31).Level(4, 2, 1, 0, 1).End().Bytes(),
            "_size 40 exceeds _items length 32"
        },
        {
            "negative _size",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, -1).Array(3, 1, "LevelData", 2)
                .Ref(4).Level(4, 2, 1, 0, 1).End().Bytes(),
            "_size -1 is negative"
        },
        {
            "a null element within _size",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 2).Array(3, 2, "LevelData", 2)
                .Ref(4).Null().Level(4, 2, 1, 0, 1).End().Bytes(),
            "element 1 of List<LevelData> is null"
        },
        {
            "a member of the wrong type",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 1).Array(3, 1, "LevelData", 2)
                .Ref(4).LevelWithStringHeight(4, 2, 5).End().Bytes(),
            "member 'height' of 'LevelData' is String, expected Int32"
        },
        {
            "a member missing",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 1).Array(3, 1, "LevelData", 2).Ref(4)
                .Byte(5).Int(4).Str("LevelData").Int(2).Str("type").Str("height").Byte(0).Byte(0).Byte(8).Byte(8).Int(2).Int(1).Int(0)
                .End().Bytes(),
            "member 'length' of 'LevelData' is missing"
        },
        {
            "an element of another class",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 1).Array(3, 1, "LevelData", 2).Ref(4)
                .Byte(5).Int(4).Str("Crate").Int(1).Str("type").Byte(0).Byte(8).Int(2).Int(1)
                .End().Bytes(),
            "element 0 is class 'Crate', expected 'LevelData'"
        },
        {
            "a reference to nothing",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 1).Array(3, 1, "LevelData", 2).Ref(99).End().Bytes(),
            "damaged NRBF stream"
        },
        {
            "a negative array length",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 0).Array(3, -1, "LevelData", 2).End().Bytes(),
            "damaged NRBF stream"
        },
        {
            "a null run of negative count",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 0).Array(3, 4, "LevelData", 2).Nulls(-5).End().Bytes(),
            "damaged NRBF stream"
        },
        {
            "a null run past the array's end",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 0).Array(3, 2, "LevelData", 2).Nulls256(3).End().Bytes(),
            "damaged NRBF stream"
        },
        {
            "a negative member count",
            new NrbfBuilder().Header().Library(2, Game).Byte(5).Int(1).Str("MainData").Int(-3).End().Bytes(),
            "damaged NRBF stream"
        },
        {
            "a library name longer than the stream",
            new NrbfBuilder().Header().Byte(12).Int(2).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).Str("x").End().Bytes(),
            "damaged NRBF stream"
        },
        {
            "two billion slots from a few bytes",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 0).Array(3, int.MaxValue, "LevelData", 2)
                .Nulls(int.MaxValue).End().Bytes(),
            "damaged NRBF stream"
        },
        {
            "a hundred million slots from a few bytes",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 0).Array(3, 100_000_000, "LevelData", 2)
                .Nulls(100_000_000).End().Bytes(),
            "_items length 100000000 is absurd for a stream of"
        },
    };

    [Theory]
    [MemberData(nameof(Defects))]
    public void Each_defect_is_a_format_error_that_says_what_was_wrong(string defect, byte[] bytes, string message)
    {
        // This counter covers the current thread only and never falls when memory is collected, so
        // the difference is all that the read allocated, including the exception and its message.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // IsType demands exactly this exception class; a derived one would fail too.
        var e = Assert.IsType<NrbfFormatException>(Record.Exception(() => NrbfReader.ReadList<LevelData>(new MemoryStream(bytes))));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(message, e.Message);
        // The decoder's work is in proportion to the stream, whatever lengths the stream claims.
        Assert.True(allocated < 1_000_000 + 1000L * bytes.Length, $"{defect}: {allocated} bytes allocated");
    }

    [Fact]
    public void Wrong_roots_are_refused_for_single_objects_too()
    {
        var e = Assert.Throws<NrbfFormatException>(() => NrbfReader.ReadObject<MainData>(new MemoryStream(SmallLevel)));
        Assert.Equal("root is class 'List`1', expected 'MainData'", e.Message);
        // Both the stream and the request are lists, so the class name List`1 alone cannot tell
        // them apart; the reader has to compare the element type as well.
        e = Assert.Throws<NrbfFormatException>(() => NrbfReader.ReadList<CharacterData>(new MemoryStream(SmallLevel)));
        Assert.Contains("expected List<CharacterData>", e.Message);
    }
}
