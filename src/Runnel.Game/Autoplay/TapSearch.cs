namespace Runnel.Game.Autoplay;

/// <summary>How one simulated attempt ended.</summary>
public enum RunOutcome { Running, Won, Lost }

/// <summary>
/// The end of one simulated attempt: how it ended and on which frame (the frame of death or of reaching the
/// goal, or the frame limit when it was still running).
/// </summary>
public readonly record struct SimResult(RunOutcome outcome, int frame);

/// <summary>
/// Finds the taps that carry a run to the goal by search. A run is replayed from its start with a list of
/// tap frames (the game is deterministic, so a replay is exact); when it dies, taps are tried in the frames
/// before the death, latest first, and the first that carries the run well past the death is kept. When no
/// tap helps, the previous decision is undone and its next candidate tried (depth-first backtracking).
/// </summary>
public sealed class TapSearch
{
    /// <summary>Replays an attempt with taps on the given frames (ascending), stopping at the frame limit.</summary>
    readonly Func<IReadOnlyList<int>, int, SimResult> _simulate;

    public TapSearch(Func<IReadOnlyList<int>, int, SimResult> simulate) => _simulate = simulate;

    /// <summary>How far before a death taps are tried, in frames.</summary>
    public int lookBack = 75;
    /// <summary>A candidate counts as having cleared a death once it survives this many frames past it.</summary>
    public int clearance = 40;
    /// <summary>The shortest gap between two taps the search makes, in frames.</summary>
    public int minTapGap = 2;
    /// <summary>The frame budget of a whole attempt: a run still going then has failed.</summary>
    public int maxFrames = 20000;
    /// <summary>The most replays one search may spend before it gives up.</summary>
    public int maxReplays = 6000;

    /// <summary>
    /// Why the last <see cref="Solve(IReadOnlyList{int}, IReadOnlyList{int})"/> found no route, as one word for a
    /// report line: "replays" (its budget of replays ran out), "frames" (an attempt was still running at the frame
    /// budget: the level does not end in that time) or "no_route" (every tap it could try was tried); null after a win.
    /// </summary>
    public string? gaveUp { get; private set; }

    /// <summary>Replays spent so far.</summary>
    public int replays { get; private set; }

    SimResult Simulate(List<int> taps, int limit)
    {
        replays++;
        return _simulate(taps, Math.Min(limit, maxFrames));
    }

    /// <summary>The deaths each tap of the last solution answered: tap frame to the frame it died on without it.</summary>
    public readonly Dictionary<int, int> answered = new();

    /// <summary>Candidates are first tried this many frames apart, then the frames between (a tap's window is rarely narrower).</summary>
    public int coarseStep = 3;

    /// <summary>One tap the search added, and what is left to try in its place should a later death need that.</summary>
    sealed class Decision
    {
        public int tap;
        public required int death;
        public required Queue<int> untried;
        // Taps that did not clear the death but carried the run further, best first: a death that needs two taps
        // (a jump and then a dive, say) is answered one tap at a time.
        public List<(int tap, int death)> further = new();
        public bool scanning = true;
    }

    /// <summary>
    /// Searches for a winning list of taps. Returns it, or null when the budget ran out or no list was found.
    /// </summary>
    public List<int>? Solve() => Solve([], []);

    /// <summary>
    /// Searches for the taps that follow <paramref name="prefix"/> (kept as it is) to a win, trying first, for each
    /// death, the frames of <paramref name="hints"/> before it and their neighbours (a route found before, which a
    /// changed prefix mostly leaves as it was), then every other frame as <see cref="Solve()"/> does. Returns the
    /// whole route, prefix included, or null.
    /// </summary>
    public List<int>? Solve(IReadOnlyList<int> prefix, IReadOnlyList<int> hints)
    {
        answered.Clear();
        gaveUp = null;
        _hints = hints;
        var taps = new List<int>(prefix);
        var decisions = new Stack<Decision>();
        var result = Simulate(taps, maxFrames);
        while (result.outcome != RunOutcome.Won)
        {
            if (result.outcome == RunOutcome.Running) return GiveUp("frames");
            if (replays >= maxReplays) return GiveUp("replays");
            var d = new Decision { death = result.frame, untried = Candidates(taps, result.frame) };
            // Nothing before this death helps: undo decisions until one has another candidate that does.
            while (!TryNext(taps, d, out result))
            {
                if (replays >= maxReplays) return GiveUp("replays");
                if (decisions.Count == 0) return GiveUp("no_route");
                d = decisions.Pop();
                taps.Remove(d.tap);
            }
            decisions.Push(d);
        }
        foreach (var d in decisions) answered[d.tap] = d.death;
        return taps;
    }

