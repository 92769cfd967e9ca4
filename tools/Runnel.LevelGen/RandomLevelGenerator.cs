namespace Runnel.LevelGen;

/// <summary>
/// The data of a single-level generator. Nothing uses it: the automatic generator of <see cref="LevelGenerator"/>
/// makes every level, and <see cref="GenerateLevel"/> deliberately does nothing.
/// </summary>
public class RandomLevelGenerator
{
    private float hardnessValue = 0f;
    private int levelLength = 70;
    private List<LevelData> listLevelData = new();

    /// <summary>Kept without behaviour; nothing calls it.</summary>
    public void GenerateLevel()
    {
    }

    /// <summary>The target length, matching the automatic generator's.</summary>
    public int LevelLength => levelLength;

    public float HardnessValue => hardnessValue;

    public IReadOnlyList<LevelData> Levels => listLevelData;
}
