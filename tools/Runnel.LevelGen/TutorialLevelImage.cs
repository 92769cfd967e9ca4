using Runnel.Game.Composition;

namespace Runnel.LevelGen;

/// <summary>
/// Draws the first level, the one that hosts the tutorial. Positions are world x; the image begins where the level
/// begins (the game's levelStartAt, after the run-up), so the drawing shifts left by that amount.
/// Layout, with the lesson zones of the game's tuning (tutorialZoneX):
/// flat ground of height 0 to x = 11 with the jump lesson at 10.5, and a gap of 2 at x = 11 … 13 that its jump clears;
/// ground to x = 23 and a spike pit of 2 at x = 23 … 25 that the player jumps; the bounce lesson at 26.5, past the
/// spikes; flat ground of height 0 from x = 25 to x = 52 for the enemy lesson at 38 and the still enemy at 41.6; then an
/// easy stretch of height 1 and 2 with one enemy and one spring before the goal.
/// </summary>
public static class TutorialLevelImage
{
    public const int imageHeight = 4;

    /// <summary>The largest level start the drawing allows: the jump lesson's ground must still begin the image.</summary>
    public const int maxLevelStartAt = 10;

    public static LevelCanvas Draw(int levelStartAt = GameTuning.levelStartAt)
    {
        const int width = 93;
        ArgumentOutOfRangeException.ThrowIfNegative(levelStartAt);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(levelStartAt, maxLevelStartAt);
        var canvas = new LevelCanvas(width - levelStartAt, imageHeight);
        int s = levelStartAt;

        canvas.Ground(0, 11 - s, 0);       // start … 11: the jump lesson
        // 11 … 13: the first gap
        canvas.Ground(13 - s, 10, 0);      // 13 … 23
        canvas.Spikes(23 - s, 2, 0);       // 23 … 25: spikes to jump
        canvas.Ground(25 - s, 27, 0);      // 25 … 52: the bounce lesson, the enemy lesson and the tutorial enemy
        // 52 … 54: a gap up onto the easy stretch
        canvas.Ground(54 - s, 6, 1);       // 54 … 60
        // 60 … 61: a small gap
        canvas.Ground(61 - s, 3, 1);       // 61 … 64
        canvas.Enemy(64 - s, 1);           // 64 … 65: an enemy to stomp
        canvas.Ground(65 - s, 3, 1);       // 65 … 68
        canvas.Ground(68 - s, 3, 2);       // 68 … 71: one step up
        canvas.Ground(71 - s, 4, 1);       // 71 … 75: and down
        canvas.Spring(75 - s, 1);          // 75 … 76: a spring over
        // 76 … 81: a wide gap
        canvas.Ground(81 - s, width - 81, 1); // 81 … 93: the run to the goal, at the goal's own height
        return canvas;
    }
}