    List<int>? GiveUp(string why)
    {
        gaveUp = why;
        return null;
    }

    IReadOnlyList<int> _hints = [];

    /// <summary>How far from a hinted frame candidates are first tried, each way.</summary>
    const int HintReach = 3;

    Queue<int> Candidates(List<int> taps, int death)
    {
        int last = taps.Count > 0 ? taps[^1] : -minTapGap;
        int earliest = Math.Max(last + minTapGap, death - lookBack);
        var q = new Queue<int>();
        var hinted = new HashSet<int>();
        for (int h = _hints.Count - 1; h >= 0; h--)
        {
            if (_hints[h] >= death + HintReach || _hints[h] < earliest - HintReach) continue;
            for (int k = 0; k <= 2 * HintReach; k++)
            {
                int f = _hints[h] + (k % 2 == 0 ? k / 2 : -(k + 1) / 2);
                if (f >= earliest && f < death && hinted.Add(f)) q.Enqueue(f);
            }
        }
        for (int f = death - 1; f >= earliest; f -= coarseStep)
            if (!hinted.Contains(f)) q.Enqueue(f);
        for (int f = death - 1; f >= earliest; f--)
            if ((death - 1 - f) % coarseStep != 0 && !hinted.Contains(f)) q.Enqueue(f);
        return q;
    }

    /// <summary>Puts the decision's next candidate in place; false when it has none left.</summary>
    bool TryNext(List<int> taps, Decision d, out SimResult result)
    {
        result = default;
        while (d.scanning && d.untried.Count > 0)
        {
            if (replays >= maxReplays) return false;
            int f = d.untried.Dequeue();
            Insert(taps, f);
            var r = Simulate(taps, d.death + clearance);
            if (r.outcome != RunOutcome.Lost)
            {
                // A coarse pick: the latest frame that works lies at most a step later. (A search along hints wants any
                // frame that works, not the latest.)
                for (int later = Math.Min(f + coarseStep - 1, d.death - 1); later > f && _hints.Count == 0; later--)
                {
                    taps.Remove(f);
                    Insert(taps, later);
                    var lr = Simulate(taps, d.death + clearance);
                    if (lr.outcome != RunOutcome.Lost) { f = later; r = lr; break; }
                    taps.Remove(later);
                    Insert(taps, f);
                }
                d.tap = f;
                result = r.outcome == RunOutcome.Won ? r : Simulate(taps, maxFrames);
                return true;
            }
            if (r.frame > d.death) d.further.Add((f, r.frame));
            taps.Remove(f);
        }
        if (d.scanning)
        {
            d.scanning = false;
            d.further.Sort((a, b) => b.death.CompareTo(a.death));
        }
        while (d.further.Count > 0)
        {
            if (replays >= maxReplays) return false;
            var (f, _) = d.further[0];
            d.further.RemoveAt(0);
            Insert(taps, f);
            d.tap = f;
            result = Simulate(taps, maxFrames);
            if (result.outcome == RunOutcome.Won || result.frame > d.death) return true;
            taps.Remove(f);
        }
        return false;
    }

    static void Insert(List<int> taps, int frame)
    {
        int i = taps.BinarySearch(frame);
        if (i < 0) taps.Insert(~i, frame);
    }

    /// <summary>How far a tap is moved, each way, when its window is measured.</summary>
    public int windowProbe = DefaultWindowProbe;
    public const int DefaultWindowProbe = 12;

    /// <summary>
    /// The widest window measured, in frames: once a window is this wide it is not probed further. 13 frames are
    /// 260 ms, which a player with the timing error of <see cref="HumanTiming"/> hits 9998 times in 10000: a wider
    /// window changes no figure, and the search puts most taps on the last frame that works, so the probe back from
    /// it must reach past the 200 ms the first levels must show.
    /// </summary>
    public int windowCap = DefaultWindowCap;
    public const int DefaultWindowCap = 13;

    /// <summary>
    /// A window narrower than this many frames makes the measure look for a plainer way past the same place: the
    /// route without that tap, the later taps planned again (see <see cref="MeasureWindows"/>).
    /// </summary>
    public int plainerBelow = 10;

    /// <summary>The most replays the search for a route without a narrow tap may spend.</summary>
    public int plainerBudget = 200;

