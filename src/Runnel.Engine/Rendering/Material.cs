using System.Collections.Concurrent;

namespace Runnel.Engine;

/// <summary>
/// Named float and colour properties that reach the sprite shader. The two the flash shader reads,
/// "_FlashAmount" and "_FlashColor", are kept in fields of their own so the draw list reads them for free.
/// </summary>
public sealed class Material
{
    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    static int nextId;

    /// <summary>A number for a property name, the same for the whole process; cheaper than the name per frame.</summary>
    public static int PropertyToID(string name) => ids.GetOrAdd(name, static _ => Interlocked.Increment(ref nextId));

    public static readonly int FlashAmountID = PropertyToID("_FlashAmount");
    public static readonly int FlashColorID = PropertyToID("_FlashColor");

    // A handful of properties at most: linear search over small arrays beats a dictionary and never allocates.
    int[] _floatIds = new int[2];
    float[] _floats = new float[2];
    int _floatCount;
    int[] _colorIds = new int[2];
    Color[] _colors = new Color[2];
    int _colorCount;

    public string name;

    /// <summary>The current "_FlashAmount": how far the sprite is mixed toward <see cref="flashColor"/>.</summary>
    public float flashAmount { get; private set; }
    /// <summary>The current "_FlashColor".</summary>
    public Color flashColor { get; private set; } = Color.white;

    public Material(string name = "Sprite")
    {
        this.name = name;
    }

    /// <summary>A copy with the same property values, sharing nothing with the original.</summary>
    public Material(Material source)
    {
        name = source.name;
        _floatIds = (int[])source._floatIds.Clone();
        _floats = (float[])source._floats.Clone();
        _floatCount = source._floatCount;
        _colorIds = (int[])source._colorIds.Clone();
        _colors = (Color[])source._colors.Clone();
        _colorCount = source._colorCount;
        flashAmount = source.flashAmount;
        flashColor = source.flashColor;
    }

    /// <summary>The sprite material: the flash off, its colour white.</summary>
    public static Material CreateSpriteDefault()
    {
        var m = new Material("Sprite");
        m.SetFloat(FlashAmountID, 0f);
        m.SetColor(FlashColorID, Color.white);
        return m;
    }

    public void SetFloat(string property, float value) => SetFloat(PropertyToID(property), value);
    public float GetFloat(string property) => GetFloat(PropertyToID(property));
    public void SetColor(string property, Color value) => SetColor(PropertyToID(property), value);
    public Color GetColor(string property) => GetColor(PropertyToID(property));
    public bool HasProperty(string property) => HasProperty(PropertyToID(property));

    public void SetFloat(int id, float value)
    {
        if (id == FlashAmountID) flashAmount = value;
        // The slot first: making room replaces the array.
        int i = Slot(ref _floatIds, ref _floats, ref _floatCount, id);
        _floats[i] = value;
    }

    /// <summary>Where the property's value lives, making room for it the first time it is set.</summary>
    static int Slot<T>(ref int[] ids, ref T[] values, ref int count, int id)
    {
        int i = Array.IndexOf(ids, id, 0, count);
        if (i >= 0) return i;
        if (count == ids.Length)
        {
            Array.Resize(ref ids, count * 2);
            Array.Resize(ref values, count * 2);
        }
        ids[count] = id;
        return count++;
    }

    /// <summary>The property's value; 0 when it was never set.</summary>
    public float GetFloat(int id)
    {
        int i = Array.IndexOf(_floatIds, id, 0, _floatCount);
        return i < 0 ? 0f : _floats[i];
    }

    public void SetColor(int id, Color value)
    {
        if (id == FlashColorID) flashColor = value;
        int i = Slot(ref _colorIds, ref _colors, ref _colorCount, id);
        _colors[i] = value;
    }

    /// <summary>The property's value; clear (all zero) when it was never set, but for "_FlashColor", white by default.</summary>
    public Color GetColor(int id)
    {
        int i = Array.IndexOf(_colorIds, id, 0, _colorCount);
        if (i >= 0) return _colors[i];
        return id == FlashColorID ? flashColor : Color.clear;
    }

    /// <summary>True when the property was given a value, as a float or as a colour.</summary>
    public bool HasProperty(int id) =>
        Array.IndexOf(_floatIds, id, 0, _floatCount) >= 0 || Array.IndexOf(_colorIds, id, 0, _colorCount) >= 0;

    public override string ToString() => $"Material '{name}'";
}
