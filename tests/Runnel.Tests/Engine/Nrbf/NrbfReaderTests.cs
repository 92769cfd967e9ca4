/*
 * Checks NrbfReader from three sides: bytes written by the reference serializer, streams put
 * together record by record with NrbfBuilder, and random data sent through NrbfWriter and back.
 * Level lists are compared as the text Reference.Text makes of them, where 1,0,3;0,-1,12 stands
 * for two levels. Identity counts as well as values: a repeated element or string must come back
 * as one object. The tests share no mutable state, and each read gets a fresh MemoryStream.
 */
using CsCheck;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Engine.Nrbf;

/// <summary>The reader on the reference's output and on arrangements only a hand-made stream has.</summary>
public class NrbfReaderTests
{
    const string Game = NrbfBuilder.Game;

    static List<LevelData> ReadLevel(byte[] bytes) => NrbfReader.ReadList<LevelData>(new MemoryStream(bytes));

    [Fact]
    public void Reads_what_the_reference_writes()
    {
        // Five different values, one of them negative, so that swapped fields or a lost sign would
        // show.
        var main = NrbfReader.ReadObject<MainData>(new MemoryStream(Reference.Serialize(new MainData(3, 41, 12345, -7, 2))));
        Assert.Equal((3, 41, 12345, -7, 2), (main.currentCharacter, main.currentLevel, main.coins, main.progress, main.cobs));

        var chars = NrbfReader.ReadList<CharacterData>(new MemoryStream(Reference.Serialize(Reference.InitialCharacters())));
        Assert.Equal(20, chars.Count);
        Assert.Equal((0, true, false, 0), (chars[0].index, chars[0].unlocked, chars[0].adUnlock, chars[0].cost));
        // The stored index is 0 at positions 12 and 19 too, so it must not be taken for the place
        // in the list.
        Assert.Equal((0, false, false, 8000), (chars[12].index, chars[12].unlocked, chars[12].adUnlock, chars[12].cost));
        Assert.Equal((0, false, true, 0), (chars[19].index, chars[19].unlocked, chars[19].adUnlock, chars[19].cost));

        var level = Reference.Level(100);
        Assert.Equal(Reference.Text(level), Reference.Text(ReadLevel(Reference.Serialize(level))));
    }

    /// <summary>
    /// Equal values are not enough here: the reader has to resolve both slots to one instance, or a
    /// change made through one after loading would not show in the other.
    /// </summary>
    [Fact]
    public void A_repeated_element_stays_one_object()
    {
        var shared = new LevelData(1, 0, 3);
        var read = ReadLevel(Reference.Serialize(new List<LevelData> { shared, new(2, 1, 1), shared }));
        Assert.Same(read[0], read[2]);
        Assert.NotSame(read[0], read[1]);
    }

