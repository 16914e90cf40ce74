/*
 * Exercises the picture sources: the fallback from a webcam to the virtual camera, then the
 * virtual camera, a video file and a folder of pictures read frame by frame. In each, Read fills a
 * Mat that the caller owns and reuses. They differ at the end of their material: the video starts
 * over, while the folder returns false. Test pictures live in a temporary folder that is deleted
 * on dispose.
 */
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Tests.Fixtures;

namespace TofiAR.Vision.Tests;

public class CameraSourceTests
{
    [Fact]
    public void Without_a_webcam_the_virtual_camera_is_used_and_that_is_said()
    {
        // Declared first so that it is disposed last, after the camera that uses its files.
        using var folder = new PageFolder(1);
        var log = new List<string>();

        // The test relies on the machine having no webcam at index 9.
        using var source = CameraSources.OpenDefault(9, CameraSources.Small,
            () => new VirtualCamera([("page_1", folder.Pages[0])]), log.Add, out var isVirtual);

        Assert.True(isVirtual);
        Assert.IsType<VirtualCamera>(source);
        Assert.Equal(["camera: no webcam at index 9; using the virtual camera"], log);
    }

    [Fact]
    public void A_page_filmed_again_after_a_while_away_looks_as_before_and_one_whose_picture_went_shows_no_more()
    {
        using var folder = new PageFolder(3);
        // Sway and noise are off so that the same page gives the same pixels each time, which the
        // exact comparison below needs.
        using var camera = new VirtualCamera([("a", folder.Pages[0]), ("b", folder.Pages[1]), ("c", folder.Pages[2])]) { Sway = false, Noise = false };
        using var first = new Mat();
        using var again = new Mat();
        using var frame = new Mat();
        camera.Read(first);

        // Long enough away for page a's pictures to be let go, then read again from its file.
        camera.SelectPage("b");
        for (var i = 0; i < 4 * VirtualCamera.Rate; i++)
        {
            camera.Read(frame);
        }

        Assert.Equal("b", camera.ShownPage);
        camera.SelectPage("a");
        camera.Read(again);
        Assert.Equal("a", camera.ShownPage);
        // The infinity norm is the largest difference in any channel of any pixel, so zero means
        // the two frames are identical.
        Assert.Equal(0, Cv2.Norm(first, again, NormTypes.INF));

        // The file goes before page c is first selected. The camera must then report no page, yet
        // still deliver a frame.
        File.Delete(folder.Pages[2]);
        camera.SelectPage("c");
        camera.Read(frame);
        Assert.Null(camera.ShownPage);
        Assert.False(frame.Empty());
    }

    [Fact]
    public void A_video_starts_again_when_it_ends()
    {
        using var folder = new PageFolder(0);
        var path = Path.Combine(folder.Directory, "three.avi");
        // The braces close the writer, and so finish the file, before it is opened for reading.
        using (var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(64, 48)))
        {
            for (var i = 0; i < 3; i++)
            {
                // Grey levels 0, 100 and 200 mark the frames. They survive the lossy compression
                // because the mean is divided by 100 and rounded, giving 0, 1 and 2.
                using var frame = new Mat(new Size(64, 48), MatType.CV_8UC3, Scalar.All(i * 100));
                writer.Write(frame);
            }
        }
        using var video = new VideoFileSource(path);
        using var image = new Mat();
        var seen = new List<(long Index, double Level)>();
        // Seven reads of three frames go round twice and start a third time, so both the index and
        // the picture must return to 0.
        for (var i = 0; i < 7; i++)
        {
            Assert.True(video.Read(image));
            seen.Add((video.FrameIndex, Math.Round(Cv2.Mean(image).Val0 / 100)));
        }
        Assert.Equal([(0, 0), (1, 1), (2, 2), (0, 0), (1, 1), (2, 2), (0, 0)], seen);
    }

    [Fact]
    public void A_folder_of_pictures_plays_in_name_order_and_then_ends()
    {
        using var folder = new PageFolder(0);
        // Written out of order and with a text file among them, so both the sorting and the
        // filtering are tested.
        foreach (var name in new[] { "b.png", "a.png", "c.jpg", "notes.txt" })
        {
            var path = Path.Combine(folder.Directory, name);
            if (name.EndsWith(".txt"))
            {
                File.WriteAllText(path, "not a picture");
                continue;
            }
            using var image = new Mat(new Size(32, 24), MatType.CV_8UC3, Scalar.All(name[0]));
            Cv2.ImWrite(path, image);
        }
        using var pictures = new ImageFolderSource(ImageFolderSource.Expand(folder.Directory));
        using var frame = new Mat();
        var order = new List<string>();
        while (pictures.Read(frame))
        {
            order.Add(Path.GetFileName(pictures.CurrentPath!));
        }
        Assert.Equal(["a.png", "b.png", "c.jpg"], order);
        Assert.Equal(["a.png", "b.png"], ImageFolderSource.Expand(Path.Combine(folder.Directory, "*.png")).Select(Path.GetFileName));
    }
}
