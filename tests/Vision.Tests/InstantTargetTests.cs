/*
 * Checks that the middle of a camera view can be cut out, saved and registered as an image target,
 * and that a view with too little texture is refused. The tracking test saves the taken picture,
 * loads it into a database and runs a tracker over later frames, comparing its corners with the
 * surface's known motion. The refusal test reads only the Textured verdict. xUnit builds a new
 * instance for each case, so the page folder and temporary picture belong to one case.
 */
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;
using TofiAR.Vision.Tracking;

namespace TofiAR.Vision.Tests;

/// <summary>The middle of the view taken as a target for play without a page, and followed as the camera moves.</summary>
public sealed class InstantTargetTests : IDisposable
{
    private readonly PageFolder _folder = new(1);
    private readonly string _taken = Path.Combine(Path.GetTempPath(), $"instant-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        _folder.Dispose();
        // File.Delete accepts a file that does not exist, so cases that never save a picture still
        // clean up without an error.
        File.Delete(_taken);
    }

    [Fact]
    public void The_middle_of_a_textured_view_is_tracked_where_the_surface_goes_as_the_camera_moves()
    {
        using var camera = new VirtualCamera([("desk", _folder.Pages[0])]) { Sway = false };
        using var frame = new Mat();
        camera.Read(frame);
        var start = camera.TrueCorners!;
        using (var taken = InstantTarget.Take(frame))
        {
            Assert.True(taken.Textured, $"{taken.Features} features over {taken.Spread:P0} of the view");
            // The central half in each direction of a 640 by 480 view: 160 + 320 + 160 = 640 and
            // 120 + 240 + 120 = 480.
            Assert.Equal(new Rect(160, 120, 320, 240), taken.Area);
            taken.Save(_taken);
        }

        var database = new TargetDatabase(cachePath: null);
        database.Add(_taken, "InstantTarget", widthMeters: 0.3f);
        using var tracker = new ImageTracker(database);
        // The taken picture's corners, where the surface's own homography carries them in each frame.
        Point2f[] middle = [new(160, 120), new(480, 120), new(480, 360), new(160, 360)];
        var tracked = 0;
        for (var i = 0; i < 75; i++)
        {
            // Frame 0 is the view the target was taken from, so there the homography is the
            // identity and the expected corners equal the middle rectangle.
            if (i > 0)
            {
                // The camera turns over the surface and slides along it.
                camera.Tilt(0.4, 0.3);
                camera.Move(0.0015, 0.001);
                camera.Read(frame);
            }

            var result = tracker.Process(frame, i / VirtualCamera.Rate);
            // Four corner pairs fix the homography of a flat surface, so it carries any point
            // given in the first view's pixels, not just the page's own corners.
            using var surface = Cv2.FindHomography(InputArray.Create(start), InputArray.Create(camera.TrueCorners!));
            var expected = Cv2.PerspectiveTransform(middle, surface);
            // A frame without a currently seen target does not fail here; it only counts against
            // the floor of 70 below.
            if (result.Targets.SingleOrDefault(t => t.MissingFrames == 0) is { } target)
            {
                tracked++;
                Assert.True(SyntheticSet.CornerError(target.RawCorners, expected) < 4.0, $"frame {i}: the taken view drifts off the surface");
            }
        }

        Assert.True(tracked >= 70, $"tracked in {tracked} of 75 frames");
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("blurred")]
    public void A_view_with_too_little_texture_is_refused(string kind)
    {
        using var frame = new Mat(480, 640, MatType.CV_8UC3, new Scalar(150, 170, 190));
        if (kind == "blurred")
        {
            using var camera = new VirtualCamera([("desk", _folder.Pages[0])]);
            camera.Read(frame);
            // With a zero kernel size OpenCV derives the kernel from the sigma of 12.
            Cv2.GaussianBlur(frame, frame, new Size(0, 0), 12);
        }

        // A little sensor noise, as every camera has.
        using var noise = new Mat(frame.Size(), frame.Type());
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(4));
        Cv2.Add(frame, noise, frame);
        using var taken = InstantTarget.Take(frame);
        Assert.False(taken.Textured, $"{taken.Features} features over {taken.Spread:P0} of the view");
    }
}
