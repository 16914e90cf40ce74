/*
 * Checks how a camera maps between world points and screen pixels, and how the main camera is
 * chosen. Each test builds its own headless host, places a camera, mostly through MakeCamera, and
 * compares results in both directions. Screen points carry x and y in pixels from the bottom-left
 * corner and, in z, the depth along the view axis.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests;

public class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, bool orthographic, Vector3 position, Vector3 euler)
    {
        // Camera.Main goes by this tag, so a camera made here can be found as the main one.
        var obj = host.Engine.CreateObject("Main Camera", Camera.MainCameraTag);
        obj.Transform.Position = position;
        obj.Transform.LocalRotation = Transform.Euler(euler.X, euler.Y, euler.Z);
        return obj.AddPart(new Camera { Orthographic = orthographic, OrthographicSize = 3f, FieldOfView = 50f });
    }

    public static TheoryData<bool, int, int> Views => new()
    {
        { false, 1280, 720 }, { true, 1280, 720 }, { false, 720, 1280 }, { true, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_back_round_trips(bool orthographic, int width, int height)
    {
        var host = new HeadlessHost();
        host.Engine.Screen.SetSize(width, height);
        var cam = MakeCamera(host, orthographic, new Vector3(1, 2, -8), new Vector3(10, -20, 5));
        Vector3[] points = [new(0, 0, 0), new(1.5f, -0.7f, 3), new(-2, 1, -1), new(0.3f, 0.2f, 10)];
        foreach (var p in points)
        {
            var screen = cam.WorldToScreen(p);
            var back = cam.ScreenToWorld(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-4f, $"{p} went to {screen} and came back as {back}");
        }

        // The reverse trip starts from a pixel at depth 6. Its tolerance is in pixels, so it is
        // looser than the one for world points.
        var pixel = new Vector3(200, 500, 6);
        var again = cam.WorldToScreen(cam.ScreenToWorld(pixel));
        Assert.True(Vector3.Distance(pixel, again) < 1e-3f, $"{pixel} came back as {again}");
    }

    [Fact]
    public void The_screen_centre_lies_on_the_view_axis_and_depth_is_distance_along_it()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, false, new Vector3(0, 0, -10), Vector3.Zero);
        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreen(Vector3.Zero));
        Assert.Equal(new Vector3(0, 0, -5), cam.ScreenToWorld(new Vector3(640, 360, 5)));

        // A 50° field of view shows tan(25°) × depth above the centre at the top edge.
        var top = cam.ScreenToWorld(new Vector3(640, 720, 10));
        Assert.Equal(10 * MathF.Tan(25 * MathF.PI / 180), top.Y, 4);
    }

    [Fact]
    public void On_an_orthographic_camera_depth_zero_is_the_point_in_the_cameras_own_plane()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, true, new Vector3(2, 1, -10), Vector3.Zero);
        var p = cam.ScreenToWorld(new Vector3(1280, 720, 0));
        // The top right corner is half a view away from the camera: up by the orthographic size,
        // from 1 to 4, and right by 3 × 1280 / 720 ≈ 5.33, from 2 to about 7.33.
        Assert.Equal(new Vector3(2 + (3f * 1280 / 720), 4, -10), p);
        var ray = cam.ScreenPointToRay(new Vector2(0, 0));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_camera()
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("Other").AddPart(new Camera());
        // A camera without the tag does not count, even when it is the only one.
        Assert.Null(Camera.Main(host.Engine));
        var main = MakeCamera(host, false, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main(host.Engine));
        main.Enabled = false;
        Assert.Null(Camera.Main(host.Engine));
    }
}
