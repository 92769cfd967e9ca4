using System.Diagnostics;
using System.Globalization;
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
    // Plans made before the first frame, with each level's losing variant; none: every level is planned at need.
    Dictionary<(int level, bool tutorial), PlannedLevel> _ahead = new();
    bool _losesOnPurpose;

    /// <summary>With plans made ahead, every this many attempts one is played with a tap left out: it dies and the game resets.</summary>
    public const int LoseEvery = 3;

    /// <param name="planInBackground">Plan on another thread while the game goes on drawing its menu (a window), which
    /// says so at the foot of the screen; otherwise the frame that needs a plan makes it.</param>
    /// <param name="attemptEnded">Told of every attempt as it ends, won or lost.</param>
    /// <param name="book">Plans kept from earlier runs, played without planning again; new plans are filed in it.</param>
    public AutoplayDriver(Scene scene, GameSceneParts parts, string assetsPath, int seed, bool planInBackground, Action<LevelReport> attemptEnded,
        PlanBook? book = null)
    {
        _book = book;
        _scene = scene;
        _parts = parts;
        _assetsPath = assetsPath;
        _seed = seed;
        _planInBackground = planInBackground;
        _attemptEnded = attemptEnded;
        pilot = new AutoPilot(scene, parts, PlaySession.FrameTime);
        // A window tells its watcher when the bot is planning, and how far it has come.
        if (planInBackground) notice = PlanningNotice.Add(scene, () => planning);
    }

    /// <summary>The line at the foot of a window's screen that tells of the planning (see <see cref="planning"/>); none headless.</summary>
    public PlanningNotice? notice { get; }

    public AutoPilot pilot { get; }

    readonly PlanBook? _book;

    string BookKey(int level, PlayConditions conditions) => PlanBook.Key(_parts.levelObjectControl.textLevelData[level].bytes, conditions);

    /// <summary>The level's plan from the book, else made now (and filed), telling <paramref name="progress"/> how far it has come.</summary>
    LevelReport PlanLevel(int level, PlayConditions conditions, PlanProgress? progress = null)
    {
        if (_book != null && _book.TryGet(BookKey(level, conditions), out var kept, out _)) return kept with { level = level };
        var report = AutoplayBot.PlayLevel(_assetsPath, level, conditions: conditions, progress: progress);
        _book?.Add(BookKey(level, conditions), report, null);
        return report;
    }

    /// <summary>The level's plan with its variant that dies, from the book when it holds both, else made now (and filed).</summary>
    PlannedLevel PlanLevelWithLoss(int level, PlayConditions conditions)
    {
        if (_book != null && _book.TryGet(BookKey(level, conditions), out var kept, out var losing) && (losing != null || !kept.won))
            return new PlannedLevel(kept with { level = level }, losing);
        var report = PlanLevel(level, conditions);
        var planned = new PlannedLevel(report, AutoplayBot.LosingVariant(_assetsPath, report, conditions));
        _book?.Add(BookKey(level, conditions), report, planned.losing);
        return planned;
    }

    /// <summary>Attempts ended so far.</summary>
    public int attempts { get; private set; }

    public void BeforeFrame()
    {
        // The plans are made at full speed and land frame for frame only so, whatever the Assist setting says.
        _scene.time.speed = 1f;
        // Nothing is set up before the boot has run (in the first frame): the menu standing there then is not the save's.
        bool booted = _scene.time.frameCount > 0;
        // The first attempt is set up once the menu is there, even while it still fades in: its plan starts then.
        if (booted && _plan == null && _planning == null && !pilot.running && _parts.ui.panelMainMenu.activeInHierarchy)
            Plan(NextRun());
        if (booted && !pilot.running && pilot.onMainMenu)
        {
            if (_menuUpAt < 0)
            {
                _menuUpAt = Stopwatch.GetTimestamp();
                if (_wonAt >= 0) NoteWinPanel();
            }
            var next = NextRun();
            if (next != _plannedFor) Plan(next);
            if (_plan == null && _planning is { IsCompleted: true } done)
            {
                _plan = done.Result;
                pilot.Plan(TapsForNextAttempt());
            }
            pilot.holdAtMenu = _plan == null;
            if (_plan != null && _menuWaitedFor < 0) NoteMenuWait(next.level);
        }
        pilot.BeforeFrame();
        if (pilot.running && _playing < 0)
        {
            _playing = _plannedFor.level;
            _menuUpAt = -1;
            _menuWaitedFor = -1;
            PlanNextWhilePlaying();
        }
    }

    // When the menu of the next attempt came up (a Stopwatch timestamp), and the level whose wait was noted; -1: none yet.
    long _menuUpAt = -1;
    int _menuWaitedFor = -1;
    readonly List<(int level, double seconds)> _menuWaits = new();

    /// <summary>
    /// How long the menu stood waiting for its plan before each attempt, in real seconds from the moment the menu was
    /// up (its fade cleared) to the moment its plan was there, by level (0 is the first). A window also writes each to the log.
    /// </summary>
    public IReadOnlyList<(int level, double seconds)> menuWaits => _menuWaits;

    // When the last win was reached (a Stopwatch timestamp; -1: none since the last menu), and its level.
    long _wonAt = -1;
    int _wonLevel;

    /// <summary>How long each win's panel stood, in real seconds from the goal to the next menu, by level: the time a watcher spends there anyway.</summary>
    public IReadOnlyList<(int level, double seconds)> winPanels => _winPanels;
    readonly List<(int level, double seconds)> _winPanels = new();

    void NoteWinPanel()
    {
        double seconds = Stopwatch.GetElapsedTime(_wonAt).TotalSeconds;
        _wonAt = -1;
        _winPanels.Add((_wonLevel, seconds));
        if (_planInBackground) _scene.debug.Log(string.Create(CultureInfo.InvariantCulture, $"autoplay: the win of level {_wonLevel + 1} took {seconds:0.000} s from the goal to the next menu"));
    }

    void NoteMenuWait(int level)
    {
        double seconds = Stopwatch.GetElapsedTime(_menuUpAt).TotalSeconds;
        _menuWaitedFor = level;
        _menuWaits.Add((level, seconds));
        // A window's log says it; headless, where the frame that needs a plan makes it, the figure is only kept.
        if (_planInBackground) _scene.debug.Log(string.Create(CultureInfo.InvariantCulture, $"autoplay: the menu of level {level + 1} waited {seconds:0.000} s for its plan"));
    }

    /// <summary>
    /// The planning under way that the screen tells of: the plan the menu waits for, else the next level's plan made
    /// while this one plays; null when no plan is being made.
    /// </summary>
    public PlanProgress? planning
    {
        get
        {
            if (_plan == null && _planning is { IsCompleted: false }) return _planningProgress;
            foreach (var (_, (_, task, progress)) in _inFlight)
                if (!task.IsCompleted) return progress;
            return null;
        }
    }

    PlanProgress? _planningProgress;

    public void AfterFrame()
    {
        if (!pilot.running || !(pilot.won || pilot.lost)) return;
        bool won = pilot.won;
        if (won) (_wonAt, _wonLevel) = (Stopwatch.GetTimestamp(), _playing);
        var plan = _plan!;
        attempts++;
        _attemptEnded(new LevelReport(_playing, won, pilot.runFrame, _parts.ui.levelCoinCount, _parts.ui.enemyKilled,
            won ? plan.windows : [], plan.replays, plan.taps) { why = won ? null : _losingNow ? "planned" : "died" });
        _playing = -1;
        pilot.EndRun();
        // The next level is known the moment this one is won: its plan is made while the win panel shows.
        int nextLevel = _parts.dataControl.getMainData().currentLevel;
        // With plans made ahead, a level not among them is planned only when its menu comes (a run that has played
        // its attempts ends before that).
        if (won && nextLevel < _parts.levelObjectControl.textLevelData.Length && (!_losesOnPurpose || _ahead.ContainsKey((nextLevel, false))))
            Plan((nextLevel, false));
        // The same plan again after a loss: a player tries once more. (Past the last level the draw may repeat it.)
        else pilot.Plan(TapsForNextAttempt());
    }

    /// <summary>The plan's taps, or with plans made ahead on every <see cref="LoseEvery"/>th attempt its losing variant.</summary>
    IReadOnlyList<int> TapsForNextAttempt()
    {
        _losingNow = false;
        if (_losesOnPurpose && attempts % LoseEvery == LoseEvery - 1
            && _ahead.TryGetValue(_plannedFor, out var ahead) && ahead.losing is { } losing)
        {
            _losingNow = true;
            return losing;
        }
        return _plan!.taps;
    }

    /// <summary>Whether the attempt under way plays a losing variant on purpose.</summary>
    bool _losingNow;

    /// <summary>
    /// Plans, before the first frame, every level the next <paramref name="attemptCount"/> attempts will play from the
    /// level the menu has set up, in parallel on <paramref name="parallelism"/> threads (none of them this one), each
    /// with a variant that leaves one tap out and dies. From then on every <see cref="LoseEvery"/>th attempt plays
    /// that variant, so the run has its deaths and resets, and no frame plans (past the last level, where the game
    /// draws its levels, the plans are still made at need). Call it once the main menu is up.
    /// </summary>
    public void PlanAhead(int attemptCount, int parallelism)
    {
        var first = NextRun();
        int levelCount = _parts.levelObjectControl.textLevelData.Length;
        while (true)
        {
            var missing = LevelsPlayed(first, attemptCount, levelCount).Where(k => !_ahead.ContainsKey(k)).Distinct().ToList();
            if (missing.Count == 0) break;
            var planned = OnThreadOfItsOwn(() =>
            {
                var results = new PlannedLevel[missing.Count];
                Parallel.For(0, missing.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, i =>
                {
                    results[i] = PlanLevelWithLoss(missing[i].level, Conditions(missing[i].tutorial));
                });
                return results;
            }).Result;
            for (int i = 0; i < missing.Count; i++) _ahead[missing[i]] = planned[i];
        }
        _losesOnPurpose = true;
    }

    /// <summary>The level of each attempt in turn as far as the shipped levels go; a level not planned yet is taken to be won and lost as planned.</summary>
    IEnumerable<(int level, bool tutorial)> LevelsPlayed((int level, bool tutorial) first, int attemptCount, int levelCount)
    {
        var run = first;
        for (int i = attempts; i < attempts + attemptCount && run.level < levelCount; i++)
        {
            yield return run;
            bool known = _ahead.TryGetValue(run, out var p);
            bool lost = known ? !p!.report.won || (i % LoseEvery == LoseEvery - 1 && p.losing != null) : i % LoseEvery == LoseEvery - 1;
            if (!lost) run = (run.level + 1, false);
        }
    }

    PlayConditions Conditions(bool tutorial) => new(tutorial, _seed, _scene.screen.width, _scene.screen.height);

    void Plan((int level, bool tutorial) next)
    {
        _plannedFor = next;
        _plan = null;
        _planningProgress = null;
        if (_ahead.TryGetValue(next, out var ahead))
        {
            _planning = null;
            _plan = ahead.report;
            pilot.Plan(TapsForNextAttempt());
            return;
        }
        var conditions = Conditions(next.tutorial);
        // A plan started for another screen (the window was resized since) is not the one for this game.
        if (_inFlight.Remove(next, out var started) && started.conditions == conditions)
        {
            _planning = started.plan;
            _planningProgress = started.progress;
            if (!_planInBackground) _planning.Wait();
            return;
        }
        var progress = new PlanProgress(next.level);
        _planning = _book != null && _book.TryGet(BookKey(next.level, conditions), out var kept, out _)
            ? Task.FromResult(kept with { level = next.level })
            : OnThreadOfItsOwn(() => PlanLevel(next.level, conditions, progress));
        _planningProgress = progress;
        if (!_planInBackground) _planning.Wait();
    }

    // Plans started while the level before was played (a window's autoplay), by the level and lessons they are for.
    readonly Dictionary<(int level, bool tutorial), (PlayConditions conditions, Task<LevelReport> plan, PlanProgress progress)> _inFlight = new();

    /// <summary>The plan of the next level, started while this one plays (a window's autoplay); null when none is under way.</summary>
    public Task? planningNext => _inFlight.Count > 0 ? _inFlight.Values.First().plan : null;

    /// <summary>
    /// In a window, the next level's plan starts as soon as a run starts, so that a won level's menu seldom waits for
    /// it: a player who wins goes on to the next level, without the lessons.
    /// </summary>
    void PlanNextWhilePlaying()
    {
        if (!_planInBackground) return;
        var next = (_playing + 1, false);
        if (next.Item1 >= _parts.levelObjectControl.textLevelData.Length || _ahead.ContainsKey(next) || _inFlight.ContainsKey(next)) return;
        var conditions = Conditions(false);
        var progress = new PlanProgress(next.Item1);
        _inFlight[next] = (conditions, OnThreadOfItsOwn(() => PlanLevel(next.Item1, conditions, progress)), progress);
    }

    /// <summary>
    /// Runs the search on a thread of its own, never on this one: the games it boots would take this thread's game
    /// instances. (A task of the pool may be run inline by the thread that waits for it, so none is used.)
    /// </summary>
    static Task<T> OnThreadOfItsOwn<T>(Func<T> plan)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(plan()); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Name = "autoplay planner" };
        thread.Start();
        return done.Task;
    }

    /// <summary>A level's plan and its variant with one tap left out that dies (none when leaving out any tap still wins).</summary>
    sealed record PlannedLevel(LevelReport report, IReadOnlyList<int>? losing);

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
