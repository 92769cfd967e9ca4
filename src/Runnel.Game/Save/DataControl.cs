using System.Globalization;
using Runnel.Engine;
using Runnel.Engine.Nrbf;

namespace Runnel.Game;

/// <summary>
/// Keeps the player's progress: the main record and the character list, each in its own save file in the data
/// folder, and the progression operations that change them. Every change is written back at once.
/// </summary>
/// <remarks>
/// Longer than most files on purpose: loading (damaged, unopenable and newer saves), writing and every operation
/// on the two records belong together, since each operation must keep the same rules about what is written when.
/// </remarks>
public class DataControl : Behaviour
{
    /// <summary>The one save-data controller; set when it is created, before any start-up step runs.</summary>
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static DataControl? _instance;
    public static DataControl instance { get => _instance!; set => _instance = value; }

    // Scene settings: appended to the data folder's path as they are, so each begins with a separator.
    public string pathMainData = "/MainData.dat";
    public string pathCharacterData = "/CharacterData.dat";

    /// <summary>
    /// Set at start-up when a save file could not be read and a new one was started; the interface shows it to the
    /// player once. Null when everything loaded.
    /// </summary>
    public string? damagedNotice;

    /// <summary>
    /// Set at start-up when a save file is there but could not be opened (no permission, a folder in its place):
    /// the file is left untouched and the game runs on a new start in memory. Says why; null when all opened.
    /// </summary>
    public string? unopenedNotice;

    /// <summary>
    /// Set at the first save of this run that failed (a full disk, a folder gone): why, in a few words, for the
    /// interface to tell the player once. The game plays on, and every later change tries the write again.
    /// </summary>
    public string? saveFailure;

    MainData _mainData = new(0, 0, 0, 0, 0);
    public List<CharacterData> listCharacterData = new();
    int lastUnlocked;

    // A save that failed (disk full, folder gone) stays in memory and is written again at the next save.
    bool _mainDataUnsaved, _characterDataUnsaved;
    // A save file that could not be opened is never written over during this run.
    bool _mainDataKeptOff, _characterDataKeptOff;

    const int finalLevel = 500;

    protected override void Awake()
    {
        instance = this;
    }

    string mainDataFile => Application.persistentDataPath + pathMainData;
    string characterDataFile => Application.persistentDataPath + pathCharacterData;

    // ---- start-up and files ----

    public void InitializeDataControl()
    {
        CheckForData();
    }

    void CheckForData()
    {
        var damaged = new List<string>(2);
        var unopened = new List<string>(2);
        // A save cut short by a crash leaves its temporary file; the save itself is whole.
        AtomicFile.RemoveLeftovers(mainDataFile);
        AtomicFile.RemoveLeftovers(characterDataFile);

        if (Storage.Exists(mainDataFile))
        {
            try
            {
                LoadMainData();
            }
            catch (Exception e) when (IsDamaged(e))
            {
                damaged.Add(SetAside(mainDataFile, e));
                CreateMainData();
            }
            catch (Exception e) when (IsUnopenable(e))
            {
                unopened.Add(KeepOff(mainDataFile, e));
                _mainDataKeptOff = true;
                _mainData = new MainData(0, 0, 0, 0, 0);
            }
        }
        else CreateMainData();

        if (Storage.Exists(characterDataFile))
        {
            try
            {
                LoadCharacterData();
            }
            catch (Exception e) when (IsDamaged(e))
            {
                damaged.Add(SetAside(characterDataFile, e));
                CreateCharacterData();
            }
            catch (Exception e) when (IsUnopenable(e))
            {
                unopened.Add(KeepOff(characterDataFile, e));
                _characterDataKeptOff = true;
                listCharacterData = new List<CharacterData>();
                AddInitialCharacters();
            }
        }
        else CreateCharacterData();

        if (damaged.Count > 0) damagedNotice = DamagedNotice(damaged);
        if (unopened.Count > 0)
            unopenedNotice = $"Your saved progress could not be opened ({string.Join("; ", unopened)}). It was left as it is, and this game starts anew without saving over it.";
        CheckLoadedValues();

        // Both records are in memory now: the boot takes over. Only this scene's game controller boots; a scene with
        // the save data alone (its tests) has none.
        if (GameControl.instance != null && GameControl.instance.scene == scene) GameControl.instance.BootUpGame();
    }

