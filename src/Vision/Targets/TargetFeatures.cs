/*
 * Takes recognition features from the full-size gray image and flow corners from a copy shrunk by
 * Reduce, then scales those corners back to source pixels.
 */
using OpenCvSharp;
using TofiAR.Vision.Recognition;

namespace TofiAR.Vision.Targets;

/// <summary>What the database keeps per image, worked out once from the pixels and cached.</summary>
internal sealed record TargetFeatures(Size ImageSize, FeatureSet Features, Point2f[] TrackPoints)
{
    public const int TrackWidth = 480;

    public static TargetFeatures Extract(Mat gray)
    {
        var features = OrbFeatures.ExtractTarget(gray);
        using var small = Reduce(gray, out var scale);
        var corners = Cv2.GoodFeaturesToTrack(small, 400, 0.01, 12, null!, 5, false, 0.04);
        var track = new Point2f[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            // For an image 1920 pixels wide scale is 0.25, so a corner at (100, 50) becomes (400,
            // 200).
            track[i] = new Point2f((float)(corners[i].X / scale), (float)(corners[i].Y / scale));
        }
        return new TargetFeatures(gray.Size(), features, track);
    }

    public static Mat Reduce(Mat gray, out double scale)
    {
        // Capped at 1, so a picture narrower than TrackWidth is not enlarged. The caller owns the
        // returned Mat.
        scale = Math.Min(1.0, (double)TrackWidth / gray.Width);
        var small = new Mat();
        Cv2.Resize(gray, small, new Size((int)Math.Round(gray.Width * scale), (int)Math.Round(gray.Height * scale)), 0, 0,
            InterpolationFlags.Area);
        return small;
    }
}
