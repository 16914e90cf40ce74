using OpenCvSharp;
using TofiAR.Vision.Recognition;

namespace TofiAR.Vision.Targets;

/// <summary>One registered picture the tracker can recognise: a page of the book or a target added at run time.</summary>
public sealed class ImageTarget
{
    internal ImageTarget(int id, string name, string imagePath, float widthMeters, Size imageSize,
        FeatureSet features, Point2f[] trackPoints, Mat trackImage, double trackScale, byte[] contentHash)
    {
        Id = id;
        Name = name;
        ImagePath = imagePath;
        WidthMeters = widthMeters;
        ImageSize = imageSize;
        Features = features;
        TrackPoints = trackPoints;
        TrackImage = trackImage;
        TrackScale = trackScale;
        var levels = new List<Mat> { trackImage };
        var widths = new List<int> { trackImage.Width };
        while (widths[^1] > 64)
        {
            var down = new Mat();
            Cv2.PyrDown(levels[^1], down);
            levels.Add(down);
            widths.Add(down.Width);
        }
        TrackPyramid = [.. levels];
        TrackPyramidWidths = [.. widths];
        ContentHash = contentHash;
    }

    public int Id { get; }

    /// <summary>The page name: the name of the scene object that stands for this target.</summary>
    public string Name { get; }

    public string ImagePath { get; }

    public float WidthMeters { get; }

    public float HeightMeters => WidthMeters * ImageSize.Height / ImageSize.Width;

    /// <summary>Size of the source picture; corners and feature points are in its pixels.</summary>
    public Size ImageSize { get; }

    public FeatureSet Features { get; }

    /// <summary>Corners of strong texture, in source pixels, that optical flow follows well.</summary>
    public Point2f[] TrackPoints { get; }

    /// <summary>A gray copy, reduced by <see cref="TrackScale"/>, used to render the page for alignment.</summary>
    internal Mat TrackImage { get; }

    internal double TrackScale { get; }

    /// <summary><see cref="TrackImage"/> halved again and again, so a small rendering is filtered, not aliased.</summary>
    internal Mat[] TrackPyramid { get; }

    internal int[] TrackPyramidWidths { get; }

    internal byte[] ContentHash { get; }

    public Point2f[] Corners =>
    [
        new(0, 0), new(ImageSize.Width, 0), new(ImageSize.Width, ImageSize.Height), new(0, ImageSize.Height),
    ];

    public override string ToString() => $"{Name} ({ImagePath})";
}
