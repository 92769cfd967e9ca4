using Runnel.Engine.Nrbf;
using Runnel.Game.Level;
using Runnel.Game;

namespace Runnel.Tests.Game.Level;

public class PlayableLevelTests
{
    static LevelAsset Good(string name, int length) =>
        new(name, NrbfWriter.ListToBytes(new List<LevelData> { new(1, 0, length) }, GameIdentity.RecordLibrary));

    static LevelAsset Bad(string name) => new(name, new byte[] { 0, 1, 2, 3 });

    [Theory]
    // assets (G = readable, B = damaged), index asked, length of the level played (its id), log lines
    [InlineData("GGG", 1, 2, 0)]
    [InlineData("GBG", 1, 3, 1)]   // the damaged one is named once and the next one plays
    [InlineData("GGB", 2, 1, 1)]   // past the last file it goes round to the first
    [InlineData("BBG", 0, 3, 2)]
    [InlineData("BBB", 1, 60, 4)]  // none reads: three named, then the flat level
    [InlineData("", 0, 60, 1)]
    public void A_damaged_level_is_named_in_the_log_and_the_next_readable_one_plays(string kinds, int index, int expectedLength, int logLines)
    {
        var assets = kinds.Select((k, i) => k == 'G' ? Good($"level{i + 1:000}.txt", i + 1) : Bad($"level{i + 1:000}.txt")).ToList();
        var log = new List<string>();
        var level = LevelFile.ReadPlayable(assets, index, log.Add);
        Assert.Equal(expectedLength, level.Sum(e => e.length));
        Assert.Equal(logLines, log.Count);
        if (kinds.Length > index && kinds[index] == 'B') Assert.Contains($"level{index + 1:000}.txt", log[0]);
    }

    [Fact]
    public void The_shipped_folder_loads_in_level_order()
    {
        var assets = LevelAsset.LoadFolder(Path.Combine(RepoPaths.Assets, "levels"));
        Assert.True(assets.Length >= 100);
        Assert.Equal("level001.txt", assets[0].name);
        Assert.Equal(assets.Select(a => a.name).Order(StringComparer.Ordinal), assets.Select(a => a.name));
        Assert.Empty(LevelAsset.LoadFolder(Path.Combine(RepoPaths.Assets, "no-such-folder")));
    }
}
