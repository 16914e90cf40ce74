using OpenCvSharp;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Tracking;

public enum TargetEventKind { Found, Lost }

/// <summary>A change of one target between frames; the engine raises it on the target's scene object.</summary>
public readonly record struct TargetEvent(TargetEventKind Kind, ImageTarget Target, long FrameIndex)
{
    /// <summary>The kind as the tracker names it to scripts.</summary>
    public string KindName => Kind == TargetEventKind.Found ? "findEvent" : "lostEvent";
}

/// <summary>A target currently reported as found, as of one processed frame.</summary>
public sealed record TrackedTarget(
    ImageTarget Target,
    Point2f[] Corners,
    Point2f[] RawCorners,
    Pose? Pose,
    int Inliers,
    int MissingFrames,
    bool Detected);

/// <summary>What one processed frame gave: the targets found now and the changes since the frame before.</summary>
public sealed record TrackerResult(
    long FrameIndex,
    double TimeSeconds,
    IReadOnlyList<TrackedTarget> Targets,
    IReadOnlyList<TargetEvent> Events,
    bool RanDetection,
    double Milliseconds);
