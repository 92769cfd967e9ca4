namespace Runnel.Game.Level;

/// <summary>
/// The surface table the level streaming places elements by: entry h is used for height h. With yPositions[h] = h a
/// block of height h has its top at h + 0.5 (height 0 meets the starting ground's top at 0.5) and its coins at h + 1.
/// The automatic levels use heights 0 … 6; a level image may use rows 0 … 9 for the tops of its elements.
/// </summary>
public static class LevelHeights
{
    public static readonly float[] yPositions = [0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f];

    /// <summary>Highest height the automatic generator writes.</summary>
    public const int automaticMaxHeight = 6;
}
