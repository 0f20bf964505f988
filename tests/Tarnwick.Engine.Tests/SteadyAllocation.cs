namespace Tarnwick.Engine.Tests;

/// <summary>Measures what a steady window of work allocates on the test's thread.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The least of a few runs of <paramref name="window"/>. On a busy machine tiered compilation can
    /// finish inside one window and the runtime's bookkeeping lands on this thread; an allocation the
    /// code itself makes shows in every run.
    /// </summary>
    public static long Bytes(Action window, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
