using System.Globalization;

namespace TofiAR.Bench.Frame;

/// <summary>
/// CPU time of this process's threads from /proc, summed by group: the software renderer's threads,
/// the main thread, the camera and vision threads, OpenCV's pool and the rest (the runtime's own).
/// </summary>
internal static class ThreadCpu
{
    private const double TicksPerSecond = 100;

    public static readonly string[] Groups = ["renderer", "main", "camera", "vision", "opencv_pool", "other"];

    /// <summary>Seconds of CPU each thread alive now has used, by thread id, with its group.</summary>
    public static Dictionary<int, (string Group, string Name, double Seconds)> SampleNamed()
    {
        var pid = Environment.ProcessId;
        var threads = new Dictionary<int, (string, string, double)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var close = stat.LastIndexOf(')');
                var comm = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                // utime and stime are fields 14 and 15 of the line; the split starts at field 3.
                var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                threads[tid] = (GroupOf(tid, pid, comm), comm, ticks / TicksPerSecond);
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
        }

        return threads;
    }

    /// <summary>
    /// Pages the main thread has had the kernel fill in so far (minor faults): memory given back and
    /// taken again, frame after frame, shows here whatever else the machine is doing.
    /// </summary>
    public static long MainThreadPageFaults()
    {
        var stat = File.ReadAllText($"/proc/self/task/{Environment.ProcessId}/stat");
        // minflt is field 10 of the line; the split after the name starts at field 3.
        return long.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[7], CultureInfo.InvariantCulture);
    }

    /// <summary>Cores each group kept busy between two samples <paramref name="seconds"/> apart.</summary>
    public static Dictionary<string, double> Cores(
        Dictionary<int, (string Group, double Seconds)> before, Dictionary<int, (string Group, double Seconds)> after, double seconds)
    {
        var cores = Groups.ToDictionary(g => g, _ => 0.0);
        foreach (var (tid, (group, used)) in after)
        {
            var earlier = before.TryGetValue(tid, out var b) ? b.Seconds : 0;
            cores[group] += (used - earlier) / seconds;
        }

        return cores;
    }

    // OpenCV's pool threads are started on the app's start-up under the name the host gives them.
    private static string GroupOf(int tid, int pid, string comm) =>
        tid == pid ? "main"
        : comm.StartsWith("llvmpipe", StringComparison.Ordinal) || comm.StartsWith("gallium", StringComparison.Ordinal) ? "renderer"
        : comm == "camera" ? "camera"
        : comm == "vision" ? "vision"
        : comm == "opencv-pool" ? "opencv_pool"
        : "other";
}
