/*
 * Measures what an engine frame costs without a window when many scripts and sequences run. It
 * hangs 2,000 spinners under one root, starts a looping sequence on the first 500, steps the
 * warm-up frames and then times 10,000 more through FrameTiming. The warm-up has to come first, so
 * that start-up work stays out of the figures.
 */
using TofiAR.Bench;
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
        // Periods cycle through seven values, 0.05 to 0.11 s: i = 6 gives 0.11 and i = 7 is back
        // at 0.05. That keeps the sequences from all sharing one rhythm.
        spinner.StartSequence(Spinner.Pulse(spinner, 0.05 + (i % 7 * 0.01)));
    }
}

host.Step(Warmup);
var timing = FrameTiming.Measure(Frames, () => host.Engine.Frame(1.0 / 60.0));
Console.WriteLine($"scripts: {Scripts}");
Console.WriteLine($"running_sequences: {host.Engine.Sequences.RunningCount}");
Console.WriteLine($"frames: {Frames}");
Console.WriteLine($"frame_ms_median: {timing.Median:0.000}");
Console.WriteLine($"frame_ms_p99: {timing.Percentile(99):0.000}");
Console.WriteLine($"frame_ms_mean: {timing.Mean:0.000}");
Console.WriteLine($"bytes_allocated_per_frame: {timing.BytesPerFrame:0.0}");
Console.WriteLine($"gen0_collections: {timing.Gen0Collections}");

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
