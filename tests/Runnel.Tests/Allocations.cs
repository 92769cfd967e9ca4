namespace Runnel.Tests;

public static class Allocations
{
    /// <summary>
    /// Bytes the current thread allocates in the quietest of a few runs of <paramref name="window"/>. Per-frame
    /// garbage shows in every run; a one-off of the runtime's own (a type's first use, a rejit) in only one, so a
    /// loaded machine does not make the allocation tests fail at random.
    /// </summary>
    public static long Steady(Action window, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
