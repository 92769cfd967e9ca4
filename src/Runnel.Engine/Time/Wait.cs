namespace Runnel.Engine;

/// <summary>
/// What a routine yields to wait. <c>yield return null</c> waits one frame. The factory methods hand out pooled
/// instances that the scheduler takes back as soon as it has read them, so waiting allocates nothing; an
/// instance made with <c>new</c> may be kept and yielded again.
/// </summary>
public sealed class Wait
{
    [ThreadStatic] static Stack<Wait>? pool;

    public float seconds { get; private set; }
    /// <summary>True: the wait counts real time and ignores the time scale.</summary>
    public bool realTime { get; private set; }
    internal bool pooled;

    public Wait(float seconds, bool realTime = false)
    {
        this.seconds = seconds;
        this.realTime = realTime;
    }

    /// <summary>Waits this many seconds of scaled game time: longer in slow motion, forever at time scale 0.</summary>
    public static Wait Seconds(float s) => Rent(s, false);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float s) => Rent(s, true);

    static Wait Rent(float s, bool real)
    {
        pool ??= new Stack<Wait>();
        var w = pool.Count > 0 ? pool.Pop() : new Wait(0f) { pooled = true };
        w.seconds = s;
        w.realTime = real;
        return w;
    }

    internal static void Return(Wait w)
    {
        if (!w.pooled) return;
        pool ??= new Stack<Wait>();
        pool.Push(w);
    }
}
