namespace Runnel.Engine;

/// <summary>
/// Brings continuations of async work back to the game's thread: <c>await</c> in game code resumes during the
/// next frame's pump, after the routines, so no other thread ever touches game state.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly object _gate = new();
    Queue<(SendOrPostCallback, object?)> _pending = new();
    Queue<(SendOrPostCallback, object?)> _running = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _pending.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Blocking calls onto the game thread would deadlock; post instead");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next pump.</summary>
    public void Pump() => Pump(null);

    /// <summary>As <see cref="Pump()"/>; a continuation that throws is reported to the scene and the rest still run.</summary>
    internal void Pump(Scene? scene)
    {
        lock (_gate)
        {
            if (_running.Count == 0)
            {
                if (_pending.Count == 0) return;
                (_pending, _running) = (_running, _pending);
            }
        }
        while (_running.Count > 0)
        {
            var (d, state) = _running.Dequeue();
            try
            {
                d(state);
            }
            catch (Exception e) when (scene != null)
            {
                scene.ReportException(e, "an awaited continuation");
            }
        }
    }

    public int pendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }
}
