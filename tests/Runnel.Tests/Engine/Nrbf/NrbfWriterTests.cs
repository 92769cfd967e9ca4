/*
 * Holds NrbfWriter to byte-for-byte equality with the reference serializer by passing the same or
 * equal objects to both. A List is written with its internal state, so capacity, size and version
 * reach the bytes, and the way a test builds its list matters as much as the elements in it.
 * Unused slots are written as runs of nulls whose record depends on the run's length, hence the
 * counts around 255 and 256. Some tests also read the bytes back, to check that they still mean
 * what was put in.
 */
using System.Formats.Nrbf;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Engine.Nrbf;

/// <summary>The writer's bytes against what BinaryFormatter writes for the same objects.</summary>
public class NrbfWriterTests
{
    [Fact]
    public void Main_data_matches_the_reference()
    {
        var data = new MainData(3, 41, 12345, -7, 2);
        Assert.Equal(Reference.Serialize(data), NrbfWriter.ToBytes(data, GameIdentity.RecordLibrary));
    }

    /// <summary>
    /// Twenty adds grow the array through 4, 8, 16 and 32 slots and raise the version once each,
    /// which gives the three numbers in the name.
    /// </summary>
    [Fact]
    public void The_initial_character_list_matches_the_reference_with_32_slots_size_20_and_version_20()
    {
        var list = Reference.InitialCharacters();
        byte[] ours = NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary);

        Assert.Equal(Reference.Serialize(list), ours);
        Assert.Equal(32, list.Capacity);
        // The platform's own decoder reads the bytes here, so these checks do not lean on
        // NrbfReader.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(ours));
        Assert.Equal(20, root.GetInt32("_size"));
        Assert.Equal(20, root.GetInt32("_version"));
        Assert.Equal(32, root.GetArrayRecord("_items")!.Lengths[0]);
    }

    /// <summary>
    /// The trailing nulls are capacity minus count, and the capacity doubles from 4 as elements are
    /// added: 300 elements lie in 512 slots and leave 212.
    /// </summary>
    [Theory]
    [InlineData(0)]   // the shared empty array, no elements
    [InlineData(1)]   // three trailing nulls: one run of 3
    [InlineData(4)]   // full: no null run
    [InlineData(5)]   // three trailing nulls after growth to 8
    [InlineData(7)]   // a single trailing null
    [InlineData(100)] // 28 trailing nulls after growth to 128
    [InlineData(300)] // 212 trailing nulls
    [InlineData(600)] // 424 trailing nulls: the run needs an int count
    public void Level_lists_match_the_reference(int count)
    {
        var list = Reference.Level(count);
        Assert.Equal(Reference.Serialize(list), NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary));
    }

    [Theory]
    [InlineData(512, 257)] // 255 trailing nulls: the last run a byte can count
    [InlineData(512, 256)] // exactly 256: the first run that needs an int count
    [InlineData(512, 255)] // 257
    [InlineData(1024, 1)]  // 1023 in one run
    public void Null_runs_on_both_sides_of_the_byte_count_match_the_reference(int capacity, int count)
    {
        // The capacity is set up front because doubling alone would give 256 elements exactly 256
        // slots and no null run at all.
        var list = new List<LevelData>(capacity);
        list.AddRange(Reference.Level(count));
        // Had AddRange grown the array, the null run would have a different length from the one
        // the row is about.
        Assert.Equal(capacity, list.Capacity);
        byte[] ours = NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary);
        Assert.Equal(Reference.Serialize(list), ours);
        var back = NrbfReader.ReadList<LevelData>(new MemoryStream(ours));
        Assert.Equal(Reference.Text(list), Reference.Text(back));
    }

    /// <summary>
    /// By doubling, 1025 elements leave 1023 slots free, 2048 fill their array exactly, and 5000
    /// leave 3192 of 8192.
    /// </summary>
    [Theory]
    [InlineData(1025)]
    [InlineData(2048)]
    [InlineData(5000)]
    public void Lists_of_more_than_1024_slots_are_written_and_read_back(int count)
    {
        var list = Reference.Level(count);
        byte[] ours = NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary);
        Assert.Equal(Reference.Serialize(list), ours);
        var back = NrbfReader.ReadList<LevelData>(new MemoryStream(ours));
        Assert.Equal(count, back.Count);
        Assert.Equal(Reference.Text(list), Reference.Text(back));
    }

    /// <summary>
    /// The list ends with six elements again, but the removal, the insert and the replacement each
    /// raised its version, so a version worked out from Count would not match.
    /// </summary>
    [Fact]
    public void Version_counts_every_change_not_just_the_elements()
    {
        var list = Reference.Level(6);
        list.RemoveAt(2);
        list.Insert(0, new LevelData(30, 1, 1));
        list[3] = new LevelData(0, -1, 12);
        // Cuts the 8 slots down to 6, so the array is written without trailing nulls.
        list.TrimExcess();
        Assert.Equal(Reference.Serialize(list), NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary));
    }

    [Fact]
    public void A_repeated_element_and_null_elements_match_the_reference()
    {
        var shared = new LevelData(1, 0, 3);
        // Six adds give 8 slots, so the last null element and the two unused slots stand as three
        // nulls in a row.
        var list = new List<LevelData> { shared, null!, null!, new LevelData(2, 1, 1), shared, null! };
        Assert.Equal(Reference.Serialize(list), NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary));
    }

    [Fact]
    public void Strings_longs_floats_and_string_references_match_the_reference()
    {
        // The library name is part of the bytes, and the reference writes SampleRecord under the
        // name of its own assembly.
        string library = typeof(SampleRecord).Assembly.FullName!;
        string shared = "shared";
        var one = new SampleRecord(-5, true, long.MinValue, 1.5f, shared, null);
        Assert.Equal(Reference.Serialize(one), NrbfWriter.ToBytes(one, library));

        // Repeats of elements and of strings, next to each other and apart, around nulls: each shifts later ids.
        var two = new SampleRecord(7, false, 1L << 40, -0.25f, "ünïcödé", shared);
        var three = new SampleRecord(0, true, 0, float.NaN, shared, shared);
        var list = new List<SampleRecord> { one, two, one, one, null!, two, three, null!, three };
        Assert.Equal(Reference.Serialize(list), NrbfWriter.ListToBytes(list, library));
    }

    [Fact]
    public void The_stream_position_ends_after_the_message_and_the_stream_stays_open()
    {
        var ms = new MemoryStream();
        // A byte already in the stream puts the message at offset 1, so the comparison from there
        // on shows that the writer starts at the current position and leaves no extra bytes
        // behind.
        ms.WriteByte(0xAA);
        NrbfWriter.WriteObject(ms, new MainData(0, 0, 0, 0, 0), GameIdentity.RecordLibrary);
        // CanWrite turns false once a MemoryStream is closed, so this shows that the writer left
        // it open.
        Assert.True(ms.CanWrite);
        Assert.Equal(Reference.Serialize(new MainData(0, 0, 0, 0, 0)), ms.ToArray()[1..]);
    }
}
