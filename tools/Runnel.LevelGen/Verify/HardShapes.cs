using Runnel.Game.Level;

namespace Runnel.LevelGen.Verify;

/// <summary>
/// The shapes of a level where the jump is at its limit: a wall of 4 or more straight from ground, and a rise over a
/// pit where rise and width together reach 4 (3 after a pit of 1, 2 after 2, 1 after 3), which takes in the
/// hardest the levels hold, a gap of 1 and a rise of 3 from a single unit of ground. Gaps and spike rows are pits;
/// every other element is ground at its height.
/// </summary>
public static class HardShapes
{
    /// <summary>Rise plus pit width at which a shape is at the jump's limit.</summary>
    public const int Limit = 4;

    public static bool IsPit(LevelData e) => e.Kind() is ElementKind.Gap or ElementKind.Spikes;

    public static int Count(IReadOnlyList<LevelData> level)
    {
        int count = 0;
        int? ground = null;
        int pit = 0;
        foreach (var e in level)
        {
            if (IsPit(e))
            {
                pit += e.length;
                continue;
            }
            if (ground is { } from)
            {
                int rise = e.height - from;
                if (rise > 0 && rise + pit >= Limit) count++;
            }
            ground = e.height;
            pit = 0;
        }
        return count;
    }
}
