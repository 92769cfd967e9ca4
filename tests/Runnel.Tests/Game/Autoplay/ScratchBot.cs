/*
 * Writes the state of a short run to the test output, up to 60 steps with one key press on the
 * way. It asserts nothing, so only an exception can fail it.
 */
using Runnel.Engine;
using Runnel.Game.Autoplay;
using Xunit.Abstractions;

namespace Runnel.Tests.Game.Autoplay;

[Collection("DataControl")]
public class ScratchBot(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var s = new PlaySession(RepoPaths.Assets);
        s.SetUpLevel(1);
        output.WriteLine($"set up: pos={s.parts.player.transform.position} rb={s.parts.player.rb.position}");
        s.host.RunFrames(5);
        output.WriteLine($"5 frames idle: pos={s.parts.player.transform.position}");
        s.PressPlay();
        for (int f = 0; f < 60; f++)
        {
            // The press is entered for the host's current frame, so it has to come before the
            // step.
            if (f == 5) s.host.Press(s.host.frame, Key.A);
            s.host.Step();
            var p = s.parts.player;
            output.WriteLine($"f={s.runFrame} pos=({p.rb.position.X:0.00},{p.rb.position.Y:0.00}) v=({p.rb.velocity.X:0.0},{p.rb.velocity.Y:0.0}) g={p.groundCheck} j={p.jumping} sj={p.startJump} fall={p.falling} alive={p.isAlive} lost={s.lost}");
            // The line for the losing frame is already written when the loop ends.
            if (s.lost) break;
        }
        foreach (var l in s.host.logLines) output.WriteLine("log: " + l);
    }
}
