namespace Runnel.LevelGen;

/// <summary>
/// Draws the first level, the one that hosts the tutorial. Positions are world x; the image begins where the level
/// begins (the game's levelStartAt), so the drawing shifts left by that amount.
/// Layout, for a level that begins at x = 0:
/// flat ground of height 0 from the start, the jump lesson at about x = 8 and a gap of 2 at x = 10 … 12 to jump;
/// ground to x = 22 with the bounce lesson at about x = 20 and a spike pit of 2 at x = 22 … 24 that the bounce clears;
/// flat ground of height 0 from x = 24 to x = 51 for the enemy lesson at about x = 34 and the still tutorial enemy at
/// x = 41; then an easy stretch of height 1 and 2 with one enemy and one spring before the goal.
/// </summary>
public static class TutorialLevelImage
{
    public const int imageHeight = 4;

    public static LevelCanvas Draw(int levelStartAt = 0)
    {
        const int width = 92;
        // The jump lesson's ground must still begin the image.
        ArgumentOutOfRangeException.ThrowIfNegative(levelStartAt);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(levelStartAt, 9);
        var canvas = new LevelCanvas(width - levelStartAt, imageHeight);
        int s = levelStartAt;

        canvas.Ground(0, 10 - s, 0);       // start … 10: the jump lesson
        // 10 … 12: the first gap
        canvas.Ground(12 - s, 10, 0);      // 12 … 22: the bounce lesson
        canvas.Spikes(22 - s, 2, 0);       // 22 … 24: spikes the bounce clears
        canvas.Ground(24 - s, 27, 0);      // 24 … 51: the enemy lesson and the tutorial enemy
        // 51 … 53: a gap up onto the easy stretch
        canvas.Ground(53 - s, 6, 1);       // 53 … 59
        // 59 … 60: a small gap
        canvas.Ground(60 - s, 3, 1);       // 60 … 63
        canvas.Enemy(63 - s, 1);           // 63 … 64: an enemy to stomp
        canvas.Ground(64 - s, 3, 1);       // 64 … 67
        canvas.Ground(67 - s, 3, 2);       // 67 … 70: one step up
        canvas.Ground(70 - s, 4, 1);       // 70 … 74: and down
        canvas.Spring(74 - s, 1);          // 74 … 75: a spring over
        // 75 … 80: a wide gap
        canvas.Ground(80 - s, width - 80, 1); // 80 … 92: the run to the goal, at the goal's own height
        return canvas;
    }
}
