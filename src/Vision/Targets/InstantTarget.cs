using OpenCvSharp;
using TofiAR.Vision.Recognition;

namespace TofiAR.Vision.Targets;

/// <summary>
/// The middle of a camera picture taken as a target of its own, for play without a page: saved as a
/// picture file, it is added to the <see cref="TargetDatabase"/> and tracked as any page is, so what
/// stands on it stays on that surface while the camera moves. A view with too little texture (a bare
/// wall, a plain table, a covered lens) gives too few features to follow and is refused.
/// </summary>
public sealed class InstantTarget : IDisposable
{
    /// <summary>The share of the picture's width and height taken, around its middle.</summary>
    public const double Share = 0.5;

    /// <summary>Features a taken picture needs at <see cref="MeasureWidth"/> pixels across.</summary>
    public const int MinimumFeatures = 120;

    /// <summary>The share of an 8 × 8 grid over the picture whose cells need features of their own.</summary>
    public const double MinimumSpread = 0.35;

    private const int MeasureWidth = 320;
    private const int Grid = 8;

    private InstantTarget(Mat picture, Rect area, int features, double spread)
    {
        Picture = picture;
        Area = area;
        Features = features;
        Spread = spread;
    }

    /// <summary>The middle of the frame, as taken (BGR).</summary>
    public Mat Picture { get; }

    /// <summary>Where it lay in the frame it was taken from.</summary>
    public Rect Area { get; }

    public int Features { get; }

    public double Spread { get; }

    /// <summary>Whether the view has texture enough to be tracked.</summary>
    public bool Textured => Features >= MinimumFeatures && Spread >= MinimumSpread;

    /// <summary>Takes the middle of <paramref name="frame"/> (BGR or gray) and measures its texture.</summary>
    public static InstantTarget Take(Mat frame)
    {
        var width = (int)Math.Round(frame.Width * Share);
        var height = (int)Math.Round(frame.Height * Share);
        var area = new Rect((frame.Width - width) / 2, (frame.Height - height) / 2, width, height);
        var picture = new Mat(frame, area).Clone();
        using var gray = new Mat();
        if (picture.Channels() == 1)
        {
            picture.CopyTo(gray);
        }
        else
        {
            Cv2.CvtColor(picture, gray, ColorConversionCodes.BGR2GRAY);
        }

        var scale = Math.Min(1.0, MeasureWidth / (double)width);
        using var small = new Mat();
        Cv2.Resize(gray, small, new Size((int)Math.Round(width * scale), (int)Math.Round(height * scale)), 0, 0, InterpolationFlags.Area);
        using var orb = ORB.Create(600, 1.2f, 3, 15, 0, 2, ORBScoreType.Harris, 31, 20);
        var found = OrbFeatures.Detect(orb, small, null);
        var cells = new int[Grid * Grid];
        foreach (var p in found.Points)
        {
            var cx = Math.Clamp((int)(p.X * Grid / small.Width), 0, Grid - 1);
            var cy = Math.Clamp((int)(p.Y * Grid / small.Height), 0, Grid - 1);
            cells[(cy * Grid) + cx]++;
        }

        return new InstantTarget(picture, area, found.Count, cells.Count(c => c >= 2) / (double)cells.Length);
    }

    /// <summary>Writes the picture to <paramref name="path"/> (PNG), for the database to read as a page.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!Cv2.ImWrite(path, Picture))
        {
            throw new IOException($"{path} could not be written");
        }
    }

    public void Dispose() => Picture.Dispose();
}
