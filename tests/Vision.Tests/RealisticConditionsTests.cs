/*
 * Tests the recognizer on generated webcam frames and on photographs, against the known page and
 * corners of each frame and against what a plain pipeline finds. The fixture registers eight pages
 * once and shares the database, pictures, frame generator and plain pipeline, while each test
 * makes its own recognizers. Frames are drawn from fixed seeds, so the required counts refer to
 * repeatable pictures. A generated frame names its pages by number, and the tests use that number
 * as an index into the database's targets.
 */
using OpenCvSharp;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;

namespace TofiAR.Vision.Tests;

/// <summary>Pages registered once for the tests of this class: book pages, the photographs and the photographed box.</summary>
public sealed class RealisticFixture : IDisposable
{
    private readonly PageFolder _folder = new(8);

    public RealisticFixture()
    {
        Database = new TargetDatabase(cachePath: null);
        using (Database.Batch())
        {
            foreach (var path in _folder.Pages)
            {
                Database.Add(path, Path.GetFileNameWithoutExtension(path));
            }
        }
        // Loaded in the order of registration above: a page's place in this list becomes the page
        // number in a generated frame, which must pick the same page from Database.Targets.
        Pages = [.. _folder.Pages.Select(p => Cv2.ImRead(p))];
        Photos = Photographs.LoadAll();
        // The set keeps these photograph Mats rather than copies, so they must stay undisposed for
        // as long as frames are generated.
        Set = new RealisticSet(Pages, Photos, new Size(640, 480));
        Plain = new PlainPipeline(Database.Targets);
    }

    public TargetDatabase Database { get; }

    public List<Mat> Pages { get; }

    public List<Mat> Photos { get; }

    public RealisticSet Set { get; }

    public PlainPipeline Plain { get; }

    public void Dispose()
    {
        Plain.Dispose();
        foreach (var m in Pages.Concat(Photos))
        {
            m.Dispose();
        }
        _folder.Dispose();
    }
}

/// <summary>
/// A few frames of each condition a child's webcam meets; the benchmark runs hundreds of each over every page.
/// Besides finding the page, the tracker must find every page the plain pipeline finds.
/// </summary>
public sealed class RealisticConditionsTests(RealisticFixture fixture) : IClassFixture<RealisticFixture>
{
    /// <summary>
    /// Each name must be a bucket the set knows; an unknown one throws an ArgumentException once
    /// the first frame is asked for.
    /// </summary>
    public static TheoryData<string, int> Conditions => new()
    {
        // condition, pages that must be found of 12 (the frames are the same on every run)
        { "width 15%", 7 },
        { "tilt 50-60", 10 },
        { "hand 20-30%", 11 },
        { "hand 30-40%", 11 },
        { "curl", 11 },
        { "motion blur 10px", 10 },
        { "glare", 11 },
        { "low light", 11 },
        { "jpeg 50", 11 },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Pages_are_found_in_a_webcams_conditions_and_never_lost_to_the_plain_pipeline(string condition, int atLeast)
    {
        using var recognizer = new Recognizer();
        var found = 0;
        // Pages are taken in turn, so 12 frames over eight pages show the first four twice. Frames
        // are made one at a time as the loop asks, and each is disposed before the next.
        foreach (var frame in fixture.Set.Generate(condition, 12, seed: 31))
        {
            using (frame)
            {
                using var gray = frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY);
                var ours = recognizer.Detect(gray, fixture.Database.Current);
                var truth = fixture.Database.Targets[frame.Pages[0].Page];
                // Passes on an empty list, so a miss is tolerated here and counted below, while a
                // detection of any other page fails at once.
                Assert.All(ours, d => Assert.Equal(truth.Id, d.Target.Id));
                found += ours.Count;
                // Stricter than the total: a page the plain pipeline finds must be found in that
                // very frame, even when the count would still reach its floor.
                if (fixture.Plain.Detect(gray).Any(d => d.Target.Id == truth.Id))
                {
                    Assert.True(ours.Count == 1, $"{condition} frame {frame.Index}: the plain pipeline found {truth.Name}, we did not");
                }
            }
        }
        Assert.True(found >= atLeast, $"{condition}: found {found} of 12");
    }

