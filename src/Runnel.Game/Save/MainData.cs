/// <summary>The player's progress, saved as the main data file.</summary>
[Serializable]
public class MainData
{
    public int currentCharacter;
    /// <summary>
    /// Counted from zero: the screens show currentLevel + 1, so 0 reads as level 1.
    /// </summary>
    public int currentLevel;
    public int coins;
    /// <summary>
    /// Percent of the corn meter: 25 uncovers a quarter of its width.
    /// </summary>
    public int progress;
    public int cobs;

    public MainData(int _currentCharacter, int _currentLevel, int _coins, int _progress, int _playerLevel)
    {
        currentCharacter = _currentCharacter;
        currentLevel = _currentLevel;
        coins = _coins;
        progress = _progress;
        cobs = _playerLevel;
    }
}
