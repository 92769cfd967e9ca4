using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Xunit.Abstractions;

namespace Runnel.Tests.Game.UI;

/// <summary>
/// A lesson's forced move (the jump, the dive and its bounce, the jump onto the still enemy) must end well from every
/// state the runner can meet the lesson's zone in. The player's taps in the seconds before each zone are swept, one
/// tap on every frame of the range and pairs of taps, and after the lesson closes nothing is tapped until the forced
/// move has come down: a death in that time is the lesson's fault. Each lesson is swept by a test class of its own,
/// on a game of its own, so that the three sweeps run side by side.
/// </summary>
public abstract class TutorialSweepTests(ITestOutputHelper output) : IDisposable
{
    protected readonly ITestOutputHelper output = output;
    const float FrameTime = PlaySession.FrameTime;
    readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        foreach (var d in _owned) d.Dispose();
    }

    protected enum End { DiedBefore, NotReached, Landed, DiedInForcedMove }

    protected sealed record Outcome(End end, string arrival, int zoneStep, int closeStep);

    /// <summary>A new player's game on level 1, played again and again from its own set-up.</summary>
    protected sealed class Lessons
    {
        public readonly GameRig rig;
        /// <summary>A lesson panel is tapped this long after it opens, past its quarter second of deafness.</summary>
        readonly int _panelFrames = (int)MathF.Ceiling(AutoPilot.LessonPressSeconds / FrameTime);

        public Lessons(List<IDisposable> owned)
        {
            var save = new SaveFiles(new MainData(0, 0, 0, 0, 0));
            owned.Add(save);
            rig = new GameRig(dataPath: save.dir, frameTime: FrameTime);
            owned.Add(rig);
        }

        /// <summary>
        /// Plays a first-time attempt with taps on the given steps of its run (the attempt's own clock, which stands
        /// still while a lesson is open) until the lesson <paramref name="lesson"/> (0 jump, 1 bounce, 2 enemy) has
        /// closed, then without taps until its forced move has come down or killed. Each lesson panel is tapped a
        /// fixed time after it opens. The game is then set up again by its own flow.
        /// </summary>
        public Outcome Play(IReadOnlyList<int> taps, int lesson)
        {
            var coins = rig.parts.coinControl;
            var player = rig.player;
            rig.scene.preferences.DeleteKey(PreferenceKeys.Tutorial);
            rig.parts.sceneControl.ResetGame();
            Assert.True(rig.host.RunUntil(rig.OnMainMenu, 600), "the menu did not come back");
            rig.Press("MainMenu/Play");
            Assert.True(rig.host.RunUntil(() => coins.attemptSteps > 0, 30), "the run did not start");
            int next = 0, opened = 0, openFrames = 0, zoneStep = -1, closeStep = -1, grounded = 0;
            string arrival = "";
            bool frozen = false, tapsOn = true;
            var result = new Outcome(End.NotReached, "", -1, -1);
            for (int f = 0; f < 3000; f++)
            {
                int step = coins.attemptSteps;
                while (next < taps.Count && taps[next] < step) next++;
                if (tapsOn && !frozen && next < taps.Count && taps[next] == step) rig.host.Press(rig.host.frame, Key.A);
                if (frozen && ++openFrames == _panelFrames) rig.host.Tap(rig.host.frame);
                rig.host.Step();
                bool nowFrozen = rig.scene.time.timeScale == 0f;
                if (nowFrozen && !frozen)
                {
                    openFrames = 0;
                    if (opened == lesson)
                    {
                        zoneStep = coins.attemptSteps;
                        arrival = player.groundCheck && !player.jumping ? "ground"
                            : player.diving ? "diving" : player.storedVelocity.Y > 0f ? "rising" : "falling";
                    }
                    opened++;
                }
                if (!nowFrozen && frozen && opened == lesson + 1)
                {
                    closeStep = coins.attemptSteps;
                    tapsOn = false;
                }
                frozen = nowFrozen;
                if (!player.isAlive)
                {
                    result = new Outcome(closeStep >= 0 ? End.DiedInForcedMove : End.DiedBefore, arrival, zoneStep, closeStep);
                    break;
                }
                if (closeStep >= 0)
                {
                    // Down again and running: the forced move (with a dive's bounce) is over.
                    grounded = player.groundCheck && !player.jumping && !player.diving ? grounded + 1 : 0;
                    if (grounded >= 10 || coins.attemptSteps - closeStep > 200)
                    {
                        result = new Outcome(End.Landed, arrival, zoneStep, closeStep);
                        break;
                    }
                }
            }
            // A death sets the next attempt up through the game's own fade; a living run is simply set up again.
            if (!player.isAlive)
                Assert.True(rig.host.RunUntil(() => coins.attemptSteps == 0 && rig.OnMainMenu(), 900), $"the game did not set up again after a death: steps {coins.attemptSteps} menu {rig.OnMainMenu()} fade {rig.ui.panelFade.activeSelf} ts {rig.scene.time.timeScale} paused {rig.scene.paused} x {player.transform.position.X} dead {rig.parts.deadPlayer.transform.position}");
            return result;
        }
    }

    /// <summary>Taps before a zone: one on every frame of the range, and pairs a few frames apart from every other frame.</summary>
    protected static IEnumerable<int[]> Sweep(int from, int to)
    {
        for (int f = from; f < to; f++) yield return [f];
        foreach (int gap in new[] { 3, 8, 15, 25 })
            for (int f = from; f + gap < to; f += 2) yield return [f, f + gap];
    }

    protected static List<string> Check(Lessons game, int lesson, IReadOnlyList<int> prefix, int from, int to, Dictionary<string, int> arrivals)
    {
        var faults = new List<string>();
        foreach (var taps in Sweep(from, to))
        {
            var plan = prefix.Concat(taps).ToList();
            var o = game.Play(plan, lesson);
            if (o.end is End.Landed or End.DiedInForcedMove) arrivals[o.arrival] = arrivals.GetValueOrDefault(o.arrival) + 1;
            if (o.end == End.DiedInForcedMove)
                faults.Add($"lesson {lesson}: taps [{string.Join(", ", plan)}] met the zone at run frame {o.zoneStep} {o.arrival}; the forced move killed");
        }
        return faults;
    }

    /// <summary>A game on level 1 and its first lesson played without a tap, which every sweep starts from.</summary>
    protected (Lessons game, Outcome plain) Start()
    {
        var game = new Lessons(_owned);
        var plain = game.Play([], 0);
        Assert.Equal(End.Landed, plain.end);
        return (game, plain);
    }

    protected static void NoFaults(List<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} deaths in a forced move:{Environment.NewLine}" + string.Join(Environment.NewLine, faults.Take(25)));
}

