/*
 * Checks how PagePose.ToEngine turns a page's pose in camera space, where y points down, into an
 * engine position and rotation with y up. One test pins an upright page exactly, the other checks
 * the lean of a tilted one.
 */
using System.Numerics;
using TofiAR.Vision.Tracking;

namespace TofiAR.Desktop.Tests;

public class PagePoseTests
{
    private static Vector3 Axis(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    [Fact]
    public void A_page_held_straight_up_to_the_camera_gives_upright_models_standing_low_on_the_page()
    {
        // Page facing the camera: its right is the camera's right, its top the camera's up (-y), its print faces the lens (-z).
        var rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1));
        var (position, engineRotation) = PagePose.ToEngine(new Pose(new Vector3(0.02f, 0.01f, 0.5f), rotation), pageHeightMeters: 0.2f);

        Assert.Equal(Vector3.UnitX, Axis(engineRotation, Vector3.UnitX), new VectorComparer());
        Assert.Equal(Vector3.UnitY, Axis(engineRotation, Vector3.UnitY), new VectorComparer());
        Assert.Equal(Vector3.UnitZ, Axis(engineRotation, Vector3.UnitZ), new VectorComparer());
        // The camera's y of 0.01 becomes -0.01, and the models then drop by StandBelowCentre times
        // the page height of 0.2; x and depth stay as they were.
        Assert.Equal(new Vector3(0.02f, -0.01f - (PagePose.StandBelowCentre * 0.2f), 0.5f), position, new VectorComparer());
    }

    [Fact]
    public void A_page_tilted_back_leans_its_models_back_with_it()
    {
        // The top edge turned 30 degrees away from the camera, about the page's right axis.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * MathF.PI / 180f);
        var facing = Quaternion.CreateFromRotationMatrix(new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1));
        var (_, engineRotation) = PagePose.ToEngine(new Pose(new Vector3(0, 0, 0.5f), Quaternion.Normalize(tilt * facing)), 0.2f);

        var up = Axis(engineRotation, Vector3.UnitY);
        Assert.True(up.Y > 0.8f, $"still mostly upright: {up}");
        // A tilt of 30° should give an up axis of about (0, 0.87, 0.5), so the limits of 0.8 and
        // 0.4 leave a little room.
        Assert.True(up.Z > 0.4f, $"leaning away from the camera: {up}");
        Assert.Equal(1f, Quaternion.Dot(engineRotation, engineRotation), 4);
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
