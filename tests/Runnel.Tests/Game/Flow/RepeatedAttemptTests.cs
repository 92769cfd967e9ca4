using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Tests.Game.UI;
using K = Runnel.Engine.Key;

namespace Runnel.Tests.Game.Flow;

/// <summary>
/// One game plays many attempts in a row, over several levels, with deaths, wins, a pause, the lessons and their
/// reset from the options; each attempt must play exactly as the same attempt does on a game booted for it alone.
/// </summary>
public sealed class RepeatedAttemptTests : IDisposable
{
    const float FrameTime = PlaySession.FrameTime;
    const int MaxRunFrames = 1400;

    readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
    }

    /// <summary>One attempt: its taps (run frames), a pause (run frame and frames held) and what the save held before it.</summary>
    sealed record Attempt(string name, IReadOnlyList<int> taps, int pauseAt = -1, int pauseHold = 0)
    {
        public int level;
        public int? tutorialPref;
        public List<string> frames = new();
        public string outcome = "";
    }

    /// <summary>A frame's poses: the runner's body and drawn place, and every enemy shown, to the bit.</summary>
    static string Pose(GameRig rig)
    {
        var sb = new System.Text.StringBuilder();
        var rb = rig.player.rb.position;
        var t = rig.player.transform.position;
        var v = rig.player.rb.velocity;
        sb.Append(Bits(rb.X)).Append(',').Append(Bits(rb.Y)).Append('|').Append(Bits(t.X)).Append(',').Append(Bits(t.Y))
            .Append("|v").Append(Bits(v.X)).Append(',').Append(Bits(v.Y));
        foreach (var e in rig.parts.levelObjectControl.enemys)
        {
            if (!e.activeInHierarchy) continue;
            var p = e.transform.position;
            sb.Append(';').Append(e.name).Append('@').Append(Bits(p.X)).Append(',').Append(Bits(p.Y));
        }
        return sb.ToString();
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    static string Describe(string pose)
    {
        var parts = pose.Split('|', ';');
        return string.Join(" ", parts.Select(p =>
        {
            var at = p.Split('@');
            var xy = at[^1].Split(',');
            string F(string h) => BitConverter.Int32BitsToSingle(Convert.ToInt32(h, 16)).ToString("R");
            bool velocity = xy[0].StartsWith('v');
            if (velocity) xy[0] = xy[0][1..];
            return (at.Length > 1 ? at[0] + "@" : velocity ? "v" : "") + "(" + F(xy[0]) + ", " + F(xy[1]) + ")";
        }));
    }

    /// <summary>
    /// From a set-up just made, lets the pilot press Play as soon as the menu takes it (after a reset that is later than
    /// after a boot) and the planned taps, pauses if asked, and records every frame of the run until it is won or lost.
    /// </summary>
    static void Play(GameRig rig, AutoPilot pilot, Attempt a)
    {
        pilot.EndRun();
        pilot.Plan(a.taps);
        pilot.holdAtMenu = false;
        int guard = 0;
        while (!pilot.running)
        {
            Assert.True(guard++ < 600, $"{a.name}: the run never started");
            pilot.BeforeFrame();
            if (!pilot.running) rig.host.Step();
        }
        for (int f = 0; f < MaxRunFrames; f++)
        {
            if (f == a.pauseAt) rig.host.Press(rig.host.frame, K.Back);
            if (a.pauseAt >= 0 && f == a.pauseAt + 1 + a.pauseHold) rig.host.Press(rig.host.frame, K.Enter);
            rig.host.Step();
            a.frames.Add(Pose(rig));
            if (pilot.won) { a.outcome = "won"; return; }
            if (pilot.lost) { a.outcome = "lost"; return; }
            pilot.BeforeFrame();
        }
        a.outcome = "running";
    }

    /// <summary>Runs until the game has set the next attempt up and its menu is up (the corn's clock is back at 0).</summary>
    static void UntilNextSetUp(GameRig rig, AutoPilot pilot)
    {
        var coins = rig.parts.coinControl;
        pilot.holdAtMenu = true;
        // A run that stands against a wall is left through the pause panel's menu, as a player would.
        if (rig.player.isAlive && rig.ui.panelGame.activeSelf)
        {
            rig.host.Press(rig.host.frame, K.Back);
            rig.host.RunFrames(2);
            rig.Press("Pause/Box/Menu");
        }
        for (int i = 0; i < 1200; i++)
        {
            pilot.BeforeFrame();
            rig.host.Step();
            if (coins.attemptSteps == 0 && pilot.onMainMenu) return;
        }
        Assert.Fail("the game never set the next attempt up");
    }

    void Note(GameRig rig, Attempt a)
    {
        a.level = rig.mainData.currentLevel;
        a.tutorialPref = rig.scene.preferences.HasKey(PreferenceKeys.Tutorial) ? rig.scene.preferences.GetInt(PreferenceKeys.Tutorial) : null;
    }

    GameRig Boot(int level, int? tutorialPref)
    {
        var save = new SaveFiles(new MainData(0, level, 0, 0, 0));
        _owned.Add(save);
        var rig = new GameRig(dataPath: save.dir, frameTime: FrameTime, boot: false);
        _owned.Add(rig);
        if (tutorialPref is { } v) rig.scene.preferences.SetInt(PreferenceKeys.Tutorial, v);
        rig.Boot();
        return rig;
    }

    [Fact]
    public void Every_attempt_of_a_long_game_plays_like_the_same_attempt_on_a_freshly_booted_game()
    {
        var level1 = AutoplayBot.PlayLevel(RepoPaths.Assets, 0);
        var level2 = AutoplayBot.PlayLevel(RepoPaths.Assets, 1);
        Assert.True(level1.won && level2.won, "the bot found no way through the first levels");

        var attempts = new List<Attempt>();
        var game = Boot(0, null);
        var pilot = new AutoPilot(game.scene, game.parts, FrameTime);
        void Run(Attempt a, bool then = true)
        {
            Note(game, a);
            Play(game, pilot, a);
            attempts.Add(a);
            if (then) UntilNextSetUp(game, pilot);
        }

        Run(new Attempt("lessons", []), then: false);
        // A player who met the lessons before (their last lesson marks them done).
        game.scene.preferences.SetInt(PreferenceKeys.Tutorial, 1);
        UntilNextSetUp(game, pilot);
        Run(new Attempt("level 1, no taps", []));
        Run(new Attempt("level 1, won", level1.taps));
        Run(new Attempt("level 2, paused, no taps", [], pauseAt: 40, pauseHold: 25));
        Run(new Attempt("level 2, paused, the last tap missed", level2.taps.SkipLast(1).ToList(), pauseAt: 30, pauseHold: 10));
        Run(new Attempt("level 2, a tap missed", level2.taps.Skip(1).ToList()));
        Run(new Attempt("level 2, won", level2.taps));
        Run(new Attempt("level 3, no taps", []));
        // Starting over from the options: the lessons again, on level 1.
        Assert.True(game.OnMainMenu());
        game.Press("MainMenu/Options");
        game.Press("Options/Box/ResetTutorial");
        game.Press("ResetConfirm/Box/ConfirmReset");
        UntilNextSetUp(game, pilot);
        Run(new Attempt("lessons again", []));
        Run(new Attempt("level 1 again, won", level1.taps), then: false);

        string summary = string.Join(", ", attempts.Select(a => $"{a.name} (level {a.level + 1}, lessons {a.tutorialPref?.ToString() ?? "unset"}): {a.outcome} at {a.frames.Count}"));
        var failures = new List<string>();
        foreach (var a in attempts)
        {
            var fresh = Boot(a.level, a.tutorialPref);
            var again = new Attempt(a.name, a.taps, a.pauseAt, a.pauseHold);
            Play(fresh, new AutoPilot(fresh.scene, fresh.parts, FrameTime), again);
            int n = Math.Min(a.frames.Count, again.frames.Count);
            int differ = Enumerable.Range(0, n).FirstOrDefault(i => a.frames[i] != again.frames[i], -1);
            if (differ >= 0)
                failures.Add($"{a.name} (level {a.level + 1}): run frame {differ}: {Describe(a.frames[differ])} where a fresh game has {Describe(again.frames[differ])}");
            else if (a.outcome != again.outcome || a.frames.Count != again.frames.Count)
                failures.Add($"{a.name} (level {a.level + 1}): {a.outcome} after {a.frames.Count} frames, a fresh game {again.outcome} after {again.frames.Count}");
        }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures) + Environment.NewLine + summary);
        Assert.True(attempts.Any(a => a.outcome == "won") && attempts.Any(a => a.outcome == "lost"), "wins and deaths both: " + summary);
    }
}
