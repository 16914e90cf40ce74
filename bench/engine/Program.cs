using System.Diagnostics;
using TofiAR.Platform;

// A scene of 2,000 scripts, 500 of them running looping sequences, stepped for 10,000 frames.
const int Scripts = 2_000;
const int Sequences = 500;
const int Frames = 10_000;
const int Warmup = 600;

var host = new HeadlessHost(new EngineOptions { LoadScenesInline = true });
var root = host.Engine.CreateObject("Root");
for (var i = 0; i < Scripts; i++)
{
    var obj = root.AddChild($"obj_{i}");
    var spinner = obj.AddPart(new Spinner());
    if (i < Sequences)
    {
        spinner.StartSequence(Spinner.Pulse(spinner, 0.05 + (i % 7 * 0.01)));
    }
}

host.Step(Warmup);
GC.Collect();
GC.WaitForPendingFinalizers();
var times = new double[Frames];
var gen0 = GC.CollectionCount(0);
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var watch = new Stopwatch();
for (var f = 0; f < Frames; f++)
{
    watch.Restart();
    host.Engine.Frame(1.0 / 60.0);
    times[f] = watch.Elapsed.TotalMilliseconds;
}

var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(times);
Console.WriteLine($"scripts: {Scripts}");
Console.WriteLine($"running_sequences: {host.Engine.Sequences.RunningCount}");
Console.WriteLine($"frames: {Frames}");
Console.WriteLine($"frame_ms_median: {times[Frames / 2]:0.000}");
Console.WriteLine($"frame_ms_p99: {times[(int)(Frames * 0.99)]:0.000}");
Console.WriteLine($"frame_ms_mean: {times.Average():0.000}");
Console.WriteLine($"bytes_allocated_per_frame: {allocated / (double)Frames:0.0}");
Console.WriteLine($"gen0_collections: {GC.CollectionCount(0) - gen0}");

internal sealed class Spinner : Script
{
    private float _angle;
    public int Pulses;

    protected override void Update()
    {
        _angle += (float)Time.DeltaTime;
        Transform.LocalRotation = Transform.Euler(0, _angle, 0);
    }

    public static IEnumerator<Wait> Pulse(Spinner s, double period)
    {
        while (true)
        {
            s.Pulses++;
            yield return Wait.Seconds(period);
            yield return Wait.NextFrame;
        }
    }
}
