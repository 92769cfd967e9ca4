/// <summary>One character's unlock state and price, saved in the character data file.</summary>
[Serializable]
public class CharacterData
{
    public int index;
    public bool unlocked;
    public bool adUnlock;
    public int cost;

    public CharacterData(int _index, bool _unlocked, bool _adUnlock, int _cost)
    {
        index = _index;
        unlocked = _unlocked;
        adUnlock = _adUnlock;
        cost = _cost;
    }
}
