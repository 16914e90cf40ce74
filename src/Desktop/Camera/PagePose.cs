using System.Numerics;
using TofiAR.Vision.Tracking;

namespace TofiAR.Desktop;

/// <summary>Where a tracked page's target goes in the engine's world.</summary>
public static class PagePose
{
    /// <summary>How far below the page's centre the models stand, as a share of the page's height.</summary>
    public const float StandBelowCentre = 0.3f;

    /// <summary>
    /// From the tracker's camera axes (x right, y down, z forward; page x right, y to its top, z out of
    /// the print) to the engine's (y up). The book is held up to the camera, so the models pop up
    /// out of the page like a pop-up book: the target's +y runs to the page's top, +z into the page,
    /// and its origin sits in the lower part of the page, where the models stand.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) ToEngine(Pose pose, float pageHeightMeters)
    {
        static Vector3 Flip(Vector3 v) => new(v.X, -v.Y, v.Z);
        var right = Flip(Vector3.Transform(Vector3.UnitX, pose.Rotation));
        var top = Flip(Vector3.Transform(Vector3.UnitY, pose.Rotation));
        var intoPrint = -Flip(Vector3.Transform(Vector3.UnitZ, pose.Rotation));
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            top.X, top.Y, top.Z, 0,
            intoPrint.X, intoPrint.Y, intoPrint.Z, 0,
            0, 0, 0, 1);
        var position = Flip(pose.Position) - (top * (StandBelowCentre * pageHeightMeters));
        return (position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }
}
