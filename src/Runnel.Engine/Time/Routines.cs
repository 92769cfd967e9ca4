using System.Collections;

namespace Runnel.Engine;

/// <summary>A handle to a running routine; stopping a finished one does nothing.</summary>
public readonly struct RoutineHandle
{
    readonly Routine? _routine;
    readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.generation;
    }

    public bool isRunning => _routine != null && _routine.generation == _generation && _routine.alive;

    public void Stop()
    {
        if (isRunning) _routine!.alive = false;
    }
}

internal sealed class Routine
{
    public int generation;
    public bool alive;
    public Behaviour owner = null!;
    // A routine may yield another routine; the innermost runs first.
    public readonly Stack<IEnumerator> stack = new();
    public double wakeScaled = double.NegativeInfinity, wakeReal = double.NegativeInfinity;
    // Real waits of an object that runs while paused count every real second; others skip the paused ones.
    public bool realClockIncludesPause;
    // The frame of the latest step: a routine steps at most once a frame, so one started in Update (which runs
    // to its first yield at once) takes its next step in the next frame's routine pass.
    public int steppedInFrame = -1;
}

/// <summary>
/// Runs the behaviours' timed routines once a frame, after Update. A routine resumes when its wait is over:
/// scaled waits follow <see cref="GameTime.time"/> (and so stall at time scale 0), real waits the unscaled clock.
/// </summary>
public sealed class RoutineScheduler
{
    readonly GameTime _time;
    readonly List<Routine> _running = new();
    readonly Stack<Routine> _free = new();
    double _scaledNow;

    internal RoutineScheduler(GameTime time) => _time = time;

    /// <summary>Where a routine's exception goes; the routine ends, the game goes on.</summary>
    internal Action<Exception, string>? onException;

    public int count => _running.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.owner is not { activeInHierarchy: true })
            throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name}: its object is inactive");
        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.generation++;
        r.alive = true;
        r.owner = owner;
        r.stack.Clear();
        r.stack.Push(body);
        r.wakeScaled = r.wakeReal = double.NegativeInfinity;
        _running.Add(r);
        // Like a method call, a routine runs up to its first yield at once.
        Advance(r);
        return new RoutineHandle(r);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
            if (r.owner == owner) r.alive = false;
    }

    /// <summary>Stops every routine of the scene (they end where they wait, as a stopped routine does).</summary>
    public void StopEvery()
    {
        foreach (var r in _running) r.alive = false;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in _running)
            if (r.owner.gameObject == go) r.alive = false;
    }

    internal void Tick()
    {
        _scaledNow = _time.time;
        int frame = _time.frameCount;
        bool paused = _time.paused;
        // Routines started during the tick have already run to their first yield; they wait for the next frame.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.alive || r.steppedInFrame == frame) continue;
            if (paused && !r.owner.gameObject.runsWhilePaused) continue;
            if (_scaledNow < r.wakeScaled || RealNow(r.realClockIncludesPause) < r.wakeReal) continue;
            Advance(r);
        }
        // Drop the finished ones, keeping the order of the rest.
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.alive) _running[w++] = r;
            else Recycle(r);
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    void Advance(Routine r)
    {
        r.steppedInFrame = _time.frameCount;
        r.wakeScaled = r.wakeReal = double.NegativeInfinity;
        _scaledNow = _time.time;
        while (r.alive && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (onException != null)
            {
                onException(e, $"a routine of {r.owner.GetType().Name}");
                break;
            }
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    if (w.realTime)
                    {
                        r.realClockIncludesPause = r.owner.gameObject.runsWhilePaused;
                        r.wakeReal = RealNow(r.realClockIncludesPause) + w.seconds;
                    }
                    else r.wakeScaled = _scaledNow + w.seconds;
                    Wait.Return(w);
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    var wrong = new InvalidOperationException($"A routine of {r.owner.GetType().Name} yielded {top.Current.GetType().Name}; yield null, a Wait or another routine");
                    if (onException == null) throw wrong;
                    onException(wrong, $"a routine of {r.owner.GetType().Name}");
                    r.alive = false;
                    return;
            }
        }
        r.alive = false;
    }

    double RealNow(bool includingPause) => includingPause ? _time.unscaledTime : _time.unpausedRealTime;

    void Recycle(Routine r)
    {
        r.alive = false;
        r.stack.Clear();
        r.owner = null!;
        _free.Push(r);
    }
}
