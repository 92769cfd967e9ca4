using Runnel.Engine.Nrbf;
using Runnel.Game.Level;
using Runnel.Tests.Engine.Nrbf;

namespace Runnel.Tests.Game.Level;

public class LevelFileTests
{
    [Fact]
    public void Trailing_nulls_read_as_exactly_size_elements()
    {
        var level = Reference.Level(5); // 8 slots, 3 of them null
        Assert.Equal(8, level.Capacity);

        var read = LevelFile.Read(Reference.Serialize(level));

        Assert.Equal(5, read.Count);
        Assert.All(read, Assert.NotNull);
        Assert.Equal(Reference.Text(level), Reference.Text(read));
    }

    [Fact]
    public void Codes_outside_the_tools_range_are_read_as_they_are()
    {
        var level = new List<LevelData> { new(31, 0, 2), new(45, 3, 1), new(-3, 0, 4), new(0, -1, 12) };
        Assert.Equal("31,0,2;45,3,1;-3,0,4;0,-1,12", Reference.Text(LevelFile.Read(Reference.Serialize(level))));
    }

    [Fact]
    public void Try_read_says_why_a_damaged_level_cannot_be_played()
    {
        byte[] good = Reference.Serialize(Reference.Level(3));
        Assert.True(LevelFile.TryRead(good, out var list, out string error));
        Assert.Equal(3, list.Count);
        Assert.Equal("", error);

        Assert.False(LevelFile.TryRead(good[..^10], out list, out error));
        Assert.Empty(list);
        Assert.StartsWith("damaged NRBF stream", error);

        Assert.False(LevelFile.TryRead(Reference.Serialize(new MainData(0, 0, 0, 0, 0)), out _, out error));
        Assert.Equal("root is class 'MainData', expected List<LevelData>", error);

        Assert.Throws<NrbfFormatException>(() => LevelFile.Read("not a level"u8.ToArray()));
    }
}
