using System.Diagnostics;

namespace Tarnwick.Engine.Hosting;

/// <summary>
/// Wall time and allocations per frame, without allocating while it measures: frame times go
/// into a histogram of 1 % wide bins (1 µs to 10 s), so percentiles cover the whole run.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames before this are start-up (JIT, first uploads) and left out of allocation figures.</summary>
    public const int WarmUpFrames = 60;

    private const double MinMs = 0.001;
    private static readonly double LogStep = Math.Log(1.01);
    private readonly int[] bins = new int[(int)(Math.Log(10_000 / MinMs) / Math.Log(1.01)) + 2];
    private int count;
    private long warmAllocated;
    private int warmFrame = -1;
    private readonly Stopwatch wall = Stopwatch.StartNew();

    public int Frames => count;

    public double WallSeconds => wall.Elapsed.TotalSeconds;

    public void Record(double milliseconds)
    {
        int bin = milliseconds <= MinMs ? 0 : Math.Min(bins.Length - 1, (int)(Math.Log(milliseconds / MinMs) / LogStep) + 1);
        bins[bin]++;
        count++;
        if (count == WarmUpFrames || (warmFrame < 0 && count == 1))
        {
            warmAllocated = GC.GetAllocatedBytesForCurrentThread();
            warmFrame = count;
        }
    }

    public double AllocatedBytesPerFrame()
    {
        int frames = count - warmFrame;
        if (frames <= 0)
            return 0;
        return (GC.GetAllocatedBytesForCurrentThread() - warmAllocated) / (double)frames;
    }

    public double Percentile(double p)
    {
        if (count == 0)
            return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(p * count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank)
                return i == 0 ? MinMs : MinMs * Math.Exp((i - 0.5) * LogStep);
        }
        return MinMs * Math.Exp((bins.Length - 1) * LogStep);
    }
}
