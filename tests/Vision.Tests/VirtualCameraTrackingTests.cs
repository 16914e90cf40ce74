/*
 * Checks found and lost events, corner accuracy and pose by feeding VirtualCamera frames straight
 * into ImageTracker, without a worker thread. xUnit creates a new instance for each test, so the
 * constructor loads four pages into a fresh database, camera and tracker, and Dispose releases
 * them afterwards. Most tests set up the camera, call Step once per frame and compare the
 * collected events; the torch test reads the camera directly.
 */
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;
using TofiAR.Vision.Tracking;

namespace TofiAR.Vision.Tests;

/// <summary>The tracker fed by the virtual camera, one frame at a time on a stepped clock.</summary>
public sealed class VirtualCameraTrackingTests : IDisposable
{
    private readonly PageFolder _folder = new(4);
    private readonly TargetDatabase _database = new(cachePath: null);
    private readonly VirtualCamera _camera;
    private readonly ImageTracker _tracker;
    private readonly Mat _frame = new();

    public VirtualCameraTrackingTests()
    {
        foreach (var path in _folder.Pages)
        {
            // Targets take their file names, which is how the tests can ask for "page_1" to
            // "page_4".
            _database.Add(path, Path.GetFileNameWithoutExtension(path));
        }
        _camera = VirtualCamera.FromTargets(_database.Targets);
        _tracker = new ImageTracker(_database);
    }

    private TrackerResult Step()
    {
        // The clock is read before the frame is taken, and that time goes to the tracker with the
        // frame.
        var time = _camera.TimeSeconds;
        _camera.Read(_frame);
        return _tracker.Process(_frame, time);
    }

    [Fact]
    public void A_page_shown_is_found_within_three_frames_and_lost_within_ten_after_it_leaves()
    {
        _camera.SelectPage("page_2");
        var events = new List<(int Frame, TargetEvent Event)>();
        for (var i = 0; i < 90; i++)
        {
            if (i == 60)
            {
                _camera.PageHidden = true;
            }
            var result = Step();
            events.AddRange(result.Events.Select(e => (i, e)));
            // Found may take until frame 2, so from frame 4 until the page is hidden at 60 exactly
            // one target must be tracked on every frame.
            if (i is > 3 and < 60)
            {
                var tracked = Assert.Single(result.Targets);
                Assert.Equal("page_2", tracked.Target.Name);
                Assert.True(SyntheticSet.CornerError(tracked.RawCorners, _camera.TrueCorners!) < 3.0, $"frame {i}");
            }
        }
        Assert.Equal(2, events.Count);
        Assert.Equal(("findEvent", "page_2"), (events[0].Event.KindName, events[0].Event.Target.Name));
        Assert.True(events[0].Frame < 3, $"found at frame {events[0].Frame}");
        Assert.Equal(("lostEvent", "page_2"), (events[1].Event.KindName, events[1].Event.Target.Name));
        // Hidden frames start at 60. The loss may not be reported on that first one, but must come
        // by 69, the tenth.
        Assert.InRange(events[1].Frame, 61, 69);
    }

    [Fact]
    public void One_bad_frame_does_not_flicker_found_and_lost()
    {
        _camera.SelectPage("page_1");
        var events = new List<TargetEvent>();
        for (var i = 0; i < 40; i++)
        {
            // Two hidden frames in a row must pass without a lost event, and so without a second
            // found event.
            _camera.PageHidden = i is 20 or 21;
            events.AddRange(Step().Events);
        }
        Assert.Equal([TargetEventKind.Found], events.Select(e => e.Kind));
    }

    [Fact]
    public void The_tour_shows_each_page_in_turn_with_a_lost_between()
    {
        _camera.StartTour(["page_3", "page_1"], secondsEach: 1.5);
        var events = new List<string>();
        // Covers two rounds of page plus gap, turned into frames by Rate. The gap after the last
        // page is included so that its loss can still be reported.
        for (var i = 0; i < (int)((1.5 + VirtualCamera.GapSeconds) * 2 * VirtualCamera.Rate); i++)
        {
            events.AddRange(Step().Events.Select(e => $"{e.KindName} {e.Target.Name}"));
        }
        Assert.Equal(["findEvent page_3", "lostEvent page_3", "findEvent page_1", "lostEvent page_1"], events);
    }

    [Fact]
    public void A_removed_target_is_reported_lost_and_no_longer_found()
    {
        _camera.SelectPage("page_4");
        for (var i = 0; i < 5; i++)
        {
            Step();
        }
        // Pages counts from zero, so index 3 is page_4. The camera goes on showing it, yet the
        // loss must come on the very next frame, without the delay a hidden page gets.
        _database.Remove(_folder.Pages[3]);
        var result = Step();
        Assert.Equal(["lostEvent page_4"], result.Events.Select(e => $"{e.KindName} {e.Target.Name}"));
        for (var i = 0; i < 10; i++)
        {
            Assert.Empty(Step().Targets);
        }
    }

    [Fact]
    public void The_pose_puts_a_page_in_front_of_the_camera_at_its_distance()
    {
        _camera.Sway = false;
        TrackerResult result = Step();
        // Ten more frames give the tracker time to settle; the pose is taken from the last result.
        for (var i = 0; i < 10; i++)
        {
            result = Step();
        }
        var pose = Assert.Single(result.Targets).Pose!.Value;
        // The virtual camera holds the page 0.5 m away with a 60 degree lens: the tracker assumes the same lens.
        Assert.InRange(pose.Position.Z, 0.46f, 0.54f);
    }

    [Fact]
    public void The_torch_brightens_the_picture()
    {
        _camera.Read(_frame);
        var dark = Cv2.Mean(_frame).Val0;
        _camera.Torch = true;
        _camera.Read(_frame);
        // Val0 is the mean of the first channel. A dark mean of 100 would have to rise above 120.
        Assert.True(Cv2.Mean(_frame).Val0 > dark * 1.2);
    }

    public void Dispose()
    {
        _tracker.Dispose();
        _camera.Dispose();
        _frame.Dispose();
        _folder.Dispose();
    }
}
