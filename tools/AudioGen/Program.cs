/*
 * Renders each distinct clip file of a manifest to a WAV in the output directory, several at once.
 * Workers gather error messages and spoken spans in two concurrent collections, which are read
 * once the parallel loop has ended. Only a run without failures goes on to write the spoken-lines
 * file and then delete strays. The exit code is 0 for success, 1 for a ClipException and 2 for a
 * wrong argument count.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using TofiAR.Tools.AudioGen;

// Usage: AudioGen <manifest.json> <output dir>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: AudioGen <manifest.json> <output dir>");
    return 2;
}

var (manifestPath, outDir) = (args[0], args[1]);
var watch = Stopwatch.StartNew();
try
{
    var manifest = Manifest.Load(manifestPath);
    if (manifest.SampleRate != Dsp.Rate || manifest.BitsPerSample != 16)
    {
        throw new ClipException($"{manifestPath}: only {Dsp.Rate} Hz, 16-bit clips are made");
    }
    if (manifest.Clips.Any(c => c.Kind == "voice"))
    {
        Voices.RequireTools();
    }
    Directory.CreateDirectory(outDir);
    var workDir = Directory.CreateTempSubdirectory("audiogen-").FullName;
    var failures = new ConcurrentBag<string>();
    var spoken = new ConcurrentDictionary<string, IReadOnlyList<SpokenSpan>>(StringComparer.Ordinal);
    try
    {
        // The music is the longest job: start it first so the short ones fill the other cores.
        var jobs = manifest.DistinctFiles().OrderByDescending(c => c.Kind == "music").ToList();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, clip =>
        {
            try
            {
                var made = ClipMaker.Make(clip, manifest.PeakDbfs, workDir, manifest.VoiceLufs);
                Wav.Write(Path.Combine(outDir, clip.File), made.Sound);
                if (made.Spoken.Count > 0)
                {
                    spoken[clip.File] = made.Spoken;
                }
            }
            catch (ClipException e)
            {
                // Recorded instead of rethrown, so the remaining clips still run and one run
                // reports every bad clip.
                failures.Add(e.Message);
            }
        });
    }
    finally
    {
        Directory.Delete(workDir, recursive: true);
    }
    if (!failures.IsEmpty)
    {
        // The bag fills in whatever order workers fail; sorting keeps the report stable between
        // runs.
        foreach (var failure in failures.Order())
        {
            Console.Error.WriteLine($"error: {failure}");
        }
        return 1;
    }
    SpokenLines.Write(Path.Combine(outDir, SpokenLines.FileName), spoken);
    RemoveStrayClips(outDir, manifest);
    Console.Error.WriteLine($"audio: {manifest.Clips.Count} sounds in {manifest.DistinctFiles().Count()} clips, {watch.Elapsed.TotalSeconds:0.0} s");
    return 0;
}
catch (ClipException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

// A clip dropped from the manifest must not linger where the scenes look for sounds.
static void RemoveStrayClips(string outDir, Manifest manifest)
{
    // Anything else under outDir, at any depth, is deleted, so the directory must hold nothing but
    // this tool's output.
    var wanted = manifest.Clips.Select(c => Path.GetFullPath(Path.Combine(outDir, c.File))).ToHashSet();
    // No clip entry names this file, so without this line it would be deleted just after being
    // written.
    wanted.Add(Path.GetFullPath(Path.Combine(outDir, SpokenLines.FileName)));
    foreach (var file in Directory.EnumerateFiles(outDir, "*", SearchOption.AllDirectories))
    {
        if (!wanted.Contains(Path.GetFullPath(file)))
        {
            File.Delete(file);
        }
    }
}
