/*
 * Runs one tracker over frames that show several registered pages at once, checking the targets of
 * single frames and the events gathered over the run. One test composes its frames by warping four
 * page pictures onto a plain background, so it sets the true corners itself; the other takes
 * frames and corners from a virtual camera showing an open book. Frames must go to the same
 * tracker in order, since found and lost events describe a change from earlier frames.
 */
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;
using TofiAR.Vision.Tracking;

namespace TofiAR.Vision.Tests;

public class MultiTargetTests
{
    [Fact]
    public void Four_pages_side_by_side_are_found_and_followed_together()
    {
        // Five pages are registered but four are drawn, so the fifth is a decoy: a found event for
        // it would break the final comparison.
        using var folder = new PageFolder(5);
        var database = new TargetDatabase(cachePath: null);
        foreach (var path in folder.Pages)
        {
            // The file name becomes the target's name and must match the page_1 to page_4 keys of
            // the truth table, or the corner lookup throws.
            database.Add(path, Path.GetFileNameWithoutExtension(path));
        }
        using var tracker = new ImageTracker(database);
        var frameSize = new Size(1280, 720);
        var truth = new Dictionary<string, Point2f[]>();
        var found = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            using var frame = new Mat(frameSize, MatType.CV_8UC3, new Scalar(90, 110, 140));
            for (var p = 0; p < 4; p++)
            {
                using var page = Cv2.ImRead(folder.Pages[p]);
                // Each page drifts right a little every frame, slightly turned.
                var x = 40 + p * 310 + i * 2f;
                // The numbers keep pages apart and in view: neighbours start 310 apart and span at
                // most 275, and in frame 11 the last page runs from x = 992 to 1262 of 1280.
                Point2f[] corners = [new(x, 150), new(x + 270, 160), new(x + 265, 540), new(x - 5, 530)];
                truth[$"page_{p + 1}"] = corners;
                Point2f[] src = [new(0, 0), new(page.Cols, 0), new(page.Cols, page.Rows), new(0, page.Rows)];
                using var h = Cv2.GetPerspectiveTransform(src, corners);
                using var warped = new Mat();
                Cv2.WarpPerspective(page, warped, h, frameSize, InterpolationFlags.Area);
                // The warped picture fills the whole frame with black around the page, so copying
                // it without the mask would wipe out the background and the pages already drawn.
                using var mask = new Mat(frameSize, MatType.CV_8UC1, Scalar.All(0));
                Cv2.FillConvexPoly(mask, corners.Select(c => new Point((int)c.X, (int)c.Y)).ToArray(), Scalar.All(255));
                warped.CopyTo(frame, mask);
            }
            var result = tracker.Process(frame, i / 30.0);
            found.UnionWith(result.Events.Where(e => e.Kind == TargetEventKind.Found).Select(e => e.Target.Name));
            // Positions are checked only in the last frame, which leaves the tracker eleven frames
            // to pick up all four pages.
            if (i == 11)
            {
                Assert.Equal(4, result.Targets.Count);
                foreach (var target in result.Targets)
                {
                    Assert.True(SyntheticSet.CornerError(target.RawCorners, truth[target.Target.Name]) < 2.0, target.Target.Name);
                }
            }
        }
        Assert.Equal(["page_1", "page_2", "page_3", "page_4"], found.Order());
    }

    [Fact]
    public void An_open_book_gives_both_pages_each_where_it_lies_and_closing_it_loses_only_the_second()
    {
        using var folder = new PageFolder(4);
        var database = new TargetDatabase(cachePath: null);
        foreach (var path in folder.Pages)
        {
            database.Add(path, Path.GetFileNameWithoutExtension(path));
        }
        using var camera = VirtualCamera.FromTargets(database.Targets);
        using var tracker = new ImageTracker(database);
        using var frame = new Mat();
        camera.SelectPage("page_2");
        camera.OpenBook = true;
        var events = new List<(int Frame, string Kind, string Page)>();
        for (var i = 0; i < 60; i++)
        {
            if (i == 40)
            {
                camera.OpenBook = false;
            }
            var time = camera.TimeSeconds;
            camera.Read(frame);
            var result = tracker.Process(frame, time);
            events.AddRange(result.Events.Select(e => (i, e.KindName, e.Target.Name)));
            // Frames 0 to 5 give the tracker time to find both pages, and from frame 40 the book
            // is closed, leaving 20 frames for the loss to be reported.
            if (i is > 5 and < 40)
            {
                Assert.Equal(["page_2", "page_3"], camera.ShownPages.Select(p => p.Name));
                Assert.Equal(2, result.Targets.Count);
                foreach (var (name, corners) in camera.ShownPages)
                {
                    var tracked = result.Targets.Single(t => t.Target.Name == name);
                    Assert.True(SyntheticSet.CornerError(tracked.RawCorners, corners) < 3.0, $"frame {i}: {name}");
                }
            }
        }
        Assert.Contains(events, e => e is { Kind: "findEvent", Page: "page_2" } && e.Frame < 3);
        Assert.Contains(events, e => e is { Kind: "findEvent", Page: "page_3" } && e.Frame < 3);
        // The whole list is compared, so a lost event for page_2, or a second one for page_3, at
        // any time in the run fails the test.
        Assert.Equal([("lostEvent", "page_3")], events.Where(e => e.Kind == "lostEvent").Select(e => (e.Kind, e.Page)));
    }
}
