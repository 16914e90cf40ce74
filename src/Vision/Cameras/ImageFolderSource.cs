/*
 * Serves a fixed list of picture files as camera frames, decoding one file per Read. Expand turns
 * a folder or pattern into paths the constructor can take; the constructor copies them, so files
 * added later are not seen. Past the last picture, Loop decides whether Read wraps to the first or
 * returns false.
 */
using OpenCvSharp;

namespace TofiAR.Vision.Cameras;

/// <summary>The pictures of a folder (or of a file pattern), one per frame, in name order.</summary>
public sealed class ImageFolderSource : ICameraSource
{
    private readonly string[] _files;
    private int _next;

    public ImageFolderSource(IEnumerable<string> files, bool loop = false)
    {
        _files = [.. files];
        Loop = loop;
        if (_files.Length == 0)
        {
            throw new FileNotFoundException("no pictures to show");
        }
        // Only the first picture is measured; Read copies each picture at its own size.
        using var first = Cv2.ImRead(_files[0]);
        FrameSize = first.Size();
        Name = $"pictures ({_files.Length})";
    }

    /// <summary>The files a pattern such as "shots/*.png" names, or every picture of a folder.</summary>
    public static IEnumerable<string> Expand(string pattern)
    {
        if (Directory.Exists(pattern))
        {
            return Targets.TargetDatabase.ImageFiles(pattern);
        }
        var directory = Path.GetDirectoryName(pattern);
        directory = string.IsNullOrEmpty(directory) ? "." : directory;
        var name = Path.GetFileName(pattern);
        return Directory.Exists(directory)
            ? Directory.EnumerateFiles(directory, name).Order(StringComparer.Ordinal)
            : [];
    }

    public bool Loop { get; }

    public string Name { get; }

    public Size FrameSize { get; }

    public double FramesPerSecond => 30;

    public bool Torch { get; set; }

    /// <summary>Path of the picture last read.</summary>
    public string? CurrentPath { get; private set; }

    public bool Read(Mat frame)
    {
        if (_next >= _files.Length)
        {
            if (!Loop)
            {
                return false;
            }
            _next = 0;
        }
        // The position moves before decoding, so an unreadable picture gives one false and the
        // next call tries the following file.
        CurrentPath = _files[_next++];
        using var image = Cv2.ImRead(CurrentPath);
        if (image.Empty())
        {
            return false;
        }
        image.CopyTo(frame);
        return true;
    }

    public void Dispose()
    {
    }
}
