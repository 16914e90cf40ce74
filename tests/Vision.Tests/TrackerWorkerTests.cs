/*
 * Runs a TrackerWorker against a virtual camera to check the handover between threads. The test
 * submits frames from its own thread, the worker tracks them in the background, and Poll hands
 * back the events and the dropped frame count.
 */
using System.Diagnostics;
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tracking;

namespace TofiAR.Vision.Tests;

public class TrackerWorkerTests
{
    [Fact]
    public void Events_reach_the_main_thread_once_each_and_stale_frames_are_dropped()
    {
        using var folder = new PageFolder(1);
        var database = new TargetDatabase(cachePath: null);
        database.Add(folder.Pages[0], "page_1");
        using var camera = new VirtualCamera([("page_1", folder.Pages[0])]);
        using var worker = new TrackerWorker(new ImageTracker(database));
        using var frame = new Mat();
        var events = new List<string>();
        var dropped = 0L;

        // Frames submitted faster than the tracker can take them: only the newest is worked on.
        for (var i = 0; i < 40; i++)
        {
            // The page is visible for i = 0 to 19 and hidden from 20 on.
            camera.PageHidden = i >= 20;
            var time = camera.TimeSeconds;
            camera.Read(frame);
            worker.Submit(frame, time);
            // Waiting at the end of each half makes sure its last frame has been processed;
            // otherwise the visible half could be overtaken before the page was found.
            if (i is 19 or 39)
            {
                WaitIdle(worker);
            }
            var poll = worker.Poll();
            events.AddRange(poll.Events.Select(e => $"{e.KindName} {e.Target.Name}"));
            dropped = poll.DroppedFrames;
        }
        // Frames after the page left keep coming until it is reported lost.
        for (var i = 0; i < 10 && events.Count < 2; i++)
        {
            camera.Read(frame);
            worker.Submit(frame, camera.TimeSeconds);
            WaitIdle(worker);
            events.AddRange(worker.Poll().Events.Select(e => $"{e.KindName} {e.Target.Name}"));
        }

        Assert.Equal(["findEvent page_1", "lostEvent page_1"], events);
        Assert.True(dropped > 0);
        // Poll hands events over once, so a further call has none left.
        Assert.Empty(worker.Poll().Events);
    }

    /// <summary>
    /// Spins until the worker is idle, and fails the test after 10 seconds instead of hanging.
    /// </summary>
    private static void WaitIdle(TrackerWorker worker)
    {
        var clock = Stopwatch.StartNew();
        while (worker.Busy)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the vision thread did not finish");
            Thread.Yield();
        }
    }
}
