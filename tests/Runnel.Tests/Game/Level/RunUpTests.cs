using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Level;

/// <summary>Every shipped level opens with a flat run-up of bare ground: the runner never starts against, under or on a hazard.</summary>
[Collection("LevelSingletons")]
public sealed class RunUpTests
{
    /// <summary>
    /// How far from the runner's start the ground must stay flat and bare: the first element can ask for a jump over a
    /// rise of 4 at its very start, and a jump reaches that height about 2 units of run after taking off (see
    /// jumpVelocity), so with the runner's front that far before it after 1.5 s of running from Play, the first
    /// decision comes no sooner than a player expects.
    /// </summary>
    static readonly float RunUp = GameTuning.playerRadius + 2f + 1.5f * GameTuning.moveSpeed;

    [Fact]
    public void The_levels_begin_after_the_run_up_and_not_much_later()
    {
        Assert.InRange(GameTuning.levelStartAt, RunUp, RunUp + 5f);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    public void Every_shipped_level_starts_on_flat_ground_with_no_hazard_within_the_run_up(int sceneWidth)
    {
        var levels = LevelAsset.LoadFolder(Path.Combine(RepoPaths.Assets, "levels"));
        Assert.True(levels.Length > 100);
        using var rig = new LevelRig(levels, sceneWidth, GameTuning.levelStartAt, ringSize: 40, coinRingSize: 30);
        float S = RunUp;
        // From the runner's back at its start (x 0) to the end of the run-up.
        const float from = -GameTuning.playerRadius;
        var bad = new List<string>();
        for (int i = 0; i < levels.Length; i++)
        {
            rig.level.InitializeObjects();
            rig.level.InitializeLevel(i);
            float covered = from;
            float? top = null;
            foreach (var block in rig.platforms.Where(p => p.activeSelf).Select(p => p.GetComponent<BoxCollider2D>()!.bounds)
                         .Where(b => b.min.X < S && b.max.X > from).OrderBy(b => b.min.X))
            {
                if (block.min.X > covered + 1e-4f) bad.Add($"level {i + 1}: a gap at {covered}");
                covered = Math.Max(covered, block.max.X);
                if (top is { } t && Math.Abs(t - block.max.Y) > 1e-4f) bad.Add($"level {i + 1}: the ground steps from {t} to {block.max.Y} within the run-up");
                top ??= block.max.Y;
            }
            if (covered < S - 1e-4f) bad.Add($"level {i + 1}: the run-up's ground ends at {covered}");
            if (top is { } ground && Math.Abs(ground - (GameTuning.yPositions[0] + GameTuning.surfaceLift)) > 1e-3f) bad.Add($"level {i + 1}: the run-up is at {ground}, not height 0");
            foreach (var hazard in rig.spikes.Concat(rig.enemies).Concat(rig.springs).Where(h => h.activeSelf))
            {
                float x = hazard.transform.position.X;
                if (x < S) bad.Add($"level {i + 1}: {hazard.name} at {x} within the run-up");
            }
        }
        Assert.True(bad.Count == 0, string.Join(Environment.NewLine, bad.Take(20)) + $"{Environment.NewLine}({bad.Count} in all)");
    }
}
