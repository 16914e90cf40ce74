/*
 * Runs the command entry point, VisionCommands.TryRun, in process and judges it by its exit code
 * and by what it writes to the two writers passed in, the first for results and the second for
 * errors. Pages come from PageFolder, and the pictures or video to track from SyntheticSet and
 * VirtualCamera. Results are read back line by line, as JSON for tracking and as plain text for
 * rating. The code is 0 on success, 2 for wrong arguments and null for a verb that is not handled
 * here.
 */
using System.Text.Json;
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Commands;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;

namespace TofiAR.Vision.Tests;

public class CommandTests
{
    [Fact]
    public void Track_frames_prints_one_json_line_per_picture_with_the_found_page_and_its_corners()
    {
        using var folder = new PageFolder(3);
        // An empty folder of its own keeps the shots out of the directory passed as --targets.
        using var shotFolder = new PageFolder(0);
        var shots = shotFolder.Directory;
        var pages = folder.Pages.Select(p => Cv2.ImRead(p)).ToList();
        var set = new SyntheticSet(pages, [], new Size(640, 480));
        var random = new Random(5);
        var truth = new Dictionary<string, (string Page, Point2f[] Corners)>();
        for (var i = 0; i < 3; i++)
        {
            using var frame = set.PageFrame(i, i, random, maxTiltDegrees: 30, minWidth: 0.5);
            var path = Path.Combine(shots, $"shot_{i}.jpg");
            Cv2.ImWrite(path, frame.Image);
            // The key is the full path because the command reports each picture's path in "frame",
            // and the truth is looked up by that string.
            truth[path] = ($"page_{i + 1}", frame.Corners!);
        }
        using (var blank = new Mat(new Size(640, 480), MatType.CV_8UC3, new Scalar(200, 190, 180)))
        {
            Cv2.ImWrite(Path.Combine(shots, "shot_3.jpg"), blank);
        }
        var output = new StringWriter();

        var code = VisionCommands.TryRun(["track", "--targets", folder.Directory, "--frames", Path.Combine(shots, "*.jpg")], output, new StringWriter());

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            var frame = json.RootElement.GetProperty("frame").GetString()!;
            var found = json.RootElement.GetProperty("targets").EnumerateArray().ToList();
            // Only the blank shot_3 has no entry, so it must yield no target; a found page
            // reported under an unexpected path would end up here and fail too.
            if (!truth.TryGetValue(frame, out var expected))
            {
                Assert.Empty(found);
                continue;
            }
            var target = Assert.Single(found);
            Assert.Equal(expected.Page, target.GetProperty("name").GetString());
            Assert.True(target.GetProperty("inliers").GetInt32() >= 12);
            var corners = target.GetProperty("corners").EnumerateArray()
                .Select(c => new Point2f(c[0].GetSingle(), c[1].GetSingle())).ToArray();
            // Corners are compared index by index, so their order must match as well: a page
            // turned by 180 degrees still starts at its own top left corner, not the picture's.
            Assert.True(SyntheticSet.CornerError(corners, expected.Corners) < 4, frame);
        }
        // SyntheticSet keeps these very Mats as the largest level of its pyramids, so they must
        // outlive the last PageFrame call.
        pages.ForEach(p => p.Dispose());
    }

    [Fact]
    public void Track_video_runs_detect_and_track_over_every_frame()
    {
        using var folder = new PageFolder(2);
        var video = Path.Combine(folder.Directory, "clip.avi");
        using (var camera = new VirtualCamera(folder.Pages.Select(p => (Path.GetFileNameWithoutExtension(p), p))))
        using (var writer = new VideoWriter(video, FourCC.MJPG, 30, camera.FrameSize))
        using (var frame = new Mat())
        {
            Assert.True(writer.IsOpened());
            camera.SelectPage("page_2");
            for (var i = 0; i < 30; i++)
            {
                // Frames 0 to 19 show page_2 and 20 to 29 show no page; the flag is set before
                // Read so that it applies to the frame about to be made.
                camera.PageHidden = i >= 20;
                camera.Read(frame);
                writer.Write(frame);
            }
        }
        var output = new StringWriter();

        Assert.Equal(0, VisionCommands.TryRun(["track", "--targets", folder.Directory, "--video", video], output, new StringWriter()));

        var frames = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Enumerable.Range(0, 30), frames.Select(f => f.GetProperty("frame").GetInt32()));
        var names = frames.Select(f => string.Join(",", f.GetProperty("targets").EnumerateArray().Select(t => t.GetProperty("name").GetString()))).ToList();
        // Frames 2 to 19 must name the page and frames 22 to 29 nothing, which leaves two frames
        // of slack to find it and two to lose it.
        Assert.All(names.Take(20).Skip(2), n => Assert.Equal("page_2", n));
        Assert.All(names.Skip(22), n => Assert.Equal("", n));
    }

    [Fact]
    public void Rating_scores_busy_pages_high_blank_ones_zero_and_names_look_alikes()
    {
        using var folder = new PageFolder(2);
        // An exact copy under another name makes page_1 and page_copy the one pair that is too
        // alike.
        File.Copy(folder.Pages[0], Path.Combine(folder.Directory, "page_copy.png"));
        using (var plain = new Mat(new Size(800, 1100), MatType.CV_8UC3, new Scalar(230, 230, 230)))
        {
            Cv2.Circle(plain, new Point(400, 550), 120, new Scalar(40, 40, 200), -1);
            Cv2.ImWrite(Path.Combine(folder.Directory, "plain.png"), plain);
        }
        var output = new StringWriter();

        Assert.Equal(0, VisionCommands.TryRun(["targets", "rate", folder.Directory], output, new StringWriter()));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^plain: 0 ", lines.Single(l => l.StartsWith("plain:")));
        Assert.Matches(@"^page_1: [45] ", lines.Single(l => l.StartsWith("page_1:")));
        var alike = Assert.Single(lines, l => l.StartsWith("too alike:"));
        Assert.Matches(@"page_1\.png ~ page_copy\.png|page_copy\.png ~ page_1\.png", alike);
    }

    /// <summary>
    /// In turn: no picture source, two sources at once, an unknown option, and an unknown
    /// subcommand of targets.
    /// </summary>
    [Theory]
    [InlineData("track --targets x")]
    [InlineData("track --targets x --video a --frames b")]
    [InlineData("track --bogus")]
    [InlineData("targets list x")]
    public void Wrong_arguments_print_the_usage(string line)
    {
        var args = line.Split(' ');
        var errors = new StringWriter();
        Assert.Equal(2, VisionCommands.TryRun(args, new StringWriter(), errors));
        Assert.Contains("usage: track", errors.ToString());
    }

    [Fact]
    public void Other_verbs_are_not_the_trackers()
    {
        Assert.Null(VisionCommands.TryRun(["--page", "page_1"], new StringWriter(), new StringWriter()));
    }
}
