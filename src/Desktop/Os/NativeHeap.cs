using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// How the C library's allocator serves the native side (the software renderer, OpenCV, the window
/// library), set once at start, and the memory a scene's loading left free given back to the system.
/// </summary>
/// <remarks>
/// The software renderer takes a buffer of a mesh's shaded vertices (a megabyte or two for a costume
/// piece) for every draw call and frees it at once. Left to itself the allocator hands the top of its
/// heap back after each free and faults the pages in again for the next call, a millisecond and more
/// of every frame; a fixed threshold for mapping and a larger one for trimming keep those pages. What
/// loading a scene leaves free (decoded pictures, the page features being read) is handed back once
/// the scene has settled, off the frame loop.
/// </remarks>
internal static partial class NativeHeap
{
    /// <summary>Blocks larger than this are mapped on their own and unmapped when freed.</summary>
    public const int MapThresholdBytes = 32 << 20;

    /// <summary>Free memory at a heap's top kept for the next allocations instead of given back.</summary>
    public const int TrimThresholdBytes = 64 << 20;

    /// <summary>
    /// The trimming threshold while pages are read or compiled on pool threads. Each of those threads
    /// allocates from an arena of its own, and the top of such an arena is given back only as memory is
    /// freed past this threshold: at <see cref="TrimThresholdBytes"/> never, and a trim cannot reach it,
    /// so each pool thread would keep its pictures' worth (ten megabytes and more while compiling).
    /// </summary>
    public const int BuildingTrimThresholdBytes = 1 << 20;

    /// <summary>Seconds after the last change (a scene swapped in, its pages read) before loading's leftovers are given back.</summary>
    public const double SettleSeconds = 2;

    private const int TrimThresholdOption = -1;
    private const int MapThresholdOption = -3;

    private static readonly object BuildingGate = new();
    private static int _builds;
    private static bool _configured;
    private static readonly Timer Trimmer = new(_ => Trim(), null, Timeout.Infinite, Timeout.Infinite);
    private static int _trims;
    private static DebugLog? _log;

    /// <summary>Times the leftovers were given back (for the log and the tests).</summary>
    public static int Trims => Volatile.Read(ref _trims);

    /// <summary>Sets the thresholds; false where the C library is not the GNU one that has them. Trims are told to the log.</summary>
    public static bool Configure(DebugLog log)
    {
        _log = log;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            _configured = MallOpt(MapThresholdOption, MapThresholdBytes) == 1 && MallOpt(TrimThresholdOption, TrimThresholdBytes) == 1;
            return _configured;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// While the returned scope lasts (pictures decoded, features compiled off the frame loop), the threads
    /// doing it give back their arenas' tops as they free them; when the last such scope ends the frame
    /// loop's threshold is back. Meanwhile the frame loop's own large buffers may be faulted in again.
    /// </summary>
    public static BuildingScope Building()
    {
        lock (BuildingGate)
        {
            if (_builds++ == 0)
            {
                SetTrimThreshold(BuildingTrimThresholdBytes);
            }
        }

        return new BuildingScope(open: true);
    }

    /// <summary>Ends a <see cref="Building"/> scope (a default one ends nothing).</summary>
    public readonly struct BuildingScope(bool open) : IDisposable
    {
        public void Dispose()
        {
            if (!open)
            {
                return;
            }

            lock (BuildingGate)
            {
                if (--_builds == 0)
                {
                    SetTrimThreshold(TrimThresholdBytes);
                }
            }
        }
    }

    private static void SetTrimThreshold(int bytes)
    {
        if (_configured)
        {
            MallOpt(TrimThresholdOption, bytes);
        }
    }

    /// <summary>Gives back what loading left free once nothing has changed for <see cref="SettleSeconds"/>; a later call waits again.</summary>
    public static void TrimWhenSettled() => Trimmer.Change(TimeSpan.FromSeconds(SettleSeconds), Timeout.InfiniteTimeSpan);

    /// <summary>No later trim, nor word of one: the log's files are closing.</summary>
    public static void Stop()
    {
        Trimmer.Change(Timeout.Infinite, Timeout.Infinite);
        _log = null;
    }

    private static void Trim()
    {
        try
        {
            var before = ResidentMegabytes();
            // What the last scene left (its pictures, meshes and features, large objects all) is collected,
            // the large-object heap compacted, which it otherwise never is, and the memory left free handed
            // back: without a collection after it, the runtime would keep the freed regions committed.
            var paused = GC.GetTotalPauseDuration();
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            var pause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            MallocTrim(0);
            Interlocked.Increment(ref _trims);
            _log?.Info($"Native heap: what loading left free given back, the managed heap compacted in {pause:0.0} ms, resident {before:0} MB, now {ResidentMegabytes():0} MB");
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    /// <summary>Megabytes the allocator has handed out and holds free (benchmarks report them); zeros where it cannot tell.</summary>
    public static (double InUse, double Free) Usage()
    {
        try
        {
            var info = MallInfo2();
            const double mb = 1024 * 1024;
            return ((info.InUseBytes + info.MappedBytes) / mb, info.FreeBytes / mb);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return (0, 0);
        }
    }

    private static double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            }
        }

        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena;
        public nuint FreeChunks;
        public nuint FastBinBlocks;
        public nuint MappedBlocks;
        public nuint MappedBytes;
        public nuint MaxTotal;
        public nuint FastBinFreeBytes;
        public nuint InUseBytes;
        public nuint FreeBytes;
        public nuint Releasable;
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
