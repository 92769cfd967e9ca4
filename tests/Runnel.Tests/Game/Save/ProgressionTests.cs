/*
 * Runs DataControl's operations on saved progress and checks both what changes and what must stay.
 * Each Ops row holds a starting state, an action and the expected result; the shared theory takes
 * a row by name, writes its save files, starts the game, deletes the files, runs the action and
 * compares memory, preferences and disk. Two further tests make several calls in a row, one to
 * exhaust the free unlocks and one to show that progress loads again after a restart.
 */
using Runnel.Game;

namespace Runnel.Tests.Game.Save;

public sealed class ProgressionTests : IDisposable
{
    readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Ad flag and price by position, 20 in all. Characters builds the starting list from it, and
    /// the theory compares it again after the action, as no operation may alter a price.
    /// </summary>
    static readonly (bool adUnlock, int cost)[] Prices =
    [
        (false, 0), (false, 250), (false, 250), (false, 500), (false, 750), (false, 1000), (false, 2000), (false, 2500),
        (false, 3000), (false, 3500), (false, 4500), (false, 5000), (false, 8000),
        (true, 0), (true, 0), (true, 0), (true, 0), (true, 0), (true, 0), (true, 0),
    ];

    const string Fresh = "10000000000000000000";
    /// <summary>
    /// Digits follow list position: the 13 characters at 0 to 12 are owned, the seven ad characters
    /// at 13 to 19 are locked.
    /// </summary>
    const string CoinCharactersOwned = "11111111111110000000";
    const string AllOwned = "11111111111111111111";

    /// <summary>
    /// One operation on saved progress: the saved state it starts from, what it does, and everything it must leave:
    /// the main record, the unlocked flags, the preferences, which files it rewrote and the last unlocked position.
    /// </summary>
    public sealed record Op(
        int[] start, string unlockedBefore, int? canBuyBefore, Action<DataControl> act,
        int[] main, string unlocked, int? canBuy, int? tutorial, bool mainWritten, bool charactersWritten, int lastUnlocked = 0);

