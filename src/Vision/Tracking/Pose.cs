using System.Numerics;
using OpenCvSharp;

namespace TofiAR.Vision.Tracking;

/// <summary>Pinhole camera model of the frames, in pixels.</summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>A typical webcam: the given horizontal field of view, square pixels, centred.</summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, double horizontalDegrees = 60)
    {
        var f = width / 2.0 / Math.Tan(horizontalDegrees * Math.PI / 360);
        return new CameraIntrinsics(f, f, width / 2.0, height / 2.0);
    }
}

/// <summary>
/// Where a target lies relative to the camera, in metres. Camera axes: x right, y down, z forward. Target axes:
/// origin at the page centre, x towards the page's right edge, y towards its top edge, z out of the printed side.
/// </summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>Planar PnP on the four page corners (top-left, top-right, bottom-right, bottom-left in frame pixels).</summary>
    public static Pose? FromCorners(Point2f[] corners, float widthMeters, float heightMeters, CameraIntrinsics k)
    {
        var w = widthMeters / 2;
        var h = heightMeters / 2;
        Point3f[] model = [new(-w, h, 0), new(w, h, 0), new(w, -h, 0), new(-w, -h, 0)];
        using var objectPoints = Mat.FromArray(model);
        using var imagePoints = Mat.FromArray(corners);
        using var camera = Mat.FromArray(new double[,] { { k.Fx, 0, k.Cx }, { 0, k.Fy, k.Cy }, { 0, 0, 1 } });
        using var distortion = new Mat();
        using var rvec = new Mat();
        using var tvec = new Mat();
        try
        {
            Cv2.SolvePnP(objectPoints, imagePoints, camera, distortion, rvec, tvec, false, SolvePnPMethod.IPPE);
        }
        catch (OpenCVException)
        {
            return null;
        }
        if (rvec.Empty() || tvec.Empty())
        {
            return null;
        }
        using var rotation = new Mat();
        Cv2.Rodrigues(rvec, rotation);
        var m = new Matrix4x4(
            (float)rotation.At<double>(0, 0), (float)rotation.At<double>(1, 0), (float)rotation.At<double>(2, 0), 0,
            (float)rotation.At<double>(0, 1), (float)rotation.At<double>(1, 1), (float)rotation.At<double>(2, 1), 0,
            (float)rotation.At<double>(0, 2), (float)rotation.At<double>(1, 2), (float)rotation.At<double>(2, 2), 0,
            0, 0, 0, 1);
        var position = new Vector3((float)tvec.At<double>(0), (float)tvec.At<double>(1), (float)tvec.At<double>(2));
        return new Pose(position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }
}
