using Runnel.Game;

namespace Runnel.Tests.Game.Save;

/// <summary>Absurd saves (values at the integer limits, as a hand-edited file may hold): a win holds them there, never wraps.</summary>
public sealed class SaturationTests : IDisposable
{
    readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    const int Max = int.MaxValue;

    [Theory]
    // saved level, coins, progress; the win's coins and enemies -> level, coins, progress after it
    [InlineData(Max, Max, Max, 5, 2, DataControl.MaxLevel, Max, Max)]
    [InlineData(DataControl.MaxLevel - 1, Max - 10, Max - 3, 5, 2, DataControl.MaxLevel, Max, Max)]
    [InlineData(10, Max - 24, 0, 4, 2, 11, Max - 0, 6)]
    [InlineData(10, 100, 50, Max, Max, 11, Max, Max)]
    [InlineData(0, int.MinValue, 0, 5, 0, 1, int.MinValue + 5, 5)]
    public void A_win_saturates_at_the_integer_limits(int level, int coins, int progress, int newCoins, int enemies, int levelAfter, int coinsAfter, int progressAfter)
    {
        _folder.WriteMain(new MainData(0, level, coins, progress, 0));
        var dc = _folder.Start();
        dc.WinLevel(newCoins, enemies);
        Assert.Equal(new[] { levelAfter, coinsAfter, progressAfter }, new[] { dc.getMainData().currentLevel, dc.getMainData().coins, dc.getMainData().progress });
        var saved = _folder.ReadMain();
        Assert.Equal(new[] { levelAfter, coinsAfter, progressAfter }, new[] { saved.currentLevel, saved.coins, saved.progress });
    }

    [Fact]
    public void Coins_added_to_a_full_purse_stay_at_the_limit()
    {
        _folder.WriteMain(new MainData(0, 0, Max - 1, 0, 0));
        var dc = _folder.Start();
        dc.AddCoins(100);
        Assert.Equal(Max, _folder.ReadMain().coins);
    }
}