    /// <summary>
    /// Main record numbers are in constructor order: first the selected character, level and coins,
    /// and last the cobs. In the first row WinLevel(12, 2) gives 100 + 12 + 2 x 10 = 132 coins,
    /// while the fourth number grows by 12 + 2, from 40 to 54. The cob check compares prices with
    /// cobs without spending them: 500 opens positions 1, 2 and 3, so the last unlocked is 3, and
    /// -1 means none was opened. A null preference means the key must be absent, which is different
    /// from 0.
    /// </summary>
    static readonly Dictionary<string, Op> Ops = new()
    {
        ["win banks coins and ten per enemy"] = new([0, 3, 100, 40, 0], Fresh, null, d => d.WinLevel(12, 2),
            [0, 4, 132, 54, 0], Fresh, null, 1, true, false),
        ["win with nothing collected still advances"] = new([0, 0, 0, 0, 0], Fresh, null, d => d.WinLevel(0, 0),
            [0, 1, 0, 0, 0], Fresh, null, 1, true, false),
        ["win reaching 300 coins raises CanBuy"] = new([0, 0, 290, 0, 0], Fresh, null, d => d.WinLevel(10, 0),
            [0, 1, 300, 10, 0], Fresh, 1, 1, true, false),
        ["win at 249 coins leaves CanBuy as it was"] = new([0, 0, 239, 0, 0], Fresh, 0, d => d.WinLevel(0, 1),
            [0, 1, 249, 1, 0], Fresh, 0, 1, true, false),
        ["win never raises CanBuy for ad characters"] = new([0, 0, 100000, 0, 0], CoinCharactersOwned, null, d => d.WinLevel(0, 0),
            [0, 1, 100000, 0, 0], CoinCharactersOwned, null, 1, true, false),
        ["purchase refused when too poor"] = new([0, 0, 450, 0, 0], Fresh, null, d => d.PurchaseCharacter(3),
            [0, 0, 450, 0, 0], Fresh, null, null, false, false),
        ["purchase with exactly enough"] = new([0, 0, 500, 0, 0], Fresh, null, d => d.PurchaseCharacter(3),
            [0, 0, 0, 0, 0], "10010000000000000000", null, null, true, true),
        ["purchase of an owned character"] = new([0, 0, 1000, 0, 0], "10010000000000000000", null, d => d.PurchaseCharacter(3),
            [0, 0, 1000, 0, 0], "10010000000000000000", null, null, false, false),
        ["purchase past the end"] = new([0, 0, 1000, 0, 0], Fresh, null, d => d.PurchaseCharacter(20),
            [0, 0, 1000, 0, 0], Fresh, null, null, false, false),
        ["purchase before the start"] = new([0, 0, 1000, 0, 0], Fresh, null, d => d.PurchaseCharacter(-1),
            [0, 0, 1000, 0, 0], Fresh, null, null, false, false),
        ["cob check at 0 unlocks nothing but rewrites"] = new([0, 0, 9999, 0, 0], Fresh, null, d => d.CheckForUnlock(),
            [0, 0, 9999, 0, 0], Fresh, null, null, false, true, -1),
        ["cob check at 500 unlocks up to 500"] = new([0, 0, 0, 0, 500], Fresh, null, d => d.CheckForUnlock(),
            [0, 0, 0, 0, 500], "11110000000000000000", 1, null, false, true, 3),
        ["cob check skips ad characters"] = new([0, 0, 0, 0, 99999], "10100000000000000000", 0, d => d.CheckForUnlock(),
            [0, 0, 0, 0, 99999], CoinCharactersOwned, 1, null, false, true, 12),
        ["reward unlocks an ad character"] = new([0, 0, 5, 0, 0], Fresh, null, d => d.UnlockCharacterReward(15),
            [0, 0, 5, 0, 0], "10000000000000010000", null, null, false, true),
        ["reward for an owned character"] = new([0, 0, 0, 0, 0], Fresh, null, d => d.UnlockCharacterReward(0),
            [0, 0, 0, 0, 0], Fresh, null, null, false, false),
        ["reward past the end"] = new([0, 0, 0, 0, 0], Fresh, null, d => d.UnlockCharacterReward(20),
            [0, 0, 0, 0, 0], Fresh, null, null, false, false),
        ["free unlock takes the first locked, ad characters too"] = new([2, 0, 40, 0, 0], CoinCharactersOwned, null, d => d.UnlockCharacterRandom(),
            [2, 0, 40, 0, 0], "11111111111111000000", null, null, false, true),
        ["free unlock with everything owned"] = new([0, 0, 0, 0, 0], AllOwned, null, d => d.UnlockCharacterRandom(),
            [0, 0, 0, 0, 0], AllOwned, null, null, false, false),
        ["select a locked character"] = new([0, 0, 0, 0, 0], Fresh, null, d => d.SelectCharacter(5),
            [5, 0, 0, 0, 0], Fresh, null, null, true, false),
        ["select past the end"] = new([1, 0, 0, 0, 0], Fresh, null, d => d.SelectCharacter(20),
            [1, 0, 0, 0, 0], Fresh, null, null, false, false),
        ["coins can be taken below zero"] = new([0, 0, 10, 0, 0], Fresh, null, d => d.AddCoins(-25),
            [0, 0, -15, 0, 0], Fresh, null, null, true, false),
        ["level back to the first"] = new([0, 9, 0, 0, 0], Fresh, null, d => d.ResetCurrentLevel(),
            [0, 0, 0, 0, 0], Fresh, null, null, true, false),
        ["final level shortcut"] = new([0, 9, 0, 0, 0], Fresh, null, d => d.SelectFinalLevel(),
            [0, 500, 0, 0, 0], Fresh, null, null, true, false),
        ["progress reset keeps the first character as it was"] = new([4, 9, 500, 77, 3], "01111111111111111111", 1, d => d.ResetMainData(),
            [0, 0, 0, 0, 0], "00000000000000000000", 1, null, true, true),
    };

    public static TheoryData<string> OpNames => new(Ops.Keys);