public sealed class TutorialJumpSweepTests(ITestOutputHelper output) : TutorialSweepTests(output)
{
    [Fact]
    public void The_jump_lesson_s_forced_jump_clears_the_gap_from_any_state_the_runner_meets_its_zone_in()
    {
        // Input is off until the jump lesson, so the taps before it change nothing; its jump must clear the gap.
        var (game, plain) = Start();
        var arrivals = new Dictionary<string, int>();
        var faults = Check(game, 0, [], Math.Max(0, plain.zoneStep - 60), plain.zoneStep, arrivals);
        output.WriteLine($"jump lesson met: {string.Join(", ", arrivals)}");
        NoFaults(faults);
    }
}

public sealed class TutorialBounceSweepTests(ITestOutputHelper output) : TutorialSweepTests(output)
{
    [Fact]
    public void The_bounce_lesson_s_forced_dive_never_kills_from_any_state_the_runner_meets_its_zone_in()
    {
        // The player jumps the spikes before the bounce lesson, in any way, on any frame.
        var (game, plain) = Start();
        var arrivals = new Dictionary<string, int>();
        var faults = Check(game, 1, [], plain.closeStep, plain.closeStep + 140, arrivals);
        Assert.True(arrivals.Count >= 2, "the bounce lesson was met in too few ways: " + string.Join(", ", arrivals));
        output.WriteLine($"bounce lesson met: {string.Join(", ", arrivals)}");
        NoFaults(faults);
    }
}

public sealed class TutorialEnemySweepTests(ITestOutputHelper output) : TutorialSweepTests(output)
{
    [Fact]
    public void The_enemy_lesson_s_forced_jump_never_kills_from_any_state_the_runner_meets_its_zone_in()
    {
        // After a way past the bounce lesson, every control is the player's.
        var (game, plain) = Start();
        int[]? through = null;
        int bounceClose = -1;
        for (int f = plain.closeStep; f < plain.closeStep + 140 && through == null; f++)
        {
            var o = game.Play([f], 1);
            if (o.end == End.Landed) (through, bounceClose) = ([f], o.closeStep);
        }
        Assert.NotNull(through);
        var reach = game.Play(through!, 2);
        Assert.True(reach.zoneStep > 0, $"no way reached the enemy lesson: {reach}");
        var arrivals = new Dictionary<string, int>();
        var faults = Check(game, 2, through!, bounceClose + 1, reach.zoneStep, arrivals);
        Assert.True(arrivals.Count >= 3, "the enemy lesson was met in too few ways: " + string.Join(", ", arrivals));
        output.WriteLine($"enemy lesson met: {string.Join(", ", arrivals)}");
        NoFaults(faults);
    }
}