    /// <summary>
    /// Measures each tap's adaptive window and moves each tap into its middle, first tap first. A tap's window is the
    /// run of frames around it at which it still leads to a win with the taps before it where they are and the
    /// later taps re-planned (see <see cref="WinWithTapAt"/>). Each window is measured on the route as centred so far (a player
    /// who hit the earlier windows' middles), reaching at most <see cref="windowProbe"/> frames each way and no wider than
    /// <see cref="windowCap"/>; the route then goes on from the tap's middle frame (with the later taps as they were
    /// re-planned for it). A window narrower than <see cref="plainerBelow"/> may be a knife-edge the search chose where
    /// the runner could simply have gone on (a dive onto the edge of the ground a plain landing reaches too): the route
    /// without that tap is planned again, and when it wins and its tap at that place has a wider window, the measure
    /// goes on along it. Every frame of every window was played to a win. Returns the centred route and the windows,
    /// in its frames.
    /// </summary>
    public (List<int> taps, List<TapWindow> windows) MeasureWindows(IReadOnlyList<int> taps)
    {
        var best = MeasurePass(taps);
        for (int pass = 2; pass <= windowPasses && best.windows.Any(w => w.frames < windowCap); pass++)
        {
            var next = MeasurePass(best.taps);
            if (Narrowest(next.windows) >= Narrowest(best.windows)) best = next;
        }
        return best;
    }

    /// <summary>
    /// How many times the windows are measured, each pass along the route the one before centred. The search puts
    /// each tap on the last frame that works, so in the first pass the taps after the one being moved still sit on
    /// their knife-edges; in the second they sit in their windows' middles, as a player's would. The pass with the
    /// widest narrowest window is kept (the later one on a tie).
    /// </summary>
    public int windowPasses = 2;

    static int Narrowest(List<TapWindow> windows) => windows.Count == 0 ? int.MaxValue : windows.Min(w => w.frames);

    (List<int> taps, List<TapWindow> windows) MeasurePass(IReadOnlyList<int> taps)
    {
        var route = new List<int>(taps);
        var windows = new List<TapWindow>(taps.Count);
        for (int i = 0; i < route.Count; i++)
        {
            var (window, centred) = Probe(route, i);
            if (window.frames < plainerBelow && replanBudget > 0 && Without(route, i) is { } plainer)
            {
                // The plainer route may need no tap at all from here on, or a tap somewhere else.
                if (i >= plainer.Count) { route = plainer; break; }
                if (plainer[i] != route[i])
                {
                    var (other, otherCentred) = Probe(plainer, i);
                    if (other.frames > window.frames) (window, centred) = (other, otherCentred);
                }
            }
            route = centred;
            windows.Add(window);
        }
        return (route, windows);
    }

    /// <summary>Tap <paramref name="i"/>'s window on the route, and the route with that tap at its middle.</summary>
    (TapWindow window, List<int> centred) Probe(List<int> route, int i)
    {
        int planned = route[i];
        var wins = new Dictionary<int, List<int>> { [planned] = new List<int>(route) };
        int first = planned, last = planned;
        foreach (int dir in new[] { -1, 1 })
        {
            for (int s = 1; s <= windowProbe && last - first + 1 < windowCap; s++)
            {
                int t = planned + dir * s;
                // The tap keeps its place among its neighbours (the one before fixed, the next where the route has it).
                if (t < 0 || (i > 0 && t - route[i - 1] < minTapGap)) break;
                var won = WinWithTapAt(route, i, t);
                if (won == null || replays >= maxReplays) break;
                wins[t] = won;
                if (dir < 0) first = t; else last = t;
            }
        }
        int middle = (first + last) / 2;
        return (new TapWindow(middle, first, last), wins[middle]);
    }

    /// <summary>The route without tap <paramref name="i"/>, the later taps planned again along the old ones, when it wins.</summary>
    List<int>? Without(List<int> route, int i)
    {
        int budget = maxReplays;
        maxReplays = Math.Min(budget, replays + plainerBudget);
        try
        {
            return Solve(route.GetRange(0, i), route.GetRange(i + 1, route.Count - i - 1));
        }
        finally
        {
            maxReplays = budget;
            _hints = [];
        }
    }

    /// <summary>The most replays the re-planning of the taps after one moved tap may spend.</summary>
    public int replanBudget = 60;

    /// <summary>
    /// How far each way a later tap is shifted when the route after a moved tap is repaired: a tap moved by a frame
    /// or two mostly leaves the runner a hair off where it was (a corner met a step sooner, a landing a touch later),
    /// so the later taps that still win are mostly the old ones moved by as little.
    /// </summary>
    public int repairReach = 3;