    [Theory]
    [MemberData(nameof(OpNames))]
    public void An_operation_changes_the_progress_and_rewrites_exactly_its_files(string name)
    {
        var op = Ops[name];
        var s = op.start;
        _folder.WriteMain(new MainData(s[0], s[1], s[2], s[3], s[4]));
        _folder.WriteCharacters(Characters(op.unlockedBefore));
        var dc = _folder.Start();
        // A null leaves the key absent, so a null canBuy afterwards shows that the action did not
        // create it.
        if (op.canBuyBefore is int before) _folder.scene.preferences.SetInt(PreferenceKeys.CanBuy, before);
        // With the files gone, whatever reappears was written by the operation.
        File.Delete(_folder.mainPath);
        // Deleting has to wait until after Start, which loads these files and would create any
        // that were missing.
        File.Delete(_folder.characterPath);

        op.act(dc);

        Assert.Equal(op.main, SaveFolder.Fields(dc.getMainData()));
        Assert.Equal(op.unlocked, SaveFolder.Unlocked(dc.listCharacterData));
        Assert.Equal(Prices, dc.listCharacterData.Select(c => (c.adUnlock, c.cost)));
        Assert.Equal(op.canBuy, Pref("CanBuy"));
        Assert.Equal(op.tutorial, Pref("Tutorial"));
        // Only the cob check rows expect something other than 0 here: the highest position just
        // unlocked, or -1.
        Assert.Equal(op.lastUnlocked, dc.getLastUnlocked());
        // Checked both ways: an operation that rewrites a file it should leave alone fails, as
        // does one that forgets to save.
        Assert.Equal(op.mainWritten, File.Exists(_folder.mainPath));
        Assert.Equal(op.charactersWritten, File.Exists(_folder.characterPath));
        if (op.mainWritten) Assert.Equal(op.main, SaveFolder.Fields(_folder.ReadMain()));
        if (op.charactersWritten) Assert.Equal(op.unlocked, SaveFolder.Unlocked(_folder.ReadCharacters()));
        Assert.Empty(_folder.log);
    }

    [Fact]
    public void Free_unlocks_go_down_the_list_one_by_one_and_then_stop()
    {
        var dc = _folder.Start();
        // After n calls n + 1 characters are owned: n = 1 gives 11 and 18 zeros, n = 19 gives all
        // 20. The list is reread from disk each time, so every unlock must be saved at once.
        for (int n = 1; n < 20; n++)
        {
            dc.UnlockCharacterRandom();
            Assert.Equal(new string('1', n + 1) + new string('0', 19 - n), SaveFolder.Unlocked(_folder.ReadCharacters()));
        }
        // With the file gone, the 20th call shows that nothing is written when no character is
        // locked.
        File.Delete(_folder.characterPath);
        dc.UnlockCharacterRandom();
        Assert.False(File.Exists(_folder.characterPath));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, SaveFolder.Fields(dc.getMainData()));
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        var dc = _folder.Start();
        dc.WinLevel(300, 3);
        dc.PurchaseCharacter(2);
        dc.SelectCharacter(2);

        var next = _folder.Start();
        // Coins: 300 + 3 x 10 from the win, less 250 for character 2, leaves 80. The 303 is 300 +
        // 3, and the purchase does not lower it.
        Assert.Equal(new[] { 2, 1, 80, 303, 0 }, SaveFolder.Fields(next.getMainData()));
        Assert.Equal("10100000000000000000", SaveFolder.Unlocked(next.listCharacterData));
        Assert.Equal(1, _folder.scene.preferences.GetInt(PreferenceKeys.Tutorial));
    }

    /// <summary>
    /// Null for a missing key keeps a preference that was not set apart from a stored 0.
    /// </summary>
    int? Pref(string key) => _folder.scene.preferences.HasKey(key) ? _folder.scene.preferences.GetInt(key) : null;

    /// <summary>
    /// Needs one digit for each entry of Prices; a shorter string throws. Each index is 0, as in a
    /// new game's list.
    /// </summary>
    static List<CharacterData> Characters(string unlocked)
    {
        var list = new List<CharacterData>();
        for (int i = 0; i < Prices.Length; i++) list.Add(new CharacterData(0, unlocked[i] == '1', Prices[i].adUnlock, Prices[i].cost));
        return list;
    }
}