    [Fact]
    public void A_closer_look_where_votes_gather_finds_small_and_steep_pages_the_first_look_misses()
    {
        using var once = new Recognizer { Zoom = false };
        using var closer = new Recognizer();
        var counts = new List<string>();
        var (first, second) = (0, 0);
        foreach (var condition in new[] { "width 12%", "width 15%", "tilt 50-60" })
        {
            var (a, b) = (0, 0);
            foreach (var frame in fixture.Set.Generate(condition, 24, seed: 34))
            {
                using (frame)
                {
                    using var gray = frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY);
                    var truth = fixture.Database.Targets[frame.Pages[0].Page];
                    // Both recognizers get the same grey picture, so a difference in their counts
                    // comes from the Zoom setting.
                    var zoomed = closer.Detect(gray, fixture.Database.Current);
                    Assert.All(zoomed, d => Assert.Equal(truth.Id, d.Target.Id));
                    foreach (var d in zoomed)
                    {
                        Assert.True(SyntheticSet.CornerError(d.Corners, frame.Pages[0].Corners!) < 3, $"{condition} frame {frame.Index}: corners");
                    }
                    var atFirstLook = once.Detect(gray, fixture.Database.Current).Count;
                    // A page found at first look ends the search: the closer look is for frames with nothing found.
                    if (atFirstLook > 0)
                    {
                        Assert.True(closer.LastZoomRegion is null, $"{condition} frame {frame.Index}: looked closer though the page was found");
                    }
                    a += atFirstLook;
                    b += zoomed.Count;
                }
            }
            // A condition may end level, say 10 and 10; only the sum over the three conditions
            // must show a strict gain, checked after the loop.
            Assert.True(b >= a, $"{condition}: {a} of 24 found at first look, {b} with the closer one");
            counts.Add($"{condition} {a} then {b}");
            (first, second) = (first + a, second + b);
        }
        Assert.True(second > first, string.Join(", ", counts));
    }

    [Fact]
    public void Both_pages_of_an_open_book_are_found_in_one_frame()
    {
        using var recognizer = new Recognizer();
        var both = 0;
        foreach (var frame in fixture.Set.Generate("two pages", 10, seed: 32))
        {
            using (frame)
            {
                var found = recognizer.Detect(frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY), fixture.Database.Current);
                // The book shows a page and the one after it, wrapping round at the end: frame 7
                // shows the last page and the first.
                var shown = frame.Pages.Select(p => fixture.Database.Targets[p.Page].Id).ToHashSet();
                Assert.All(found, d => Assert.Contains(d.Target.Id, shown));
                // A frame with one page or none does not fail, but at most one of the ten may fall
                // short.
                if (found.Count == 2)
                {
                    both++;
                    foreach (var page in frame.Pages)
                    {
                        // Single also throws if both detections are of the same page, which the
                        // membership check above would let through.
                        var d = found.Single(d => d.Target.Id == fixture.Database.Targets[page.Page].Id);
                        Assert.True(SyntheticSet.CornerError(d.Corners, page.Corners!) < 3, $"frame {frame.Index}: corners of {d.Target.Name}");
                    }
                }
            }
        }
        Assert.True(both >= 9, $"both pages in {both} of 10 frames");
    }

    [Fact]
    public void Photographs_of_rooms_faces_text_and_print_give_no_page()
    {
        using var recognizer = new Recognizer();
        // One frame per photograph, so each appears once and the frame's index also picks its name
        // for the message. This relies on Names and the loaded photographs sharing an order.
        foreach (var frame in fixture.Set.Generate("photographs", fixture.Photos.Count, seed: 33))
        {
            using (frame)
            {
                var found = recognizer.Detect(frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY), fixture.Database.Current);
                Assert.True(found.Count == 0, $"photograph {Photographs.Names[frame.Index]} gave {found.FirstOrDefault()?.Target.Name}");
            }
        }
    }

    [Fact]
    public void A_photographed_box_half_hidden_among_other_packets_is_found_as_the_plain_pipeline_finds_it()
    {
        // A separate database keeps the box out of the one the other tests share. The box goes in
        // first so that Targets[0] is the box, and the eight pages follow as wrong answers to
        // choose from.
        var database = new TargetDatabase(cachePath: null);
        database.Add(Photographs.PathOf(Photographs.Box), "box", 0.2f);
        foreach (var path in fixture.Database.Targets.Select(t => t.ImagePath))
        {
            database.Add(path, Path.GetFileNameWithoutExtension(path));
        }
        using var scene = Cv2.ImRead(Photographs.PathOf(Photographs.BoxInScene), ImreadModes.Grayscale);
        using var recognizer = new Recognizer();
        using var plain = new PlainPipeline(database.Targets);
        var box = database.Targets[0];
        // Establishes that the box can be found in this scene at all, before the recognizer is
        // held to it.
        Assert.Contains(plain.Detect(scene), d => d.Target == box);
        // Single demands exactly one detection, so matching a book page as well as the box fails
        // too.
        var found = Assert.Single(recognizer.Detect(scene, database.Current));
        Assert.Equal("box", found.Target.Name);
    }
}