    /// <summary>
    /// The route with tap <paramref name="i"/> at <paramref name="frame"/> and the later taps re-planned, when it wins;
    /// else null. Re-planned, within <see cref="replanBudget"/> replays: the later taps as they are; else repaired
    /// (see <see cref="Repair"/>); else searched for anew along them (see
    /// <see cref="Solve(IReadOnlyList{int}, IReadOnlyList{int})"/>).
    /// </summary>
    List<int>? WinWithTapAt(List<int> route, int i, int frame)
    {
        var trial = new List<int>(route) { [i] = frame };
        bool fits = i + 1 >= route.Count || route[i + 1] - frame >= minTapGap;
        SimResult asTheyAre = fits ? Simulate(trial, maxFrames) : default;
        if (fits && asTheyAre.outcome == RunOutcome.Won) return trial;
        if (replanBudget <= 0) return null;
        int budget = maxReplays;
        maxReplays = Math.Min(budget, replays + replanBudget);
        try
        {
            if (fits && Repair(trial, i, asTheyAre) is { } repaired) return repaired;
            return Solve(trial.GetRange(0, i + 1), route.GetRange(i + 1, route.Count - i - 1));
        }
        finally
        {
            maxReplays = budget;
            _hints = [];
        }
    }

    /// <summary>
    /// Repairs a route that loses after tap <paramref name="i"/> (<paramref name="lost"/>: how), keeping its later taps
    /// and only shifting them: at each death the latest tap after <paramref name="i"/> before it, then the one before
    /// that, is moved up to <see cref="repairReach"/> frames each way (nearest first), and the first shift that wins or
    /// carries the run further is kept. Null when no shift helps or the budget runs out. This is what a player does
    /// whose earlier tap was a little off: the same moves, each a touch sooner or later.
    /// </summary>
    List<int>? Repair(List<int> trial, int i, SimResult lost)
    {
        var taps = new List<int>(trial);
        var result = lost;
        while (result.outcome == RunOutcome.Lost)
        {
            int last = taps.FindLastIndex(t => t < result.frame);
            bool further = false;
            for (int j = last; j > i && j >= last - 1 && !further; j--)
            {
                for (int k = 1; k <= 2 * repairReach && !further; k++)
                {
                    if (replays >= maxReplays) return null;
                    int f = taps[j] + (k % 2 == 1 ? -(k + 1) / 2 : k / 2);
                    if (f - taps[j - 1] < minTapGap || (j + 1 < taps.Count && taps[j + 1] - f < minTapGap)) continue;
                    var shifted = new List<int>(taps) { [j] = f };
                    var r = Simulate(shifted, maxFrames);
                    if (r.outcome == RunOutcome.Won) return shifted;
                    if (r.outcome == RunOutcome.Lost && r.frame > result.frame) (taps, result, further) = (shifted, r, true);
                }
            }
            if (!further) return null;
        }
        return null;
    }
}

/// <summary>
/// A tap of a route and its adaptive window: the frames <see cref="first"/> to <see cref="last"/> (inclusive) at which
/// it still leads to a win; the route plays it at <see cref="tap"/>, the window's middle.
/// </summary>
public readonly record struct TapWindow(int tap, int first, int last)
{
    public int frames => last - first + 1;
}

/// <summary>
/// The chance that a person finishes a route in one attempt, under a stated model: the player aims each tap at the
/// middle of its window and misses the aim by a timing error drawn, for each tap on its own, from a normal
/// distribution of standard deviation <see cref="SigmaMs"/>; a tap lands in its window when the error is less than
/// half the window's width. Why 35 ms: a person tapping along with an expected event (a beat, a moving target
/// reaching a mark) is off by 20 to 50 ms (standard deviation) in the studies of sensorimotor timing, practised
/// players at the low end, newcomers at the high end; 35 ms is in the middle, and it takes in the frame of jitter a
/// touch screen or a mouse adds. The windows are measured on the centred route, so an early tap's error that shifts
/// the later windows is not modelled: the estimate is for a player whose misses are small or who plays the level again.
/// </summary>
public static class HumanTiming
{
    public const double SigmaMs = 35;

    /// <summary>The chance of one tap landing in a window of that many frames of <paramref name="frameMs"/> each.</summary>
    public static double TapSuccess(int windowFrames, double frameMs) => Erf(windowFrames * frameMs / 2 / (SigmaMs * Math.Sqrt(2)));

    /// <summary>The chance of every tap landing in its window.</summary>
    public static double RouteSuccess(IReadOnlyList<TapWindow> windows, double frameMs)
    {
        double p = 1;
        foreach (var w in windows) p *= TapSuccess(w.frames, frameMs);
        return p;
    }

    /// <summary>The error function (Abramowitz and Stegun 7.1.26, accurate to 1.5e-7), for x of 0 and more.</summary>
    public static double Erf(double x)
    {
        if (x < 0) return -Erf(-x);
        double t = 1 / (1 + 0.3275911 * x);
        double poly = t * (0.254829592 + t * (-0.284496736 + t * (1.421413741 + t * (-1.453152027 + t * 1.061405429))));
        return 1 - poly * Math.Exp(-x * x);
    }
}
