using System.Diagnostics;

namespace Tarnwick.Engine.Hosting;

/// <summary>Wall time and allocations per frame, without allocating while it measures.</summary>
internal sealed class FrameStats
{
    /// <summary>Frames before this are start-up (JIT, first uploads) and left out of allocation figures.</summary>
    public const int WarmUpFrames = 60;

    private double[] frameMs = new double[4096];
    private int count;
    private long warmAllocated;
    private int warmFrame = -1;
    private readonly Stopwatch wall = Stopwatch.StartNew();

    public int Frames => count;

    public double WallSeconds => wall.Elapsed.TotalSeconds;

    public void Record(double milliseconds)
    {
        if (count == frameMs.Length)
            Array.Resize(ref frameMs, count * 2);
        frameMs[count++] = milliseconds;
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
        var sorted = frameMs.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * count) - 1;
        return sorted[Math.Clamp(index, 0, count - 1)];
    }
}
