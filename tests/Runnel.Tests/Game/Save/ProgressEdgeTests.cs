/*
 * Tests DataControl at its edges: positions at and past the ends of the character list, coins and
 * cobs just under, at and over a price, and a save that fails once. Most tests write a starting
 * record, start the game on it, perform an operation and check the saved files or the CanBuy
 * preference. The failed-save test instead gives its own paths to Create and starts twice on them.
 */
using Runnel.Game;

namespace Runnel.Tests.Game.Save;

public sealed class ProgressEdgeTests : IDisposable
{
    readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A missing key reads as -1, so it cannot pass for a stored 0 or 1.
    /// </summary>
    int Pref(string key) => _folder.scene.preferences.GetInt(key, -1);

    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 0)]
    [InlineData(19, 19)]
    [InlineData(4, 4)]
    public void Selecting_a_character_by_position_saves_it_and_the_first_is_a_position_too(int before, int select)
    {
        _folder.WriteMain(new MainData(before, 0, 0, 0, 0));
        var dc = _folder.Start();
        dc.SelectCharacter(select);
        Assert.Equal(select, _folder.ReadMain().currentCharacter);
        // Valid positions are 0 to 19; these calls on either side must leave the saved choice
        // alone.
        dc.SelectCharacter(-1);
        dc.SelectCharacter(20);
        Assert.Equal(select, _folder.ReadMain().currentCharacter);
    }

    [Fact]
    public void A_failed_main_record_save_is_retried_by_the_next_character_save()
    {
        // The main record goes to a folder that does not exist yet; the character list to one that does.
        string later = Path.Combine(_folder.dir, "later");
        var dc = _folder.Create("/later/MainData.dat", "/CharacterData.dat");
        dc.InitializeDataControl();
        dc.AddCoins(40);
        Assert.False(File.Exists(Path.Combine(later, "MainData.dat")));

        Directory.CreateDirectory(later);
        // The unlock changes only the list, so the 40 coins reach the disk only if DataControl
        // remembers that the main save failed and repeats it here.
        dc.UnlockCharacterRandom(); // a character save only
        var again = _folder.Create("/later/MainData.dat", "/CharacterData.dat");
        again.InitializeDataControl();
        Assert.Equal(40, again.getMainData().coins);
        Assert.Equal("11000000000000000000", SaveFolder.Unlocked(again.listCharacterData));
    }

    [Theory]
    [InlineData(249, 0)]
    [InlineData(250, 1)] // exactly the cheapest price
    [InlineData(251, 1)]
    public void The_new_character_mark_is_raised_from_exactly_the_price(int coins, int canBuy)
    {
        _folder.WriteMain(new MainData(0, 0, coins, 0, 0));
        var dc = _folder.Start();
        _folder.scene.preferences.SetInt(PreferenceKeys.CanBuy, 0);
        dc.CanBuyChar();
        Assert.Equal(canBuy, Pref("CanBuy"));
    }

    [Theory]
    [InlineData(249, "10000000000000000000")]
    [InlineData(250, "11100000000000000000")] // both 250 characters, at exactly their price
    [InlineData(500, "11110000000000000000")]
    public void Cobs_unlock_characters_from_exactly_their_price(int cobs, string unlocked)
    {
        _folder.WriteMain(new MainData(0, 0, 0, 0, cobs));
        var dc = _folder.Start();
        _folder.scene.preferences.SetInt(PreferenceKeys.CanBuy, 0);
        dc.CheckForUnlock();
        Assert.Equal(unlocked, SaveFolder.Unlocked(dc.listCharacterData));
        // CanBuy starts at 0 and rises only when the check unlocked something.
        Assert.Equal(unlocked == "10000000000000000000" ? 0 : 1, Pref("CanBuy"));
    }
}
