using Runnel.Game;

namespace Runnel.Tests.Game.Save;

/// <summary>
/// Another game saved a later level into the folder after this one started: this game's saves never move the level
/// back, unless its player asked for it.
/// </summary>
public sealed class NewerProgressTests : IDisposable
{
    readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    // level on disk after this game started (this game is at 10), what this game does -> level saved
    [InlineData(14, "win", 14)]
    [InlineData(14, "coins", 14)]
    [InlineData(14, "character", 14)]
    [InlineData(8, "win", 11)]
    [InlineData(10, "win", 11)]
    [InlineData(14, "first level", 0)]
    [InlineData(14, "reset", 0)]
    [InlineData(600, "final level", 500)]
    public void A_save_never_moves_the_level_back_unless_the_player_asked(int otherGameLevel, string action, int saved)
    {
        _folder.WriteMain(new MainData(0, 10, 100, 5, 0));
        var dc = _folder.Start();
        _folder.WriteMain(new MainData(0, otherGameLevel, 7, 1, 0));

        switch (action)
        {
            case "win": dc.WinLevel(3, 0); break;
            case "coins": dc.AddCoins(5); break;
            case "character": dc.SelectCharacter(1); break;
            case "first level": dc.ResetCurrentLevel(); break;
            case "reset": dc.ResetMainData(); break;
            case "final level": dc.SelectFinalLevel(); break;
        }

        Assert.Equal(saved, _folder.ReadMain().currentLevel);
        Assert.Equal(saved, dc.getMainData().currentLevel);
        // The rest of the record is this game's.
        int coins = action switch { "win" => 103, "coins" => 105, "reset" => 0, _ => 100 };
        Assert.Equal(coins, _folder.ReadMain().coins);
    }
}
