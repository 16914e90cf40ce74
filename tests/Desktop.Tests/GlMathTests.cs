/*
 * Holds the window's matrices to the engine's own idea of where things are seen. Points go through
 * a projection and a view to window pixels, and the result is compared with the pinhole formula,
 * with the engine camera's WorldToScreen or with a transform's position. Engine screen points
 * count y from the bottom and window pixels from the top, so one of them is flipped before
 * comparing. A second class checks how a camera feed numbers its pictures and keeps its
 * intrinsics.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public class GlMathTests
{
    // Window pixels from the top-left for a point the engine sees from a camera's pose.
    private static Vector2 ToWindow(Matrix4x4 projection, Matrix4x4 view, Vector3 world, int width, int height)
    {
        // The engine looks along +z while the projection looks along -z, so the point changes to
        // the window's world before the view is applied.
        var windowWorld = new Vector4(GlMath.ToWindowWorld(world), 1);
        var clip = GlMath.Apply(projection, GlMath.Apply(view, windowWorld));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        // From -1..1 to pixels, with y turned over: in a 1280 by 720 window (0, 0) lands on (640,
        // 360), and y = 1 on the top row.
        return new Vector2((ndc.X + 1) / 2 * width, (1 - ndc.Y) / 2 * height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(640, 480)]
    public void The_intrinsics_projection_puts_a_point_where_the_camera_saw_it_in_its_covering_picture(int width, int height)
    {
        // The focal lengths differ and the principal point is off the middle (640, 360), so
        // swapped axes or a centred projection would show.
        var k = new CameraIntrinsics(900, 880, 610, 372, 1280, 720);
        var projection = GlMath.FromIntrinsics(k, width, height, 0.05f, 50f);
        var view = GlMath.View(Vector3.Zero, Quaternion.Identity);
        var (scale, ox, oy) = GlMath.Cover(k.Width, k.Height, width, height);
        foreach (var p in new[] { new Vector3(0, 0, 1), new Vector3(0.2f, -0.1f, 0.8f), new Vector3(-0.3f, 0.25f, 2.5f) })
        {
            // The picture's pixel (x right, y down) of the point, then where the picture lies in the window.
            var u = (k.Fx * p.X / p.Z) + k.Cx;
            // Engine y goes up and picture y down, hence the minus. The point (0.2, -0.1, 0.8)
            // gives u = 900 * 0.2 / 0.8 + 610 = 835 and v = 880 * 0.1 / 0.8 + 372 = 482.
            var v = (k.Fy * -p.Y / p.Z) + k.Cy;
            var expected = new Vector2(ox + (scale * u), oy + (scale * v));
            var actual = ToWindow(projection, view, p, width, height);
            Assert.Equal(expected.X, actual.X, 2);
            Assert.Equal(expected.Y, actual.Y, 2);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Through_the_camera_s_lens_the_engine_finds_under_a_pixel_what_the_intrinsics_projection_draws_there(int width, int height)
    {
        var host = new HeadlessHost();
        host.Engine.Screen.SetSize(width, height);
        var obj = host.Engine.CreateObject("Main Camera", Camera.MainCameraTag);
        obj.Transform.LocalPosition = new Vector3(0.1f, 0.3f, -0.6f);
        obj.Transform.LocalRotation = Transform.Euler(25, -10, 0);
        var camera = obj.AddPart<Camera>();
        camera.FieldOfView = 60;
        var k = new CameraIntrinsics(900, 880, 610, 372, 1280, 720);
        // The lens has to win over the field of view of 60 set above: a focal length of 880 on 720
        // rows is only about 44.5 degrees high, so the points would not meet otherwise.
        camera.Lens = GlMath.Lens(k, width, height);
        var projection = GlMath.FromIntrinsics(k, width, height, camera.NearClipPlane, camera.FarClipPlane);
        var view = GlMath.View(obj.Transform.Position, obj.Transform.Rotation);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0.1f, 0.05f, 0.2f), new Vector3(-0.15f, 0.2f, -0.1f) })
        {
            var engine = camera.WorldToScreen(p);
            var drawn = ToWindow(projection, view, p, width, height);
            Assert.Equal(drawn.X, engine.X, 1);
            Assert.Equal(drawn.Y, height - engine.Y, 1);

            // And the pointer's ray through that pixel passes through the point.
            var ray = camera.ScreenPointToRay(new Vector2(engine.X, engine.Y));
            // With a direction of length one, the dot product is the distance along the ray to its
            // nearest point to p, so what remains is how far the ray misses.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"the ray passes {Vector3.Distance(ray.GetPoint(along), p)} from the point");
        }
    }

    [Fact]
    public void A_point_on_the_near_and_far_planes_reaches_the_ends_of_the_depth_range()
    {
        var k = CameraIntrinsics.FromFieldOfView(640, 480, 50);
        var projection = GlMath.FromIntrinsics(k, 640, 480, 0.1f, 20f);
        // These points are already in view space, where the camera looks along -z; after the
        // division by W, near must be -1 and far 1, OpenGL's depth range.
        var near = GlMath.Apply(projection, new Vector4(0, 0, -0.1f, 1));
        var far = GlMath.Apply(projection, new Vector4(0, 0, -20f, 1));
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drawn_picture_agrees_with_the_engine_camera_world_to_screen(bool orthographic)
    {
        var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Main Camera", Camera.MainCameraTag);
        obj.Transform.LocalPosition = new Vector3(1, 2, -5);
        obj.Transform.LocalRotation = Transform.Euler(12, -20, 5);
        var camera = obj.AddPart<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 55;
        camera.OrthographicSize = 3;
        int width = host.Engine.Screen.Width, height = host.Engine.Screen.Height;
        // The cast keeps the aspect a fraction; whole-number division would make 1280 / 720 into
        // 1.
        var projection = SceneRenderer.Projection(camera, width / (float)height);
        var view = GlMath.View(obj.Transform.Position, obj.Transform.Rotation);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 3), new Vector3(-1.5f, 3, 1) })
        {
            var engine = camera.WorldToScreen(p);
            var drawn = ToWindow(projection, view, p, width, height);
            Assert.Equal(engine.X, drawn.X, 1);
            Assert.Equal(height - engine.Y, drawn.Y, 1);
        }
    }

    [Fact]
    public void Model_matrices_place_children_where_the_engine_does()
    {
        var parent = new SceneObject("Figure");
        parent.Transform.LocalPosition = new Vector3(1, 0, 2);
        // The quarter turn swings the child's sideways offset into depth, so a matrix that left
        // out the parent's rotation would put the hand elsewhere.
        parent.Transform.LocalRotation = Transform.Euler(0, 90, 0);
        var child = parent.AddChild("Hand");
        child.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var model = GlMath.Model(child.Transform.LocalToWorld);
        // The model's origin with W = 1 picks out just the translation, which must equal the
        // converted engine position exactly, without rounding.
        var drawn = GlMath.Apply(model, new Vector4(0, 0, 0, 1));
        Assert.Equal(GlMath.ToWindowWorld(child.Transform.Position), new Vector3(drawn.X, drawn.Y, drawn.Z));
    }
}

public class PushedCameraFeedTests
{
    [Fact]
    public void The_newest_published_picture_is_the_one_drawn_and_each_has_a_new_number()
    {
        var feed = new PushedCameraFeed("webcam:0", CameraIntrinsics.FromFieldOfView(4, 2, 60));
        Assert.Null(feed.Latest);
        var reader = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Three bytes for each pixel: 4 * 2 * 3 = 24.
                feed.Publish(4, 2, new byte[24]);
            }
        });
        reader.Start();
        // Waiting for the thread to end makes sure all hundred pictures are in before the number
        // is read; numbering starts at 1, so the last is 100.
        reader.Join();
        Assert.Equal(100, feed.Latest!.Sequence);

        var k = new CameraIntrinsics(500, 500, 2, 1, 4, 2);
        feed.Publish(4, 2, new byte[24], k);
        // Intrinsics that come with a picture replace those given to the constructor.
        Assert.Equal(k, feed.Intrinsics);
        Assert.Equal(101, feed.Latest.Sequence);
        // Ten bytes cannot fill a 4 by 2 picture, so it is refused.
        Assert.Throws<ArgumentException>(() => feed.Publish(4, 2, new byte[10]));
    }
}
