using System.Diagnostics;

namespace TofiAR.Bench;

/// <summary>What a run of timed frames cost: per-frame times in milliseconds, allocations and gen-0 collections.</summary>
internal sealed record FrameTiming(double[] SortedMs, double BytesPerFrame, int Gen0Collections)
{
    public double Percentile(double p) => SortedMs[(int)(SortedMs.Length * p / 100)];

    public double Median => Percentile(50);

    public double Mean => SortedMs.Average();

    /// <summary>
    /// Times <paramref name="frames"/> calls of <paramref name="frame"/> after a full collection, counting the bytes
    /// this thread allocates meanwhile: the engine's frame should allocate nothing.
    /// </summary>
    public static FrameTiming Measure(int frames, Action frame)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            watch.Restart();
            frame();
            times[f] = watch.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        return new FrameTiming(times, allocated / (double)frames, GC.CollectionCount(0) - gen0);
    }
}
