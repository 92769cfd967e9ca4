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
    /// <summary>How far a tap is moved, each way, when its margin is measured.</summary>
    public int marginProbe = 6;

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
    public List<int>? Solve()
    {
        answered.Clear();
        var taps = new List<int>();
        var decisions = new Stack<Decision>();
        var result = Simulate(taps, maxFrames);
        while (result.outcome != RunOutcome.Won)
        {
            if (replays >= maxReplays || result.outcome == RunOutcome.Running) return null;
            var d = new Decision { death = result.frame, untried = Candidates(taps, result.frame) };
            // Nothing before this death helps: undo decisions until one has another candidate that does.
            while (!TryNext(taps, d, out result))
            {
                if (decisions.Count == 0 || replays >= maxReplays) return null;
                d = decisions.Pop();
                taps.Remove(d.tap);
            }
            decisions.Push(d);
        }
        foreach (var d in decisions) answered[d.tap] = d.death;
        return taps;
    }

    Queue<int> Candidates(List<int> taps, int death)
    {
        int last = taps.Count > 0 ? taps[^1] : -minTapGap;
        int earliest = Math.Max(last + minTapGap, death - lookBack);
        var q = new Queue<int>();
        for (int f = death - 1; f >= earliest; f -= coarseStep) q.Enqueue(f);
        for (int f = death - 1; f >= earliest; f--)
            if ((death - 1 - f) % coarseStep != 0) q.Enqueue(f);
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
                // A coarse pick: the latest frame that works lies at most a step later (the room is measured before it).
                for (int later = Math.Min(f + coarseStep - 1, d.death - 1); later > f; later--)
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

    /// <summary>
    /// Measures how much room the taps of a solution had and moves each into the middle of its room. The search
    /// takes the latest frame that works, so every tap's room lies before it: a tap's room is how many frames
    /// earlier (up to <see cref="marginProbe"/>) it could have come and still cleared the death it answered.
    /// Returns the tightest room over all taps (<see cref="marginProbe"/> when there are none) and the centred
    /// taps, or the taps as found when the centred list does not win.
    /// </summary>
    public (int margin, List<int> taps) MeasureAndCentre(List<int> taps)
    {
        int tightest = marginProbe;
        var trial = new List<int>(taps);
        var rooms = new int[taps.Count];
        for (int i = 0; i < taps.Count; i++)
        {
            int limit = answered.TryGetValue(taps[i], out int death) ? death + clearance : maxFrames;
            int room = 0;
            for (int s = 1; s <= marginProbe; s++)
            {
                int moved = taps[i] - s;
                if (moved < 0 || (i > 0 && moved <= taps[i - 1])) break;
                trial[i] = moved;
                if (replays >= maxReplays || Simulate(trial, limit).outcome == RunOutcome.Lost) break;
                room = s;
            }
            trial[i] = taps[i];
            rooms[i] = room;
            tightest = Math.Min(tightest, room);
        }
        var centred = new List<int>(taps.Count);
        for (int i = 0; i < taps.Count; i++) centred.Add(taps[i] - rooms[i] / 2);
        bool wins = taps.Count > 0 && Simulate(centred, maxFrames).outcome == RunOutcome.Won;
        return (tightest, wins ? centred : taps);
    }
}
