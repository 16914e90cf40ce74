using System.Security.Cryptography;
using OpenCvSharp;
using TofiAR.Vision.Recognition;

namespace TofiAR.Vision.Targets;

/// <summary>
/// The registered image targets and the one descriptor index over all of them. Changes publish a new
/// immutable <see cref="TargetSet"/>, so the vision thread never sees a half-made index.
/// </summary>
public sealed class TargetDatabase
{
    public const string CacheFileName = "targets.tvdb";
    public const float DefaultWidthMeters = 0.21f;

    /// <summary>Smaller pictures hold too few features to find and cannot be scaled down the way extraction does.</summary>
    public const int MinimumSidePixels = 32;

    private readonly Action<string> _log;
    private readonly string? _cachePath;
    // Every picture compiled, in the file's order: features extracted and not yet saved are held here, the
    // others only where they lie in the file, as a registered target holds its own.
    private readonly Dictionary<string, Compiled> _cache = new(StringComparer.Ordinal);
    private readonly List<ImageTarget> _targets = [];
    private bool _cacheDirty;
    private bool _rebuildLogged;
    private bool _saveFailureTold;
    private int _extracted;
    private int _nextId = 1;
    private volatile TargetSet _current = TargetSet.Empty;

    /// <summary>A database with its compiled features kept in <paramref name="cachePath"/> (null: no cache file).</summary>
    public TargetDatabase(string? cachePath, Action<string>? log = null)
    {
        _log = log ?? (_ => { });
        _cachePath = cachePath;
        if (cachePath is null)
        {
            return;
        }
        var outcome = TargetCache.TryLoad(cachePath, out var stored);
        foreach (var (key, at) in stored)
        {
            _cache[key] = new Compiled(null, at);
        }
        if (outcome != TargetCache.LoadOutcome.Loaded)
        {
            var why = outcome switch
            {
                TargetCache.LoadOutcome.Missing => "missing",
                TargetCache.LoadOutcome.Outdated => "from an older version",
                _ => "corrupt",
            };
            _log($"targets: database {cachePath} is {why}; rebuilding it");
            _cacheDirty = true;
            _rebuildLogged = true;
        }
    }

    /// <summary>Every PNG and JPEG under <paramref name="directory"/>, named after its file, cached beside them.</summary>
    public static TargetDatabase FromDirectory(string directory, float widthMeters = DefaultWidthMeters, Action<string>? log = null)
    {
        var database = new TargetDatabase(Path.Combine(directory, CacheFileName), log);
        database.AddRange([.. ImageFiles(directory).Select(f => (f, Path.GetFileNameWithoutExtension(f), widthMeters))]);
        database.SaveCache();
        return database;
    }

