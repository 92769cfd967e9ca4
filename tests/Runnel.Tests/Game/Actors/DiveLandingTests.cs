using Runnel.Game;

namespace Runnel.Tests.Game.Actors;

// The actors' singletons are static fields: these tests run one at a time with the other scene tests.
[Collection("DataControl")]
public class DiveLandingTests
{
    // Ground 0 to 4, a step of 1 from 4 to 6 (its top at 1.28), spikes from 6 to 9, ground again after them. The runner
    // jumps at 3 and dives at the x given: the dive lands on the step and bounces over the spikes, or misses it.
    static readonly (int, int, int)[] StepBeforeSpikes = [(1, 0, 4), (1, 1, 2), (10, 1, 3), (1, 0, 8)];
    const float StepTop = 1.28f;

    static (float landX, float landBottom, ActorStage stage) DiveAt(float diveX)
    {
        var stage = new ActorStage().Level(StepBeforeSpikes).Start();
        var tapX = new[] { 3.0f, diveX };
        int next = 0;
        float landX = float.NaN, landBottom = float.NaN;
        bool wasDiving = false;
        stage.RunTo(12f, p =>
        {
            if (wasDiving && !p.diving && float.IsNaN(landX)) (landX, landBottom) = (p.rb.position.X, p.rb.position.Y - 0.5f);
            wasDiving = p.diving;
            if (next < tapX.Length && p.rb.position.X >= tapX[next]) { next++; return true; }
            return false;
        });
        return (landX, landBottom, stage);
    }

    // A tap acts a physics step (0.1 of run) sooner or later by how the frames (60 Hz) fall on the steps (50 Hz), which
    // moves with the frames the game spends before Play: the dives below stay that far inside the outcome they show
    // (4.5 and 5.8 are on such an edge, their outcome decided by that timing alone).
    [Theory]
    // The dive's x, where it lands: anywhere on the step, up to its last part with the body's middle past the edge
    [InlineData(4.6f)]   // on the step's first half
    [InlineData(5.0f)]
    [InlineData(5.5f)]   // the body's middle 0.3 past the edge: the step ended a unit and a half into the spikes' height
    [InlineData(5.6f)]   // 0.4 past it: still on the step, as the feet's box says
    [InlineData(5.7f)]   // the last dive that lands there: its body's middle 0.4 past the edge however the frames fall
    public void A_dive_that_lands_on_the_step_lands_on_its_top_and_bounces_over_the_spikes(float diveX)
    {
        var (landX, landBottom, stage) = DiveAt(diveX);
        using (stage)
        {
            Assert.InRange(landX, 5f, 6.45f);
            // The feet meet the top, not half a step's fall below it (which had the body touch the spikes beside it).
            Assert.InRange(landBottom, StepTop, StepTop + 0.02f);
            Assert.Equal(DeathCause.None, stage.death);
            Assert.True(stage.x >= 12f && stage.player.isAlive, $"stopped at {stage.x}, {stage.y}");
        }
    }

    [Theory]
    [InlineData(4.2f)]   // too early: the bounce from the step's start comes down in the spikes
    [InlineData(5.9f)]   // too late: the dive misses the step and falls into them
    public void A_dive_off_the_step_still_ends_in_the_spikes(float diveX)
    {
        var (_, _, stage) = DiveAt(diveX);
        using (stage) Assert.Equal(DeathCause.Spikes, stage.death);
    }
}