    // Bytes that are there but do not make a save: the file is damaged.
    static bool IsDamaged(Exception e) =>
        e is NrbfFormatException or InvalidDataException || e is UnreadableFileException { kind: FileKind.RegularFile };

    // A file the game cannot open at all (no permission, a folder or pipe in its place, a failing disk) is not
    // damaged; it may hold the player's whole progress.
    static bool IsUnopenable(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>Logs why a save file could not be opened and returns the short reason the notice gives.</summary>
    string KeepOff(string path, Exception e)
    {
        string name = Path.GetFileName(path);
        string why = e switch
        {
            UnauthorizedAccessException => $"{name}: permission denied",
            UnreadableFileException u => $"{name} is {SmallFile.Describe(u.kind)}",
            _ => $"{name}: {e.Message}",
        };
        Debug.Log($"Save file '{path}' could not be opened ({e.Message}); it is left as it is, and this game runs on a new start that is not saved to it");
        return why;
    }

    /// <summary>
    /// A loaded main record that points outside what exists would break the boot: a character position past the
    /// list falls back to the first character, a negative level to the first level. Negative coins are left, as
    /// the progression can make them.
    /// </summary>
    void CheckLoadedValues()
    {
        if (_mainData.currentCharacter != 0 && (_mainData.currentCharacter < 0 || _mainData.currentCharacter >= listCharacterData.Count))
        {
            Debug.Log($"The saved character {_mainData.currentCharacter} is not one of the {listCharacterData.Count} characters; character 0 is used");
            _mainData.currentCharacter = 0;
        }
        if (_mainData.currentLevel > MaxLevel)
        {
            Debug.Log($"The saved level {_mainData.currentLevel} is past the highest the game counts; level {MaxLevel} is played");
            _mainData.currentLevel = MaxLevel;
        }
        if (_mainData.currentLevel < 0)
        {
            Debug.Log($"The saved level {_mainData.currentLevel} is negative; level 0 is played");
            _mainData.currentLevel = 0;
        }
    }

    /// <summary>
    /// Renames an unreadable save file so that the new game does not overwrite it; returns the name it was kept
    /// under, or null when it could not be moved.
    /// </summary>
    string SetAside(string path, Exception readError)
    {
        var clock = scene.options.clock ?? (() => DateTime.Now);
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        // Never replace an older damaged copy: a second failure in the same second gets a counter.
        for (int n = 2; Storage.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            string name = Path.GetFileName(aside);
            Debug.Log($"Save file '{path}' could not be read ({readError.Message}); it was kept as '{name}' and a new one was started");
            return name;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Save file '{path}' could not be read ({readError.Message}) nor set aside ({moveError.Message}); a new one was started");
            return "";
        }
    }

    static string DamagedNotice(List<string> keptAs)
    {
        const string lead = "Your saved progress could not be read, so a new game was started.";
        if (keptAs.Count == 1)
            return keptAs[0].Length > 0 ? $"{lead} The damaged file was kept as {keptAs[0]}." : lead;
        if (keptAs[0].Length > 0 && keptAs[1].Length > 0)
            return $"{lead} The damaged files were kept as {keptAs[0]} and {keptAs[1]}.";
        string kept = keptAs[0].Length > 0 ? keptAs[0] : keptAs[1];
        return kept.Length > 0 ? $"{lead} A damaged file was kept as {kept}." : lead;
    }

    void CreateMainData()
    {
        _mainData = new MainData(0, 0, 0, 0, 0);
        SaveMainData();
    }

    void LoadMainData()
    {
        if (!Storage.Exists(mainDataFile)) return;
        // Read whole, with a bound, and only if it is a regular file: a pipe or device in its place never blocks.
        using var stream = new MemoryStream(Storage.ReadAllBytes(mainDataFile), writable: false);
        _mainData = NrbfReader.ReadObject<MainData>(stream)
            ?? throw new InvalidDataException("the main data file holds no record");
    }

    void SaveMainData()
    {
        _mainDataUnsaved = true;
        WritePending(mainFirst: true);
    }

    void CreateCharacterData()
    {
        AddInitialCharacters();
        SaveCharacterData();
    }

    void AddInitialCharacters()
    {
        // Positions 0 to 19: the first character is free, twelve are bought with coins, seven are won by an ad.
        listCharacterData.Add(new CharacterData(0, true, false, 0));
        listCharacterData.Add(new CharacterData(0, false, false, 250));
        listCharacterData.Add(new CharacterData(0, false, false, 250));
        listCharacterData.Add(new CharacterData(0, false, false, 500));
        listCharacterData.Add(new CharacterData(0, false, false, 750));
        listCharacterData.Add(new CharacterData(0, false, false, 1000));
        listCharacterData.Add(new CharacterData(0, false, false, 2000));
        listCharacterData.Add(new CharacterData(0, false, false, 2500));
        listCharacterData.Add(new CharacterData(0, false, false, 3000));
        listCharacterData.Add(new CharacterData(0, false, false, 3500));
        listCharacterData.Add(new CharacterData(0, false, false, 4500));
        listCharacterData.Add(new CharacterData(0, false, false, 5000));
        listCharacterData.Add(new CharacterData(0, false, false, 8000));
        for (int i = 13; i < 20; i++) listCharacterData.Add(new CharacterData(0, false, true, 0));
    }

    void LoadCharacterData()
    {
        if (!Storage.Exists(characterDataFile)) return;
        using var stream = new MemoryStream(Storage.ReadAllBytes(characterDataFile), writable: false);
        var list = NrbfReader.ReadList<CharacterData>(stream)
            ?? throw new InvalidDataException("the character data file holds no list");
        // A list with an empty slot inside its count would break every screen that shows characters.
        foreach (var c in list)
            if (c == null) throw new InvalidDataException("the character list has an empty slot");
        listCharacterData = list;
    }

    void SaveCharacterData()
    {
        _characterDataUnsaved = true;
        WritePending(mainFirst: false);
    }

    /// <summary>
    /// Writes the file just changed, then any file whose earlier save failed. A failure keeps the game running with
    /// the change in memory and logs one line; the file is tried again at the next save.
    /// </summary>
    void WritePending(bool mainFirst)
    {
        string? failed = null;
        if (mainFirst)
        {
            WriteMainIfPending(ref failed);
            WriteCharactersIfPending(ref failed);
        }
        else
        {
            WriteCharactersIfPending(ref failed);
            WriteMainIfPending(ref failed);
        }
        if (failed != null) Debug.Log($"Progress could not be saved ({failed}); it is kept in memory and saved again with the next change");
    }

    void WriteMainIfPending(ref string? failed)
    {
        if (!_mainDataUnsaved || _mainDataKeptOff) return;
        KeepLevelOnDisk();
        using var buffer = new MemoryStream();
        NrbfWriter.WriteObject(buffer, _mainData, GameIdentity.RecordLibrary);
        if (TryWrite(mainDataFile, buffer, ref failed)) _mainDataUnsaved = false;
    }

    void WriteCharactersIfPending(ref string? failed)
    {
        if (!_characterDataUnsaved || _characterDataKeptOff) return;
        using var buffer = new MemoryStream();
        NrbfWriter.WriteList(buffer, listCharacterData, GameIdentity.RecordLibrary);
        if (TryWrite(characterDataFile, buffer, ref failed)) _characterDataUnsaved = false;
    }

    // Set by what the player asks to move the level back (the progress reset, the first or the final level); the
    // next write of the main record may then lower the level the file holds.
    bool _levelSetByPlayer;

    /// <summary>
    /// A save never moves the level backwards unless the player asked for it: when the file already holds a later
    /// level than this game's (another game on the same folder saved it), that level is kept, here and in the file.
    /// </summary>
    void KeepLevelOnDisk()
    {
        bool asked = _levelSetByPlayer;
        _levelSetByPlayer = false;
        if (asked || !Storage.Exists(mainDataFile)) return;
        MainData? onDisk;
        try
        {
            using var stream = new MemoryStream(Storage.ReadAllBytes(mainDataFile), writable: false);
            onDisk = NrbfReader.ReadObject<MainData>(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NrbfFormatException or InvalidDataException)
        {
            // What is there now is no save to keep anything of; this game's record replaces it.
            return;
        }
        if (onDisk == null || Math.Min(onDisk.currentLevel, MaxLevel) <= _mainData.currentLevel) return;
        Debug.Log($"The save holds level {onDisk.currentLevel + 1}, further than this game's level {_mainData.currentLevel + 1} (another game saved it); the further level is kept");
        _mainData.currentLevel = Math.Min(onDisk.currentLevel, MaxLevel);
    }

    bool TryWrite(string path, MemoryStream buffer, ref string? failed)
    {
        try
        {
            // Temporary file, flush to disk, rename over the old one: a crash leaves the old save or the new.
            Storage.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string what = $"'{path}': {e.Message}";
            failed = failed == null ? what : failed + "; " + what;
            // The player is told the file's name and the system's reason, without the folder's long path.
            saveFailure ??= e.Message.Replace(Path.GetFullPath(path), Path.GetFileName(path), StringComparison.Ordinal);
            return false;
        }
    }

    /// <summary>The progress reset of the options: every number back to 0, every character but the first locked.</summary>
    public void ResetMainData()
    {
        _mainData.currentCharacter = 0;
        _mainData.currentLevel = 0;
        _levelSetByPlayer = true;
        _mainData.coins = 0;
        _mainData.progress = 0;
        _mainData.cobs = 0;
        for (int i = 1; i < listCharacterData.Count; i++) listCharacterData[i].unlocked = false;
        SaveMainData();
        SaveCharacterData();
    }

    // ---- getters ----

    public MainData getMainData() => _mainData;

    /// <summary>The stored record, or a placeholder with index −1 (not added) for a position with no character.</summary>
    public CharacterData getCharacterData(int _charIndex)
    {
        if (_charIndex >= 0 && _charIndex < listCharacterData.Count) return listCharacterData[_charIndex];
        return new CharacterData(-1, false, false, 0);
    }

    public int getCharacterCount() => listCharacterData.Count;

    // ---- progression ----

    /// <summary>Banks a won level: the coins plus ten per enemy, a progress point for each, and the next level.</summary>
    public void WinLevel(int newCoinCount, int enemiesKilled)
    {
        PlayerPrefs.SetInt(PreferenceKeys.Tutorial, 1);
        _mainData.currentLevel = Math.Min(MaxLevel, Saturated(_mainData.currentLevel, 1));
        _mainData.coins = Saturated(_mainData.coins, newCoinCount + 10L * enemiesKilled);
        _mainData.progress = Saturated(_mainData.progress, (long)newCoinCount + enemiesKilled);
        SaveMainData();
        CanBuyChar();
    }

    /// <summary>Raises the menu's notice when some locked, coin-priced character has become affordable.</summary>
    public void CanBuyChar()
    {
        for (int i = 0; i < listCharacterData.Count; i++)
        {
            var c = listCharacterData[i];
            if (!c.unlocked && !c.adUnlock && c.cost <= _mainData.coins) PlayerPrefs.SetInt(PreferenceKeys.CanBuy, 1);
        }
    }

    /// <summary>Unlocks every locked, coin-priced character whose price the cob count reaches.</summary>
    public void CheckForUnlock()
    {
        lastUnlocked = -1;
        for (int i = 0; i < listCharacterData.Count; i++)
        {
            var c = listCharacterData[i];
            if (!c.unlocked && !c.adUnlock && c.cost <= _mainData.cobs)
            {
                c.unlocked = true;
                lastUnlocked = i;
                PlayerPrefs.SetInt(PreferenceKeys.CanBuy, 1);
            }
        }
        SaveCharacterData();
    }

    public int getLastUnlocked() => lastUnlocked;

    /// <summary>
    /// The highest level the record holds: the menu shows the level and the one after it, numbered from 1, so two
    /// below the integer limit. No player gets near it; a save that claims more was edited, and stays here.
    /// </summary>
    public const int MaxLevel = int.MaxValue - 2;

    /// <summary>A sum held at the integer limits instead of wrapping round (a hand-edited save may stand near them).</summary>
    static int Saturated(int value, long add) => (int)Math.Clamp(value + add, int.MinValue, int.MaxValue);

    // ---- the corn meter ----

    /// <summary>What a full corn meter wins: the first locked corn-priced character (the cheapest), or −1 when none is left.</summary>
    public int NextCornMeterReward()
    {
        for (int i = 0; i < listCharacterData.Count; i++)
        {
            var c = listCharacterData[i];
            if (!c.unlocked && !c.adUnlock) return i;
        }
        return -1;
    }

    /// <summary>
    /// A full corn meter: its points leave the saved progress and its reward is given and saved, the next locked
    /// corn-priced character, or <paramref name="bonusCorn"/> corn once every one is owned. Returns the character
    /// unlocked, or −1 for the corn.
    /// </summary>
    public int FillCornMeter(int points, int bonusCorn)
    {
        int next = NextCornMeterReward();
        if (next >= 0)
        {
            listCharacterData[next].unlocked = true;
            lastUnlocked = next;
            // The character is saved before the points are spent: a crash between the two loses no reward.
            SaveCharacterData();
        }
        else _mainData.coins = Saturated(_mainData.coins, bonusCorn);
        _mainData.progress = Math.Max(0, _mainData.progress - points);
        SaveMainData();
        return next;
    }

    public void AddCoins(int coinsToAd)
    {
        _mainData.coins = Saturated(_mainData.coins, coinsToAd);
        SaveMainData();
    }

    public void ResetCurrentLevel()
    {
        _mainData.currentLevel = 0;
        _levelSetByPlayer = true;
        SaveMainData();
    }

    public void SelectFinalLevel()
    {
        _mainData.currentLevel = finalLevel;
        _levelSetByPlayer = true;
        SaveMainData();
    }

    /// <summary>The free unlock: the first locked character in the list, whether bought or won by an ad.</summary>
    public void UnlockCharacterRandom()
    {
        for (int i = 0; i < listCharacterData.Count; i++)
        {
            if (listCharacterData[i].unlocked) continue;
            listCharacterData[i].unlocked = true;
            SaveCharacterData();
            return;
        }
    }

    /// <summary>
    /// Buys a locked character. A purchase the banked coins do not cover is refused, so the coins never go
    /// negative through a purchase.
    /// </summary>
    public void PurchaseCharacter(int _char)
    {
        if (!IsPosition(_char)) return;
        var c = listCharacterData[_char];
        if (c.unlocked || c.cost > _mainData.coins) return;
        c.unlocked = true;
        _mainData.coins -= c.cost;
        SaveCharacterData();
        SaveMainData();
    }

    /// <summary>The rewarded advertisement has paid out: the locked character at that position is unlocked.</summary>
    public void UnlockCharacterReward(int _char)
    {
        if (!IsPosition(_char) || listCharacterData[_char].unlocked) return;
        listCharacterData[_char].unlocked = true;
        SaveCharacterData();
    }

    public void SelectCharacter(int _char)
    {
        if (!IsPosition(_char)) return;
        _mainData.currentCharacter = _char;
        SaveMainData();
    }

    bool IsPosition(int _char) => _char >= 0 && _char < listCharacterData.Count;
}
