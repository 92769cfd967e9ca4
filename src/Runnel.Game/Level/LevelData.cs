// The level and save files name their classes without a namespace, so these records live in the global one.

/// <summary>One element of a level: what it is, how high it stands and how far it reaches to the right.</summary>
[Serializable]
public class LevelData
{
    public int type;
    public int height;
    public int length;

    public LevelData(int _type, int _height, int _length)
    {
        type = _type;
        height = _height;
        length = _length;
    }
}
