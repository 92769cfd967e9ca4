using Runnel.Game;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.Game.Actors;

// The actors' singletons are static fields: these tests run one at a time with the other scene tests.
[Collection("DataControl")]
public class JumpClearanceTests
{
    static (int, int, int)[] Elements(string s) =>
        s.Split(' ').Select(e => e.Split(',').Select(int.Parse).ToArray()).Select(p => (p[0], p[1], p[2])).ToArray();

    [Theory]
    // elements as type,height,length from x = 0; the x at which each tap is made; the x to reach alive
    [InlineData("1,0,3 0,0,3 1,0,1 0,0,1 1,3,4", "2.4 5.4", 11f)]            // single unit over a gap, gap 1, rise 3
    [InlineData("1,0,3 0,0,3 1,0,3 1,4,4", "2.6 6.4", 12f)]                  // wall of 4 after 3 units reached over a gap
    [InlineData("1,0,4 1,1,3 30,1,1 0,1,5 1,0,1 0,0,1 1,3,3", "1.0 11.2", 17f)] // spring, gap 5, single unit, gap 1, rise 3
    [InlineData("1,0,6 1,4,4", "3.4", 9f)]                                   // rise of 4 after running ground
    [InlineData("1,0,4 0,0,1 1,3,4", "3.5", 8f)]                             // rise of 3 after a gap of 1
    [InlineData("1,0,4 0,0,2 1,2,4", "3.6", 9f)]                             // rise of 2 after a gap of 2
    [InlineData("1,0,4 0,0,3 1,1,4", "3.7", 10f)]                            // rise of 1 after a gap of 3
    [InlineData("1,0,2 1,1,3 10,3,3 1,2,4", "1.2 3.8", 11f)]                 // spike pit 3 wide standing 2 above: the dive lands
                                                                             // short of the pit's floor and bounces over it all
                                                                             // (one at 4.0 lands against the floor's face, and
                                                                             // lives or not by how the frames fall on the steps)
    [InlineData("1,0,4 0,0,2 1,0,1 0,0,2 1,0,1 0,0,2 1,0,4", "2.0 5.2 8.6", 13f)] // single units between gaps
    public void The_hardest_shapes_are_cleared_with_the_games_own_jump(string level, string taps, float endX)
    {
        using var stage = new ActorStage().Level(Elements(level)).Start();
        var tapX = taps.Split(' ').Select(float.Parse).ToArray();
        int next = 0;
        stage.RunTo(endX, p =>
        {
            if (next < tapX.Length && p.rb.position.X >= tapX[next]) { next++; return true; }
            return false;
        });

        Assert.Equal(tapX.Length, next);
        Assert.Equal(DeathCause.None, stage.death);
        Assert.True(stage.x >= endX, $"stopped at {stage.x}, {stage.y}");
        Assert.True(stage.player.isAlive);
    }

    [Theory]
    // Without its taps each shape is lost, so the table above proves the jump and not an easy level; the game says how.
    [InlineData("1,0,3 0,0,3 1,0,1 0,0,1 1,3,4", "2.4", 11f, DeathCause.Wall)]   // no jump from the single unit: into the rise
    [InlineData("1,0,3 0,0,3 1,0,3 1,4,4", "2.6", 12f, DeathCause.Wall)]         // no jump at the wall of 4
    [InlineData("1,0,6 1,4,4", "1.0", 9f, DeathCause.Wall)]   // a jump too early comes down before the wall
    [InlineData("1,0,6 1,4,4", "4.6", 9f, DeathCause.Wall)]   // and one too late has not risen enough
    public void The_same_shapes_kill_without_the_right_taps(string level, string taps, float endX, DeathCause cause)
    {
        using var stage = new ActorStage().Level(Elements(level)).Start();
        var tapX = taps.Split(' ').Select(float.Parse).ToArray();
        int next = 0;
        stage.RunTo(endX, p =>
        {
            if (next < tapX.Length && p.rb.position.X >= tapX[next]) { next++; return true; }
            return false;
        }, maxFrames: 300);
        Assert.Equal(cause, stage.death);
        Assert.False(stage.player.isAlive);
    }

    [Fact]
    public void A_jump_is_snappy_and_rises_four_heights()
    {
        using var stage = new ActorStage().Level((Ground, 0, 30)).Start();
        stage.host.RunFrames(20);
        float rest = stage.y;
        stage.player.Jump();
        float top = rest;
        int apexFrame = 0;
        for (int f = 1; f <= 60; f++)
        {
            stage.host.Step();
            if (stage.y > top) { top = stage.y; apexFrame = f; }
        }
        float apexSeconds = apexFrame / 60f;
        Assert.InRange(apexSeconds, 0.35f, 0.45f);
        Assert.InRange(top - rest, 3.9f, 4.3f);
        Assert.InRange(rest - 0.5f, 0.27f, 0.29f);   // the feet stand on the collider's top
    }
}
