/*
 * Parses the tracker's two verbs and turns their results into lines of text and a process exit
 * code. TryRun checks the arguments and hands over to Track or RateTargets, which both load their
 * targets through OpenTargets before doing any work. Track then takes one of two paths, separate
 * pictures through a Recognizer or a video through an ImageTracker, and both end in WriteLine,
 * which emits one JSON object per frame. Results go to the output writer and complaints to the
 * errors writer, so the output can be piped into another program. Exit code 2 means wrong
 * arguments, 1 a failure while running and 0 success.
 */
using System.Text.Json;
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tracking;

namespace TofiAR.Vision.Commands;

/// <summary>
/// The tracker's command-line verbs, for people checking their own pages:
/// <c>track --targets DIR (--video FILE | --frames GLOB)</c> and <c>targets rate DIR</c>.
/// </summary>
public static class VisionCommands
{
    public const string Usage =
        "usage: track --targets DIR (--video FILE | --frames GLOB)\n" +
        "       targets rate DIR";

    /// <summary>Runs the verb in <paramref name="args"/>; null when the arguments name no verb of the tracker.</summary>
    public static int? TryRun(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count >= 1 && args[0] == "track")
        {
            string? targets = null, video = null, frames = null;
            for (var i = 1; i < args.Count; i++)
            {
                var value = i + 1 < args.Count ? args[i + 1] : null;
                // Each option needs a following value, and the extra i++ steps over it. In "track
                // --targets" the value is null, so no guarded case matches and the option itself
                // is reported as unexpected. A repeated option overwrites the earlier one.
                switch (args[i])
                {
                    case "--targets" when value is not null: targets = value; i++; break;
                    case "--video" when value is not null: video = value; i++; break;
                    case "--frames" when value is not null: frames = value; i++; break;
                    default:
                        errors.WriteLine($"track: unexpected argument {args[i]}\n{Usage}");
                        return 2;
                }
            }
            // The two null tests are equal both when neither source is given and when both are, so
            // exactly one of --video and --frames gets through.
            if (targets is null || (video is null) == (frames is null))
            {
                errors.WriteLine(Usage);
                return 2;
            }
            return Track(targets, video, frames, output, errors);
        }
        if (args.Count >= 1 && args[0] == "targets")
        {
            if (args.Count != 3 || args[1] != "rate")
            {
                errors.WriteLine(Usage);
                return 2;
            }
            return RateTargets(args[2], output, errors);
        }
        // Null, unlike an exit code, leaves the caller free to try other verbs; nothing has been
        // written at this point.
        return null;
    }

    /// <summary>
    /// One JSON line per frame with the targets found, their corners in frame pixels and inlier counts.
    /// Pictures are each searched afresh; a video runs the whole detect-and-track loop.
    /// </summary>
    public static int Track(string targetsDirectory, string? video, string? framesPattern, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(targetsDirectory))
        {
            errors.WriteLine($"track: no folder {targetsDirectory}");
            return 1;
        }
        // OpenTargets has already written the reason, so only the exit code is left to give.
        if (OpenTargets("track", targetsDirectory, errors) is not { } database)
        {
            return 1;
        }
        using var frame = new Mat();
        if (framesPattern is not null)
        {
            var files = ImageFolderSource.Expand(framesPattern).ToList();
            if (files.Count == 0)
            {
                errors.WriteLine($"track: no pictures match {framesPattern}");
                return 1;
            }
            using var recognizer = new Recognizer();
            var bad = 0;
            foreach (var file in files)
            {
                // A picture that cannot be searched gets an error entry of its own; the others go on.
                string? error = null;
                // Stays empty when the picture fails, so its JSON line still carries a "targets"
                // array beside the error.
                IReadOnlyList<(ImageTarget Target, Point2f[] Corners, int Inliers)> found = [];
                // ImRead gives an empty Mat instead of throwing for a file it cannot decode, hence
                // the Empty test below.
                using var image = Cv2.ImRead(file, ImreadModes.Grayscale);
                if (image.Empty())
                {
                    error = "not a picture that can be read";
                }
                else if (image.Width < MinimumFramePixels || image.Height < MinimumFramePixels)
                {
                    error = $"only {image.Width}x{image.Height} pixels";
                }
                else
                {
                    try
                    {
                        // The spread runs the lazy Select to its end inside the try, so found is
                        // replaced only when the whole search succeeded.
                        found = [.. recognizer.Detect(image, database.Current).Select(d => (d.Target, d.Corners, d.Inliers))];
                    }
                    catch (OpenCVException e)
                    {
                        error = e.Message;
                    }
                }
                if (error is not null)
                {
                    bad++;
                    errors.WriteLine($"track: frame {file}: {error}");
                }
                WriteLine(output, w =>
                {
                    w.WriteString("frame", file);
                    if (error is not null)
                    {
                        w.WriteString("error", error);
                    }
                }, found);
            }
            // Every picture has its line by now; a single bad one is enough to turn the exit code
            // into 1.
            return bad == 0 ? 0 : 1;
        }
        VideoFileSource source;
        try
        {
            // Here framesPattern is null, so video must not be: TryRun ensures that, and any other
            // caller of this public method has to as well. Looping is off so that the read loop
            // below can end.
            source = new VideoFileSource(video!, loop: false);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            errors.WriteLine($"track: {e.Message}");
            return 1;
        }
        using (source)
        using (var tracker = new ImageTracker(database))
        {
            var bad = 0;
            while (source.Read(frame))
            {
                // Copied once per pass, so the time stamp, the error text and the JSON line all
                // carry the same number.
                var index = source.FrameIndex;
                TrackerResult result;
                try
                {
                    // The time comes from the position in the video, not from a clock, so it does
                    // not depend on how fast this loop runs: index 45 at 30 frames per second is
                    // 1.5 seconds.
                    result = tracker.Process(frame, index / source.FramesPerSecond);
                }
                catch (OpenCVException e)
                {
                    bad++;
                    errors.WriteLine($"track: frame {index}: {e.Message}");
                    WriteLine(output, w => { w.WriteNumber("frame", index); w.WriteString("error", e.Message); }, []);
                    // The same tracker goes on with the next frame, keeping whatever state it has.
                    continue;
                }
                // Targets with a non-zero MissingFrames are left out, so they do not appear as
                // found in this frame.
                WriteLine(output, w => w.WriteNumber("frame", index),
                    result.Targets.Where(t => t.MissingFrames == 0).Select(t => (t.Target, t.Corners, t.Inliers)));
            }
            return bad == 0 ? 0 : 1;
        }
    }

    /// <summary>Frames smaller than this cannot be searched: the search scales them down.</summary>
    public const int MinimumFramePixels = 16;

    /// <summary>The folder's pictures as targets; null, with one line saying why, when any cannot be read or there are none.</summary>
    private static TargetDatabase? OpenTargets(string verb, string directory, TextWriter errors)
    {
        TargetDatabase database;
        try
        {
            database = TargetDatabase.FromDirectory(directory, log: errors.WriteLine);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Only these exception types become a message and null; others reach the caller.
            errors.WriteLine($"{verb}: a target picture cannot be read: {e.Message}");
            return null;
        }
        if (database.Targets.Count == 0)
        {
            errors.WriteLine($"{verb}: no PNG or JPEG targets in {directory}");
            return null;
        }
        return database;
    }

    /// <summary>
    /// The frame callback runs inside the open object, so its properties come before "targets".
    /// Building the line in memory first means that an exception on the way leaves no half-written
    /// line in the output.
    /// </summary>
    private static void WriteLine(TextWriter output, Action<Utf8JsonWriter> frame, IEnumerable<(ImageTarget Target, Point2f[] Corners, int Inliers)> found)
    {
        using var buffer = new MemoryStream();
        // This writer must be disposed before the buffer is read, since disposing flushes the last
        // bytes into it.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            frame(w);
            w.WriteStartArray("targets");
            foreach (var (target, corners, inliers) in found)
            {
                w.WriteStartObject();
                w.WriteString("name", target.Name);
                w.WriteString("image", target.ImagePath);
                w.WriteStartArray("corners");
                foreach (var c in corners)
                {
                    w.WriteStartArray();
                    // The float widens to double before rounding, so 103.456 is written as 103.46
                    // without a tail of float digits.
                    w.WriteNumberValue(Math.Round(c.X, 2));
                    w.WriteNumberValue(Math.Round(c.Y, 2));
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteNumber("inliers", inliers);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than the data, so Length
        // limits what is decoded.
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>Rates every target 0 to 5 and names the pairs that are too alike to tell apart.</summary>
    public static int RateTargets(string directory, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(directory))
        {
            errors.WriteLine($"targets rate: no folder {directory}");
            return 1;
        }
        if (OpenTargets("targets rate", directory, errors) is not { } database)
        {
            return 1;
        }
        // Stars combine feature count and spread: 750 features with spread 0.8 give 5 * 0.5 * 0.8
        // = 2, and counts above 1500 add nothing more.
        var report = TargetRating.Rate(database.Targets);
        foreach (var rating in report.Ratings)
        {
            output.WriteLine($"{rating.Target.Name}: {rating.Stars} (features {rating.Features}, spread {rating.Spread:F2}) {rating.Target.ImagePath}");
        }
        foreach (var pair in report.TooAlike)
        {
            var a = Path.GetRelativePath(directory, pair.A.ImagePath);
            var b = Path.GetRelativePath(directory, pair.B.ImagePath);
            output.WriteLine($"too alike: {a} ~ {b} ({pair.SharedFeatures} shared features)");
        }
        if (report.TooAlike.Count == 0)
        {
            output.WriteLine("too alike: none");
        }
        // Low ratings and alike pairs are findings, not failures, so they leave the exit code at
        // 0.
        return 0;
    }
}
