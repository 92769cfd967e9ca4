using Runnel.Engine;
using Runnel.Game.Autoplay;

namespace Runnel.Tests.Game;

/// <summary>
/// Garbage made by the game during play, measured frame by frame on the composed scene with the bytes the test's
/// thread allocated (the headless host runs every frame on it). Attempts are measured after others have warmed the
/// code and the scene's objects; the quietest of a few is kept, so a one-off of the runtime cannot fail the test.
/// </summary>
public sealed class PlayAllocationTests
{
    /// <summary>What one attempt allocated: in all, in how many frames, and the most in one frame.</summary>
    sealed class Tally
    {
        public long bytes, largest;
        public int allocatingFrames, frames;
        public readonly List<string> where = new();

        public void Step(HeadlessHost host)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (made == 0) return;
            where.Add($"frame {frames}: {made}");
            bytes += made;
            allocatingFrames++;
            largest = Math.Max(largest, made);
        }
    }

    [Fact]
    public void The_main_menu_allocates_nothing()
    {
        using var rig = new GameRig(tutorialDone: true);
        rig.host.RunFrames(120);
        Assert.Equal(0, Allocations.Steady(() => rig.host.RunFrames(300)));
    }

    [Fact]
    public void The_character_select_and_its_focus_walk_allocate_nothing()
    {
        using var rig = new GameRig(tutorialDone: true);
        rig.Press("MainMenu/Characters");
        Assert.True(rig.ui.panelCharSelect.activeSelf);
        // The focus walks the grid back and forth as a keyboard player's would, a key every few frames.
        Key[] walk = [Key.Right, Key.Right, Key.Down, Key.Down, Key.Left, Key.Up, Key.Down, Key.Right, Key.Up, Key.Left];
        int step = 0;
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 4 == 0) rig.host.Press(rig.host.frame, walk[step++ % walk.Length]);
                rig.host.Step();
            }
        }
        Walk(120);
        Assert.NotNull(rig.scene.ui.focused);
        Assert.Equal(0, Allocations.Steady(() => Walk(300)));
        Assert.True(rig.ui.panelCharSelect.activeSelf);
    }

    [Fact]
    public void Running_dying_and_the_reset_allocate_nothing_but_the_deaths_restart()
    {
        using var rig = new GameRig(tutorialDone: true);
        var play = rig.ScreenPositionOf("MainMenu/Play");

        // One attempt without taps: it runs into the first gap, dies, fades out and comes back to the main menu.
        (Tally tally, int running, int dying, int fading) Attempt()
        {
            var tally = new Tally();
            int running = 0, dying = 0, fading = 0;
            bool died = false;
            rig.host.Tap(rig.host.frame, play);
            while (!(died && rig.OnMainMenu()))
            {
                Assert.True(tally.frames < 2000, "the attempt never came back to the main menu");
                tally.Step(rig.host);
                if (rig.player.isAlive) running++;
                else if (running > 0)
                {
                    died = true;
                    if (rig.ui.panelFade.activeInHierarchy) fading++;
                    else dying++;
                }
            }
            return (tally, running, dying, fading);
        }

        // Each attempt takes the corn before the first gap, and each copy of the pick-up effect's pool makes a little
        // garbage the first time it is shown: the warm-up goes once round that pool.
        for (int i = 0; i < Runnel.Game.Composition.GameTuning.effectCoinPoolSize + 2; i++) Attempt();
        var attempts = Enumerable.Range(0, 3).Select(_ => Attempt()).ToList();
        var quietest = attempts.MinBy(a => a.tally.bytes);

        Assert.All(attempts, a =>
        {
            Assert.True(a.running > 30, $"ran only {a.running} frames");
            Assert.True(a.dying > 10, $"lay dead only {a.dying} frames");
            Assert.True(a.fading > 10, $"faded only {a.fading} frames");
        });
        // An attempt's garbage is made twice, never per frame: the routine that waits a second before the reset, at
        // the death, and a few bytes on the first frame after the reset.
        Assert.True(quietest.tally.allocatingFrames <= 2,
            $"{quietest.tally.allocatingFrames} of {quietest.tally.frames} frames allocated ({quietest.tally.bytes} bytes): {string.Join(", ", quietest.tally.where)}");
        Assert.InRange(quietest.tally.bytes, 0, 128);
    }

    [Fact]
    public void A_won_run_allocates_only_at_its_stomps_and_the_goal()
    {
        var found = AutoplayBot.PlayLevel(RepoPaths.Assets, 0);
        Assert.True(found.won, "the bot found no way through level 1");

        using var session = new PlaySession(RepoPaths.Assets);
        var tapX = new List<float>();
        var results = new List<(Tally run, Tally restart, int enemies)>();
        for (int attempt = 0; attempt < 4; attempt++)
        {
            session.SetUpLevel(0);
            int runStart = PressPlay(session);
            int RunFrame() => session.host.frame - runStart;
            // The first attempt, on a fresh scene, replays the bot's frames exactly and notes where each tap fell;
            // the scene's physics carry a little state across a reset, so later attempts tap at those places.
            var run = new Tally();
            int next = 0;
            while (!session.parts.ui.btnRestart.activeInHierarchy)
            {
                Assert.False(session.parts.deadPlayer.gameObject.activeSelf, $"attempt {attempt} was lost at run frame {RunFrame()}");
                Assert.True(run.frames < 3000, "the win panel never offered the restart");
                float x = session.parts.player.transform.position.X;
                if (attempt == 0)
                {
                    if (next < found.taps.Count && found.taps[next] == RunFrame())
                    {
                        tapX.Add(x);
                        next++;
                        session.host.Press(session.host.frame, Key.A);
                    }
                }
                else if (next < tapX.Count && x >= tapX[next])
                {
                    next++;
                    session.host.Press(session.host.frame, Key.A);
                }
                run.Step(session.host);
            }
            Assert.NotEqual(0, session.parts.dataControl.getMainData().currentLevel);
            int enemies = session.parts.ui.enemyKilled;

            var restart = new Tally();
            var button = session.parts.ui.btnRestart.GetComponent<RectTransform>()!;
            session.host.Tap(session.host.frame, session.scene.ui.CanvasToScreen(button.worldRect.center));
            do
            {
                Assert.True(restart.frames < 600, "the restart never came back to the main menu");
                restart.Step(session.host);
            }
            while (!session.pilot.onMainMenu);
            if (attempt > 0) results.Add((run, restart, enemies));
        }

        var quietest = results.MinBy(r => r.run.bytes);
        // The goal banks the win in the save file and the win tally pauses once before the restart: nothing else in
        // the run allocates, the stomps' flashes included.
        Assert.True(quietest.enemies > 0, "the run stomped nothing, so its flashes were not measured");
        Assert.True(quietest.run.allocatingFrames <= 2,
            $"{quietest.run.allocatingFrames} of {quietest.run.frames} frames allocated ({quietest.run.bytes} bytes, {quietest.enemies} stomps): {string.Join(", ", quietest.run.where)}");
        Assert.True(quietest.run.largest <= 16 * 1024, $"one frame allocated {quietest.run.largest} bytes");
        Assert.True(quietest.run.bytes - quietest.run.largest <= 64,
            $"{quietest.run.bytes - quietest.run.largest} bytes outside the goal's frame");
        // Setting the next level up reads its file once.
        Assert.True(quietest.restart.bytes <= 64 * 1024, $"the restart allocated {quietest.restart.bytes} bytes");
    }

    /// <summary>Presses the main menu's Play as a player would; returns the frame the character came alive on.</summary>
    static int PressPlay(PlaySession session)
    {
        var button = session.parts.ui.panelMainMenu.transform.Find("Play")!.gameObject.GetComponent<RectTransform>()!;
        session.host.Tap(session.host.frame, session.scene.ui.CanvasToScreen(button.worldRect.center));
        Assert.True(session.host.RunUntil(() => session.parts.player.isAlive, 10), "the run did not start");
        return session.host.frame;
    }
}
