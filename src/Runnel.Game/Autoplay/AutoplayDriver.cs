using Runnel.Engine;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Game.Autoplay;

/// <summary>
/// Plays a real game level after level, as a player would, saving as the game does: before each run it plans the
/// level's taps headless (the search, on games of their own), then the pilot plays them on this game, through the
/// lessons, the win panel and the menu. Call <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around each of
/// the game's frames, which must be <see cref="PlaySession.FrameTime"/> long for the plan to land as planned.
/// </summary>
public sealed class AutoplayDriver
{
    readonly Scene _scene;
    readonly GameSceneParts _parts;
    readonly string _assetsPath;
    readonly int _seed;
    readonly bool _planInBackground;
    readonly Action<LevelReport> _attemptEnded;
    (int level, bool tutorial) _plannedFor = (-1, false);
    Task<LevelReport>? _planning;
    LevelReport? _plan;
    int _playing = -1;
    // Past the last level each reset draws a level anew: it is looked up once a visit of the menu.
    (int attempts, int level) _drawnFor = (-1, -1);
    int _drawn;

    /// <param name="planInBackground">Plan on another thread while the game goes on drawing its menu (a window);
    /// otherwise the frame that needs a plan makes it.</param>
    /// <param name="attemptEnded">Told of every attempt as it ends, won or lost.</param>
    public AutoplayDriver(Scene scene, GameSceneParts parts, string assetsPath, int seed, bool planInBackground, Action<LevelReport> attemptEnded)
    {
        _scene = scene;
        _parts = parts;
        _assetsPath = assetsPath;
        _seed = seed;
        _planInBackground = planInBackground;
        _attemptEnded = attemptEnded;
        pilot = new AutoPilot(scene, parts, PlaySession.FrameTime);
    }

    public AutoPilot pilot { get; }

    /// <summary>Attempts ended so far.</summary>
    public int attempts { get; private set; }

    public void BeforeFrame()
    {
        if (!pilot.running && pilot.onMainMenu)
        {
            var next = NextRun();
            if (next != _plannedFor) Plan(next);
            if (_plan == null && _planning is { IsCompleted: true } done)
            {
                _plan = done.Result;
                pilot.Plan(_plan.taps);
            }
            pilot.holdAtMenu = _plan == null;
        }
        pilot.BeforeFrame();
        if (pilot.running && _playing < 0) _playing = _plannedFor.level;
    }

    public void AfterFrame()
    {
        if (!pilot.running || !(pilot.won || pilot.lost)) return;
        bool won = pilot.won;
        var plan = _plan!;
        attempts++;
        _attemptEnded(new LevelReport(_playing, won, pilot.runFrame, _parts.ui.levelCoinCount, _parts.ui.enemyKilled,
            won ? plan.margin : 0, plan.replays, plan.taps));
        _playing = -1;
        pilot.EndRun();
        // The next level is known the moment this one is won: its plan is made while the win panel shows.
        int nextLevel = _parts.dataControl.getMainData().currentLevel;
        if (won && nextLevel < _parts.levelObjectControl.textLevelData.Length) Plan((nextLevel, false));
        // The same plan again after a loss: a player tries once more.
        pilot.Plan(plan.taps);
    }

    void Plan((int level, bool tutorial) next)
    {
        _plannedFor = next;
        _plan = null;
        var conditions = new PlayConditions(next.tutorial, _seed, _scene.screen.width, _scene.screen.height);
        _planning = OnThreadOfItsOwn(() => AutoplayBot.PlayLevel(_assetsPath, next.level, conditions: conditions));
        if (!_planInBackground) _planning.Wait();
    }

    /// <summary>
    /// Runs the search on a thread of its own, never on this one: the games it boots would take this thread's game
    /// instances. (A task of the pool may be run inline by the thread that waits for it, so none is used.)
    /// </summary>
    static Task<LevelReport> OnThreadOfItsOwn(Func<LevelReport> plan)
    {
        var done = new TaskCompletionSource<LevelReport>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(plan()); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Name = "autoplay planner" };
        thread.Start();
        return done.Task;
    }

    /// <summary>The level the menu has set up (its number in the shipped list) and whether its lessons are armed.</summary>
    (int level, bool tutorial) NextRun()
    {
        var levels = _parts.levelObjectControl;
        int level = _parts.dataControl.getMainData().currentLevel;
        if (level >= levels.textLevelData.Length)
        {
            if (_drawnFor != (attempts, level)) (_drawnFor, _drawn) = ((attempts, level), FindLevel(levels));
            level = _drawn;
        }
        bool tutorial = _parts.tutorial.tutorialColliders.Length > 0 && _parts.tutorial.tutorialColliders[0].activeSelf;
        return (level, tutorial);
    }

    /// <summary>Past the last level the game plays one drawn from the last hundred: the one whose elements are set up.</summary>
    static int FindLevel(LevelObjectControl levels)
    {
        var shown = levels.levelElements;
        for (int i = levels.textLevelData.Length - 1; i >= 0; i--)
        {
            if (!LevelFile.TryRead(levels.textLevelData[i].bytes, out var list, out _) || list.Count != shown.Count) continue;
            bool same = true;
            for (int k = 0; k < list.Count && same; k++)
                same = list[k].type == shown[k].type && list[k].height == shown[k].height && list[k].length == shown[k].length;
            if (same) return i;
        }
        throw new InvalidOperationException("the level set up is none of the shipped levels");
    }
}
