/*
 * Locates the repository from the test binaries, loads the audio manifest once and hands tests the
 * clip names, entries and decoded files. Decoded clips are kept in a shared cache, so several
 * tests can measure a file that is read only once.
 */
namespace TofiAR.Tools.AudioGen.Tests;

/// <summary>The committed manifest and the clips the generator made from it.</summary>
public static class ContentAudio
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so Root has to stay above the
    /// two fields that build on it.
    /// </summary>
    public static readonly string Root = FindRoot();
    public static readonly string Directory = Path.Combine(Root, "content", "audio");
    public static readonly Manifest Manifest = Manifest.Load(Path.Combine(Root, "content", "data", "audio.json"));

    private static readonly Dictionary<string, WavFile> Cache = [];

    /// <summary>Each clip file once, those of the entries <paramref name="which"/> picks (all when null).</summary>
    public static TheoryData<string> Files(Func<ClipEntry, bool>? which = null)
    {
        var data = new TheoryData<string>();
        foreach (var clip in Manifest.DistinctFiles().Where(which ?? (_ => true)))
        {
            data.Add(clip.File);
        }
        return data;
    }

    /// <summary>
    /// Several entries may share one file; the first of them stands for it.
    /// </summary>
    public static ClipEntry Entry(string file) => Manifest.Clips.First(c => c.File == file);

    public static WavFile Wav(string file)
    {
        // Test classes can run in parallel, and a Dictionary does not allow reads during a write.
        lock (Cache)
        {
            if (!Cache.TryGetValue(file, out var wav))
            {
                var path = Path.Combine(Directory, file);
                Assert.True(File.Exists(path), $"{path} is missing: run tools/AudioGen/generate");
                wav = WavFile.Read(path);
                Cache[file] = wav;
            }
            return wav;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TofiAR.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("TofiAR.sln not found above the test binaries");
    }
}