    public static IEnumerable<string> ImageFiles(string directory) =>
        Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
                || f.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);

    /// <summary>The targets and their index as of now; safe to read from any thread.</summary>
    public TargetSet Current => _current;

    public IReadOnlyList<ImageTarget> Targets => _current.Targets;

    public ImageTarget Add(string imagePath, string name, float widthMeters = DefaultWidthMeters) =>
        Register(Prepare(imagePath), name, widthMeters);

    /// <summary>
    /// Adds several images as <see cref="Add"/> would one by one, in order, but reads and works out the new ones
    /// side by side (<see cref="ParallelPages"/> at a time), and publishes once. A bad image stops the run where it stands, as a
    /// loop of <see cref="Add"/> would, unless <paramref name="unreadable"/> is given: then that image is left
    /// out, handed to it with the reason, and the others are added.
    /// </summary>
    public IReadOnlyList<ImageTarget> AddRange(IReadOnlyList<(string ImagePath, string Name, float WidthMeters)> images,
        Action<string, Exception>? unreadable = null)
    {
        var prepared = new Prepared?[images.Count];
        var errors = new Exception?[images.Count];
        Parallel.For(0, images.Count, new ParallelOptions { MaxDegreeOfParallelism = ParallelPages }, i =>
        {
            try
            {
                prepared[i] = Prepare(images[i].ImagePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                errors[i] = e;
            }
        });
        var added = new List<ImageTarget>(images.Count);
        try
        {
            using (Batch())
            {
                for (var i = 0; i < images.Count; i++)
                {
                    if (errors[i] is { } error)
                    {
                        if (unreadable is null)
                        {
                            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
                        }
                        unreadable(images[i].ImagePath, error);
                        continue;
                    }
                    added.Add(Register(prepared[i]!, images[i].Name, images[i].WidthMeters));
                    prepared[i] = null;
                }
            }
        }
        finally
        {
            // Pictures prepared for entries after a bad one are not kept (registered ones were taken).
            foreach (var left in prepared)
            {
                left?.Gray.Dispose();
            }
        }
        return added;
    }

    /// <summary>
    /// Pages read or compiled at once: each holds its decoded picture, and while compiled some ten megabytes
    /// more, so a machine of many cores would hold a whole section's worth at once for little gain in time.
    /// </summary>
    public const int ParallelPages = 4;

    /// <summary>An image read and hashed, with its features from the cache or freshly extracted.</summary>
    private sealed record Prepared(string FullPath, byte[] Hash, string Key, Mat Gray, TargetFeatures Features, bool Extracted);

    // Reads only the cache, so several can run at once; Register is where the database changes.
    private Prepared Prepare(string imagePath)
    {
        var full = Path.GetFullPath(imagePath);
        var bytes = File.ReadAllBytes(full);
        var hash = SHA256.HashData(bytes);
        var key = Convert.ToHexString(hash);
        var gray = bytes.Length == 0 ? new Mat() : Cv2.ImDecode(bytes, ImreadModes.Grayscale);
        if (gray.Empty())
        {
            gray.Dispose();
            throw new InvalidDataException($"not a readable image: {imagePath}");
        }
        if (gray.Size() is var size && (size.Width < MinimumSidePixels || size.Height < MinimumSidePixels))
        {
            gray.Dispose();
            throw new InvalidDataException($"{imagePath} is only {size.Width}x{size.Height} pixels; a page picture needs at least {MinimumSidePixels} on each side");
        }
        if (_cache.TryGetValue(key, out var compiled) && Features(compiled) is { } features && features.ImageSize == gray.Size())
        {
            return new Prepared(full, hash, key, gray, features, Extracted: false);
        }
        return new Prepared(full, hash, key, gray, TargetFeatures.Extract(gray), Extracted: true);
    }

    /// <summary>A picture's features: held, or read from the file; null when the file no longer has them.</summary>
    private sealed record Compiled(TargetFeatures? Held, TargetCache.Stored? At);

    private TargetFeatures? Features(Compiled compiled) =>
        compiled.Held ?? (compiled.At is { } at && _cachePath is not null ? TargetCache.Read(_cachePath, at) : null);

    private ImageTarget Register(Prepared image, string name, float widthMeters)
    {
        using var gray = image.Gray;
        if (image.Extracted)
        {
            _cache[image.Key] = new Compiled(image.Features, null);
            _cacheDirty = true;
            _extracted++;
        }
        var features = image.Features;
        var trackImage = TargetFeatures.Reduce(gray, out var trackScale);
        var target = new ImageTarget(_nextId++, name, image.FullPath, widthMeters, features.ImageSize, features.Features,
            features.TrackPoints, trackImage, trackScale, image.Hash);
        _targets.Add(target);
        Publish();
        return target;
    }

    /// <summary>Pictures whose features the database itself holds in memory (extracted and not yet saved).</summary>
    internal int HeldFeatures => _cache.Values.Count(c => c.Held != null);

    public bool Contains(string imagePath) => Find(imagePath) is not null;

    public ImageTarget? Find(string imagePath)
    {
        var full = Path.GetFullPath(imagePath);
        return _targets.Find(t => t.ImagePath == full);
    }

    public ImageTarget? FindByName(string name) => _targets.Find(t => t.Name == name);

    /// <summary>Removes every target registered with this image path; false when there was none.</summary>
    public bool Remove(string imagePath)
    {
        var full = Path.GetFullPath(imagePath);
        if (_targets.RemoveAll(t => t.ImagePath == full) == 0)
        {
            return false;
        }
        Publish();
        return true;
    }

    /// <summary>
    /// At most this many pictures' features are kept in the compiled file: the whole book with room for pictures
    /// added at run time, so opening another section after a restart finds its pages compiled.
    /// </summary>
    public const int MaxCachedImages = 96;

    /// <summary>
    /// Writes the compiled file when something new was extracted. It keeps the pictures of other scenes too, the
    /// current targets' first, up to <see cref="MaxCachedImages"/>; the longest unused go first, as they are
    /// written last. Once written, the features are read from the file when a picture is added again. A
    /// file that cannot be written is told once and the features stay in memory.
    /// </summary>
    public void SaveCache()
    {
        if (_cachePath is null || !_cacheDirty)
        {
            return;
        }
        if (!_rebuildLogged)
        {
            _log($"targets: database {_cachePath} is stale ({_extracted} of {_targets.Count} images new or changed); rebuilding it");
            _rebuildLogged = true;
        }
        var used = _targets.Select(t => Convert.ToHexString(t.ContentHash)).ToHashSet(StringComparer.Ordinal);
        var keep = _cache.Where(e => used.Contains(e.Key)).Concat(_cache.Where(e => !used.Contains(e.Key)))
            .Take(MaxCachedImages).Select(e => new TargetCache.Entry(e.Key, e.Value.Held, e.Value.At)).ToList();
        try
        {
            var written = TargetCache.Save(_cachePath, keep);
            // From now on the file holds them all: memory keeps only where each lies.
            _cache.Clear();
            for (var i = 0; i < keep.Count; i++)
            {
                if (written[i] is { } at)
                {
                    _cache[keep[i].Key] = new Compiled(null, at);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The features stay in memory, so tracking goes on; the next run extracts them again.
            if (!_saveFailureTold)
            {
                _saveFailureTold = true;
                _log($"targets: the features could not be saved to {_cachePath} ({e.Message}); tracking with the ones in memory");
            }
        }
        _cacheDirty = false;
    }

    /// <summary>
    /// Defers publishing until the returned scope ends: registering a scene's pages one by one would build the
    /// index over all descriptors once per page, and the discarded copies are tens of megabytes each.
    /// Meanwhile <see cref="Current"/> and <see cref="Targets"/> keep the last published set.
    /// </summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Publishes what changed inside <see cref="Batch"/> when the outermost scope ends.</summary>
    public readonly struct BatchScope(TargetDatabase database) : IDisposable
    {
        public void Dispose()
        {
            if (--database._batchDepth == 0 && database._pending)
            {
                database._pending = false;
                database.Publish();
            }
        }
    }

    private int _batchDepth;
    private bool _pending;

    private void Publish()
    {
        if (_batchDepth > 0)
        {
            _pending = true;
            return;
        }
        _current = new TargetSet([.. _targets]);
    }
}

/// <summary>An immutable snapshot of the registered targets with one LSH index over all their descriptors.</summary>
public sealed class TargetSet
{
    public TargetSet(ImageTarget[] targets)
    {
        Targets = targets;
        Index = DescriptorIndex.Build(targets);
    }

    public static TargetSet Empty { get; } = new([]);

    public IReadOnlyList<ImageTarget> Targets { get; }

    public DescriptorIndex Index { get; }
}
