/*
 * Tests Recognizer on single still frames: pages it must find in hard views, scenes in which it
 * must find nothing, and corner shapes its plausibility check must accept or turn down. xUnit
 * makes a new instance of the class for each test case, so the folder, database and Mats are built
 * and released every time. Pages are added to the database in the same order as they go into
 * SyntheticSet, which lets a frame's Page index pick the expected target.
 */
using OpenCvSharp;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;

namespace TofiAR.Vision.Tests;

/// <summary>A small slice of the seeded synthetic set; the benchmark runs the whole of it.</summary>
public sealed class RecognitionTests : IDisposable
{
    private readonly PageFolder _folder = new(6);
    private readonly TargetDatabase _database;
    private readonly List<Mat> _colour;
    private readonly List<Mat> _strangers;
    private readonly SyntheticSet _set;

    public RecognitionTests()
    {
        _database = new TargetDatabase(cachePath: null);
        foreach (var path in _folder.Pages)
        {
            _database.Add(path, Path.GetFileNameWithoutExtension(path));
        }
        _colour = [.. _folder.Pages.Select(p => Cv2.ImRead(p))];
        // Pages drawn for the folder use seeds 7919 to 7924, so seeds from 500000 up do not repeat
        // a registered page's seed.
        _strangers = [.. Enumerable.Range(0, 3).Select(i => FixturePages.Draw(500_000 + i))];
        _set = new SyntheticSet(_colour, _strangers, new Size(640, 480));
    }

    [Fact]
    public void Pages_in_hard_views_are_found_with_accurate_corners()
    {
        using var recognizer = new Recognizer();
        var errors = new List<double>();
        var seen = 0;
        foreach (var frame in _set.Generate(perPage: 5, empty: 0, seed: 11))
        {
            // Generate makes its frames lazily, so releasing each one here keeps a single frame
            // image alive at a time.
            using (frame)
            {
                seen++;
                var found = recognizer.Detect(frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY), _database.Current);
                Assert.All(found, d => Assert.Equal(_database.Targets[frame.Page].Id, d.Target.Id));
                // The likeness each page was judged by is reported, never left unmeasured.
                Assert.All(found, d => Assert.True(d.Similarity >= recognizer.MinSimilarity, $"similarity {d.Similarity}"));
                // A frame without a detection adds no error but still counts in seen, so misses
                // lower the rate checked below.
                if (found.Count == 1)
                {
                    errors.Add(SyntheticSet.CornerError(found[0].Corners, frame.Corners!));
                }
            }
        }
        // Six pages times five gives 30 frames, of which at least 26 must be found, since 0.85 *
        // 30 is 25.5.
        Assert.True(errors.Count >= seen * 0.85, $"found {errors.Count} of {seen}");
        Assert.True(errors.Order().ElementAt(errors.Count / 2) < 2.0, $"median corner error {errors.Order().ElementAt(errors.Count / 2):F2} px");
    }

    [Fact]
    public void Small_steeply_tilted_pages_are_found()
    {
        // A page a fifth to a third of the frame wide, leaning back 40 to 60 degrees: few features, few matches.
        using var recognizer = new Recognizer();
        var random = new Random(13);
        var seen = 0;
        var hits = 0;
        for (var i = 0; i < 30; i++)
        {
            // Page widths come out between 128 and about 211 of the 640 pixels, and i % 6 shows
            // each page five times; 21 hits in 30 are enough.
            using var frame = _set.PageFrame(i, i % _colour.Count, random, maxTiltDegrees: 60, minWidth: 0.2, minTiltDegrees: 40, maxWidth: 0.33);
            var found = recognizer.Detect(frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY), _database.Current);
            Assert.All(found, d => Assert.Equal(_database.Targets[frame.Page].Id, d.Target.Id));
            seen++;
            hits += found.Count;
        }
        Assert.True(hits >= seen * 0.7, $"found {hits} of {seen}");
    }

    [Fact]
    public void Walls_desks_faces_and_unregistered_pages_are_never_found()
    {
        using var recognizer = new Recognizer();
        // The kind follows index % 4, so 40 frames give ten each of walls, bare desks, faces and
        // unregistered pages.
        foreach (var frame in _set.Generate(perPage: 0, empty: 40, seed: 12))
        {
            using (frame)
            {
                var found = recognizer.Detect(frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY), _database.Current);
                Assert.True(found.Count == 0, $"frame {frame.Index} ({frame.Kind}) gave {found.FirstOrDefault()?.Target.Name}");
            }
        }
    }

    /// <summary>
    /// Each array holds x, y pairs in corner order. In the concave case the third corner (150, 150)
    /// falls inside the line from (300, 100) to (100, 300); in the collapsed one the bottom edge is
    /// only 5 pixels long.
    /// </summary>
    [Theory]
    [InlineData("square", new float[] { 100, 100, 300, 100, 300, 300, 100, 300 }, true)]
    [InlineData("tilted page", new float[] { 200, 80, 420, 110, 460, 400, 150, 380 }, true)]
    [InlineData("folded (bow tie)", new float[] { 100, 100, 300, 300, 300, 100, 100, 300 }, false)]
    [InlineData("concave", new float[] { 100, 100, 300, 100, 150, 150, 100, 300 }, false)]
    [InlineData("a speck", new float[] { 100, 100, 110, 100, 110, 112, 100, 112 }, false)]
    [InlineData("collapsed side", new float[] { 100, 100, 500, 100, 500, 400, 495, 400 }, false)]
    [InlineData("far larger than the frame", new float[] { -3000, -3000, 3000, -3000, 3000, 3000, -3000, 3000 }, false)]
    public void Only_believable_page_outlines_pass(string why, float[] xy, bool expected)
    {
        var corners = Enumerable.Range(0, 4).Select(i => new Point2f(xy[i * 2], xy[i * 2 + 1])).ToArray();
        Assert.True(Recognizer.PlausibleQuad(corners, new Size(640, 480)) == expected, why);
    }

    public void Dispose()
    {
        foreach (var m in _colour.Concat(_strangers))
        {
            m.Dispose();
        }
        _folder.Dispose();
    }
}