    /// <summary>
    /// A row holds a name, the stream and the expected text. The result follows the array's slots,
    /// not the order of the records: a reference to 5, an inline 4 and a reference to 6 give
    /// 2,2,2;1,1,1;3,3,3. The list's size limits what is returned, so with size 1 and 502 slots the
    /// null runs add no elements. The word "library" in a name makes the test skip the reference's
    /// check, so keep it out of the names of other rows.
    /// </summary>
    public static TheoryData<string, byte[], string> Arrangements() => new()
    {
        {
            "elements inline in the array, the class reused by id",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 2)
                .Array(3, 2, "LevelData", 2).Level(4, 2, 1, 0, 3).LevelWithId(5, 4, 0, -1, 12).End().Bytes(),
            "1,0,3;0,-1,12"
        },
        {
            "every element defines its class again",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 3)
                .Array(3, 4, "LevelData", 2).Ref(4).Ref(5).Ref(6).Null()
                .Level(4, 2, 1, 0, 3).Level(5, 2, 0, 0, 2).Level(6, 2, 30, 1, 1).End().Bytes(),
            "1,0,3;0,0,2;30,1,1"
        },
        {
            "a mix of inline and referenced elements, referenced ones before and after",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 3)
                .Array(3, 3, "LevelData", 2).Ref(5).Level(4, 2, 1, 1, 1).Ref(6)
                .LevelWithId(5, 4, 2, 2, 2).LevelWithId(6, 4, 3, 3, 3).End().Bytes(),
            "2,2,2;1,1,1;3,3,3"
        },
        {
            "trailing nulls in all three kinds of run",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 1)
                .Array(3, 1 + 1 + 200 + 300, "LevelData", 2).Ref(4).Null().Nulls256(200).Nulls(300)
                .Level(4, 2, 10, 2, 4).End().Bytes(),
            "10,2,4"
        },
        {
            "another library name, given a different id",
            new NrbfBuilder().Header().Library(7, "Assembly-CSharp").List("LevelData", "Assembly-CSharp", 7, 3, 1)
                .Array(3, 1, "LevelData", 7).Ref(4).Level(4, 7, 20, 3, 5).End().Bytes(),
            "20,3,5"
        },
        {
            "a member the game does not know is ignored",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 2)
                .Array(3, 2, "LevelData", 2).Ref(4).Ref(5).Level(4, 2, 1, 0, 1, extra: true).Level(5, 2, 2, 0, 2).End().Bytes(),
            "1,0,1;2,0,2"
        },
        {
            "a list of no elements",
            new NrbfBuilder().Header().Library(2, Game).List("LevelData", Game, 2, 3, 0).Array(3, 0, "LevelData", 2).End().Bytes(),
            ""
        },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void Reads_every_arrangement_the_format_allows(string arrangement, byte[] bytes, string expected)
    {
        // The hand-made stream is valid: the reference reads it as well (it cannot load a library that is not here).
        if (!arrangement.Contains("library"))
            Assert.Equal(expected, Reference.Text((List<LevelData>)Reference.Deserialize(bytes)));
        // The reader also gets the row with the other library name, so it has to match the class
        // without loading that library.
        Assert.Equal(expected, Reference.Text(ReadLevel(bytes)));
    }

    [Fact]
    public void Random_lists_round_trip_through_writer_and_reader()
    {
        // Lengths from 0 to 300 cover the empty list and more elements than one byte can count.
        Gen.Select(Gen.Int, Gen.Int, Gen.Int, (t, h, l) => new LevelData(t, h, l)).List[0, 300]
            .Sample(list =>
            {
                var copy = ReadLevel(NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary));
                Assert.Equal(Reference.Text(list), Reference.Text(copy));
            });

        Gen.Select(Gen.Int, Gen.Bool, Gen.Bool, Gen.Int, (i, u, a, c) => new CharacterData(i, u, a, c)).List[0, 40]
            .Sample(list =>
            {
                var copy = NrbfReader.ReadList<CharacterData>(new MemoryStream(NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary)));
                // Comparing tuples of the fields makes the check independent of how CharacterData
                // itself defines equality.
                Assert.Equal(list.Select(c => (c.index, c.unlocked, c.adUnlock, c.cost)), copy.Select(c => (c.index, c.unlocked, c.adUnlock, c.cost)));
            });

        // The same s goes into both string fields, null included, so the writer meets one string
        // object twice.
        Gen.Select(Gen.Int, Gen.Long, Gen.Float, Gen.String.Null(), (n, b, r, s) => new SampleRecord(n, n % 2 == 0, b, r, s, s))
            .Sample(one =>
            {
                var copy = NrbfReader.ReadObject<SampleRecord>(new MemoryStream(NrbfWriter.ToBytes(one, GameIdentity.RecordLibrary)));
                Assert.Equal((one.number, one.flag, one.big, one.ratio, one.name, one.other), (copy.number, copy.flag, copy.big, copy.ratio, copy.name, copy.other));
                // The second occurrence must resolve to the first one's object; when s is null
                // both sides are null and this holds too.
                Assert.Same(copy.name, copy.other);
            });
    }
}
