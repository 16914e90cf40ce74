/*
 * Checks that a page filling the picture is found at many sizes, and that a still picture can
 * serve as the camera. The constructor writes six pages to a temporary folder and adds them to a
 * database; xUnit makes a new instance for each case, so this is repeated each time and Dispose
 * removes the folder. The theory gives one frame straight to the recognizer, while the fact goes
 * through the picture source and the tracker.
 */
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tracking;

namespace TofiAR.Vision.Tests;

/// <summary>A child's photo of a page filling the picture, at whatever size the photo was taken.</summary>
public sealed class FullFramePageTests : IDisposable
{
    private readonly PageFolder _folder = new(6);
    private readonly TargetDatabase _database = new(cachePath: null);

    public FullFramePageTests()
    {
        foreach (var path in _folder.Pages)
        {
            // Added in folder order, so Targets[2] is the page at Pages[2], named page_3. Both
            // tests rely on this.
            _database.Add(path, Path.GetFileNameWithoutExtension(path));
        }
    }

    [Theory]
    [InlineData("the page picture itself", 1.0, 1.0)]
    [InlineData("a phone's photo, twice as large", 2.0, 1.0)]
    [InlineData("a phone's photo, three times as large", 3.0, 1.0)]
    [InlineData("a small picture", 0.4, 1.0)]
    [InlineData("its middle filling a webcam frame", 0.6, 0.6)]
    public void A_page_filling_the_picture_is_found(string what, double scale, double shown)
    {
        using var page = Cv2.ImRead(_folder.Pages[2], ImreadModes.Grayscale);
        using var big = page.Resize(new Size(0, 0), scale, scale, InterpolationFlags.Area);
        // Cuts the middle out. A page 1240 pixels wide at scale 0.6 is 744 wide; with 0.6 of it
        // shown, the crop starts at x = 148 and is 446 wide.
        var crop = new Rect((int)(big.Width * (1 - shown) / 2), (int)(big.Height * (1 - shown) / 2), (int)(big.Width * shown), (int)(big.Height * shown));
        using var frame = new Mat(big, crop).Clone();
        using var recognizer = new Recognizer();
        var found = recognizer.Detect(frame, _database.Current);
        Assert.True(found.Count == 1, $"{what}: found {found.Count}");
        Assert.Equal(_database.Targets[2].Id, found[0].Target.Id);
        // The corners of the whole page, measured from the crop, so they lie outside the frame
        // when only the middle is shown. Zip pairs them by position, so they must stay in the
        // order of Corners: clockwise from the top left.
        Point2f[] truth = [new(-crop.X, -crop.Y), new(big.Width - crop.X, -crop.Y), new(big.Width - crop.X, big.Height - crop.Y), new(-crop.X, big.Height - crop.Y)];
        var error = truth.Zip(found[0].Corners, (a, b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y))).Max();
        Assert.True(error < 0.01 * big.Width, $"{what}: corners off by {error:F1} px");
    }

    [Fact]
    public void The_page_picture_given_as_the_camera_is_tracked_and_a_file_that_is_no_picture_is_refused()
    {
        using var camera = new StillPictureSource(_folder.Pages[2]);
        // Reduced to fit a webcam's picture, its shape kept.
        Assert.True(camera.FrameSize.Height == CameraSources.Large.Height && camera.FrameSize.Width < CameraSources.Large.Width, $"{camera.FrameSize}");
        // Compared to two decimals, as the reduced size is in whole pixels.
        Assert.Equal((double)FixturePages.PageSize.Width / FixturePages.PageSize.Height, (double)camera.FrameSize.Width / camera.FrameSize.Height, 2);
        using var tracker = new ImageTracker(_database);
        using var frame = new Mat();
        var names = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(camera.Read(frame));
            // MissingFrames of zero keeps only targets seen in this very frame, so one merely
            // carried over would not count. Three names mean the page was found from the first
            // frame on, with no other page beside it.
            names.AddRange(tracker.Process(frame, i / 30.0).Targets.Where(t => t.MissingFrames == 0).Select(t => t.Target.Name));
        }
        Assert.Equal(["page_3", "page_3", "page_3"], names);

        // Plain text under a picture's extension, so the refusal has to come from the content and
        // not from the name.
        var notes = Path.Combine(_folder.Directory, "notes.png");
        File.WriteAllText(notes, "not a picture");
        Assert.Throws<InvalidDataException>(() => new StillPictureSource(notes));
    }

    public void Dispose() => _folder.Dispose();
}
