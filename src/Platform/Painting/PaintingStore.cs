using System.Runtime.InteropServices;

namespace TofiAR.Platform;

/// <summary>
/// Where coloring work is kept: each picture's paint layer under the app's data folder, written
/// whole to a new file and then moved over the old one, so a crash mid-write leaves the last good
/// copy; and the finished pictures in the user's pictures folder, each under a new name.
/// Writes may come from a worker thread: one lock orders them, and an older copy never replaces a newer one.
/// </summary>
public sealed class PaintingStore(AppFolders folders, DebugLog log, LocalClock clock)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _written = new(StringComparer.Ordinal);

    public string WorkFolder => Path.Combine(folders.Data, "coloring");

    public string PicturesFolder => Path.Combine(folders.Pictures, "Tofi_Tofira_Media", "Mewarnai");

    public string WorkFile(string name) => Path.Combine(WorkFolder, SafeName(name) + ".png");

    /// <summary>
    /// The kept paint layer of a picture, or null when there is none. A file that cannot be read as
    /// a paint layer of this size is moved aside (never deleted) and logged; the picture starts blank.
    /// </summary>
    public uint[]? LoadWork(string name, int width, int height)
    {
        var file = WorkFile(name);
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            var image = Png.Decode(RegularFile.ReadAllBytes(file));
            if (image.Width != width || image.Height != height)
            {
                throw new InvalidDataException($"it is {image.Width}x{image.Height}, the picture {width}x{height}");
            }

            return MemoryMarshal.Cast<byte, uint>(image.Pixels).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            var aside = SetAside(file);
            log.Warning(aside != null
                ? $"Coloring work {file} is damaged ({e.Message}); moved to {aside}, the picture starts blank"
                : $"Coloring work {file} is damaged ({e.Message}) and could not be moved; the picture starts blank");
            return null;
        }
    }

    /// <summary>Keeps a paint layer (its <paramref name="version"/> orders writes); false, logged, when the folder will not take it.</summary>
    public bool WriteWork(string name, int version, Image paint)
    {
        var bytes = Png.Encode(paint);
        lock (_gate)
        {
            if (_written.TryGetValue(name, out var done) && done >= version)
            {
                return true;
            }

            var file = WorkFile(name);
            var temporary = $"{file}.{Environment.ProcessId}.tmp";
            try
            {
                Directory.CreateDirectory(WorkFolder);
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temporary, file, overwrite: true);
                _written[name] = version;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Coloring work {file} could not be written ({e.Message}); the painting stays open");
                DeleteQuietly(temporary);

                return false;
            }
        }
    }

    /// <summary>Writes the finished picture as a new PNG and returns its path; an earlier save is never replaced.</summary>
    public string SavePicture(string name, Image picture)
    {
        var bytes = Png.Encode(picture);
        Directory.CreateDirectory(PicturesFolder);
        var stem = $"{SafeName(name)}_{clock.Now:yyyyMMdd_HHmmss}";
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(PicturesFolder, n == 1 ? $"{stem}.png" : $"{stem}_{n}.png");
            try
            {
                // CreateNew fails on an existing name, so two saves in one second both survive.
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
            }
        }
    }

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a half-written temporary file; the work file itself is untouched.
        }
    }

    private static string? SetAside(string file)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = Path.ChangeExtension(file, n == 1 ? ".damaged.png" : $".damaged-{n}.png");
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(file, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    // A scene names its pictures; only plain characters reach a file name.
    private static string SafeName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray();
        return chars.Length == 0 ? "picture" : new string(chars);
    }
}
