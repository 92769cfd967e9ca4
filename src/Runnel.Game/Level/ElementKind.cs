namespace Runnel.Game.Level;

/// <summary>What a level element is, as the streaming places it.</summary>
public enum ElementKind
{
    /// <summary>Open water: nothing is placed, the runner must jump it.</summary>
    Gap,
    /// <summary>A ground block of the element's height and length, with corn on it.</summary>
    Ground,
    /// <summary>A spike row on a floor one height lower than the element's.</summary>
    Spikes,
    /// <summary>An enemy on a one-unit block of the element's height.</summary>
    Enemy,
    /// <summary>A spring on a unit of ground half a unit lower than a block of that height.</summary>
    Spring,
    /// <summary>A code the game has no piece for: the element only takes up its length.</summary>
    Nothing,
}

/// <summary>
/// The element codes of the level files, which store a kind as an integer in ranges: 0 a gap, 1-9 ground, 10-19
/// spikes, 20-29 an enemy, 30 a spring. The tools write the first code of each range (and the image conversion 2 for
/// ground that does not reach the image's bottom row); the game reads every code of a range alike, any other code
/// below 10 as ground and any code above 30 as nothing.
/// </summary>
public static class ElementCode
{
    public const int Gap = 0;
    public const int Ground = 1;
    /// <summary>Ground drawn in a level image that does not reach its bottom row; placed as any ground.</summary>
    public const int GroundOpenBelow = 2;
    public const int Spikes = 10;
    public const int Enemy = 20;
    public const int Spring = 30;

    /// <summary>The kind the game places for a code.</summary>
    public static ElementKind KindOf(int code) => code switch
    {
        Gap => ElementKind.Gap,
        < Spikes => ElementKind.Ground,
        < Enemy => ElementKind.Spikes,
        < Spring => ElementKind.Enemy,
        Spring => ElementKind.Spring,
        _ => ElementKind.Nothing,
    };

    /// <summary>The kind the game places for this element.</summary>
    public static ElementKind Kind(this LevelData e) => KindOf(e.type);
}
