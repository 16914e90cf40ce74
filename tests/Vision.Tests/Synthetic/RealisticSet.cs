using OpenCvSharp;

namespace TofiAR.Vision.Tests.Synthetic;

/// <summary>A page (or another target) in a frame and where its four corners truly are, when that is known.</summary>
public sealed record ShownPage(int Page, Point2f[]? Corners);

/// <summary>One frame of a <see cref="RealisticSet"/> bucket: what was shown (nothing, one page, an open book).</summary>
public sealed record RealisticFrame(int Index, string Bucket, Mat Image, IReadOnlyList<ShownPage> Pages) : IDisposable
{
    public void Dispose() => Image.Dispose();
}

/// <summary>
/// Frames as a child's webcam takes them, one condition per bucket: the book held far away, steeply
/// tilted, partly under a hand, curling off the spine, moved during the exposure, lit by a lamp's glare,
/// in a dim room, squeezed by the webcam's JPEG, or open on two pages; and photographs with no page.
/// The page is placed in 3D and seen through a pinhole lens in front of a photograph; the light then goes
/// through the camera as light does: blur and glare in linear light, shot noise and read noise on the
/// sensor's electrons, the auto gain, clipping, gamma and 8-bit quantisation.
/// </summary>
public sealed class RealisticSet
{
    private const double Focal = 560;
    private readonly Mat[][] _pages;
    private readonly IReadOnlyList<Mat> _photos;
    private readonly Size _frame;

    /// <param name="pages">Colour pages that are registered with the tracker.</param>
    /// <param name="photos">Colour photographs: backgrounds, and the frames without a page.</param>
    /// <param name="frame">Size of the camera frames.</param>
    public RealisticSet(IReadOnlyList<Mat> pages, IReadOnlyList<Mat> photos, Size frame)
    {
        _pages = [.. pages.Select(SyntheticSet.Pyramid)];
        _photos = photos;
        _frame = frame;
    }

    /// <summary>Every bucket, in the order the benchmark prints them.</summary>
    public static readonly string[] Buckets =
    [
        "width 12%", "width 15%", "width 18%", "width 22%", "tilt 50-60", "hand 10-20%", "hand 20-30%", "hand 30-40%",
        "curl", "motion blur 5px", "motion blur 10px", "motion blur 15px", "glare", "low light", "jpeg 50", "two pages",
        "photographs",
    ];

    /// <summary><paramref name="perBucket"/> frames of <paramref name="bucket"/>, the pages taken in turn.</summary>
    public IEnumerable<RealisticFrame> Generate(string bucket, int perBucket, int seed)
    {
        var random = new Random(unchecked(seed * 7919 + StableHash(bucket)));
        for (var i = 0; i < perBucket; i++)
        {
            yield return Frame(bucket, i, random);
        }
    }

    public RealisticFrame Frame(string bucket, int index, Random random)
    {
        if (bucket == "photographs")
        {
            return PhotoFrame(index, random);
        }
        var condition = Condition.For(bucket, random);
        var image = Background(random);
        var page = index % _pages.Length;
        var shown = new List<ShownPage>();
        if (condition.TwoPages)
        {
            // An open book: the page on the left and the next one on the right, joined at the spine.
            var right = (page + 1) % _pages.Length;
            var pose = Pose.Random(random, condition, _frame, SpreadOf(page, right, random.NextDouble() * 18));
            shown.Add(Draw(image, page, pose, 0));
            shown.Add(Draw(image, right, pose, 1));
        }
        else
        {
            var surface = condition.Curl ? Surface.Curled(Aspect(page), random) : Surface.Flat(Aspect(page));
            var pose = Pose.Random(random, condition, _frame, [surface]);
            shown.Add(Draw(image, page, pose, 0));
        }
        if (condition.Hand is { } hand)
        {
            Hand(image, shown[0].Corners!, hand.Low + random.NextDouble() * (hand.High - hand.Low), random);
        }
        Expose(image, condition, random, shown);
        return new RealisticFrame(index, bucket, image, shown);
    }

    private double Aspect(int page) => (double)_pages[page][0].Height / _pages[page][0].Width;

    private Surface[] SpreadOf(int left, int right, double foldDegrees) =>
        [Surface.LeftOfSpine(Aspect(left), foldDegrees), Surface.RightOfSpine(Aspect(right), foldDegrees)];

    private RealisticFrame PhotoFrame(int index, Random random) =>
        new(index, "photographs", Photograph(_photos[index % _photos.Count], random), []);

    /// <summary>
    /// A photograph filling the view, a little turned and cropped, as a camera sweeping a room sees it, taken
    /// in a dim room, moved, or squeezed by the webcam.
    /// </summary>
    public Mat Photograph(Mat photo, Random random)
    {
        var image = new Mat();
        var angle = random.NextDouble() * 30 - 15;
        var zoom = 1 + random.NextDouble() * 0.4;
        var scale = Math.Max((double)_frame.Width / photo.Width, (double)_frame.Height / photo.Height) * zoom;
        using var turn = Cv2.GetRotationMatrix2D(new Point2f(photo.Width / 2f, photo.Height / 2f), angle, scale);
        turn.Set(0, 2, turn.At<double>(0, 2) + _frame.Width / 2.0 - photo.Width / 2.0 + (random.NextDouble() - 0.5) * 60);
        turn.Set(1, 2, turn.At<double>(1, 2) + _frame.Height / 2.0 - photo.Height / 2.0 + (random.NextDouble() - 0.5) * 40);
        Cv2.WarpAffine(photo, image, turn, _frame, InterpolationFlags.Area, BorderTypes.Reflect101);
        var condition = random.Next(4) switch
        {
            0 => Condition.For("low light", random),
            1 => Condition.For("jpeg 50", random),
            2 => Condition.For("motion blur 5px", random),
            _ => new Condition(),
        };
        Expose(image, condition, random, []);
        return image;
    }

    /// <summary>A photograph behind the page: a desk, a room, a street, whatever the child stands in front of.</summary>
    private Mat Background(Random random)
    {
        var photo = _photos[random.Next(_photos.Count)];
        var scale = Math.Max((double)_frame.Width / photo.Width, (double)_frame.Height / photo.Height) * (1 + random.NextDouble());
        var w = (int)Math.Ceiling(photo.Width * scale);
        var h = (int)Math.Ceiling(photo.Height * scale);
        using var big = new Mat();
        Cv2.Resize(photo, big, new Size(w, h), 0, 0, InterpolationFlags.Linear);
        var x = random.Next(Math.Max(1, w - _frame.Width + 1));
        var y = random.Next(Math.Max(1, h - _frame.Height + 1));
        using var crop = new Mat(big, new Rect(x, y, _frame.Width, _frame.Height));
        return crop.Clone();
    }

    private ShownPage Draw(Mat image, int page, Pose pose, int surfaceIndex)
    {
        var surface = pose.Surfaces[surfaceIndex];
        var pyramid = _pages[page];
        var corners = pose.Corners(surfaceIndex);
        var width = Math.Max(SyntheticSet.Distance(corners[0], corners[1]), SyntheticSet.Distance(corners[3], corners[2]));
        var widths = pyramid.Select(m => m.Width).ToArray();
        var level = 0;
        while (level + 1 < widths.Length && widths[level + 1] >= width * 1.5)
        {
            level++;
        }
        var source = pyramid[level];
        // Strips narrow enough to be flat: one for a flat page, many where it curls.
        var strips = surface.Strips;
        for (var s = 0; s < strips; s++)
        {
            var u0 = (double)s / strips;
            var u1 = (double)(s + 1) / strips;
            var pad = strips > 1 ? 0.5 / strips : 0;
            var a = Math.Max(0, u0 - pad);
            var b = Math.Min(1, u1 + pad);
            Point2f[] to = [pose.Project(surfaceIndex, a, 0), pose.Project(surfaceIndex, b, 0), pose.Project(surfaceIndex, b, 1), pose.Project(surfaceIndex, a, 1)];
            var x0 = (float)(a * source.Width);
            var x1 = (float)(b * source.Width);
            Point2f[] from = [new(x0, 0), new(x1, 0), new(x1, source.Height), new(x0, source.Height)];
            Paste(image, source, from, to);
        }
        return new ShownPage(page, corners);
    }

    private static void Paste(Mat image, Mat source, Point2f[] from, Point2f[] to)
    {
        var box = Cv2.BoundingRect(to.Select(p => new Point((int)Math.Floor(p.X), (int)Math.Floor(p.Y))).Concat(
            to.Select(p => new Point((int)Math.Ceiling(p.X) + 1, (int)Math.Ceiling(p.Y) + 1))));
        box &= new Rect(0, 0, image.Width, image.Height);
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }
        var shifted = to.Select(p => new Point2f(p.X - box.X, p.Y - box.Y)).ToArray();
        using var h = Cv2.GetPerspectiveTransform(from, shifted);
        using var warped = new Mat();
        Cv2.WarpPerspective(source, warped, h, box.Size, InterpolationFlags.Linear, BorderTypes.Constant);
        using var mask = new Mat(box.Size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, shifted.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray(), Scalar.All(255), LineTypes.Link8);
        using var target = new Mat(image, box);
        warped.CopyTo(target, mask);
    }

    /// <summary>
    /// A child's hand over the page from one of its sides: forearm, palm, four fingers and a thumb, in skin
    /// with a little shading, grown until it covers <paramref name="fraction"/> of the page as seen.
    /// </summary>
    private static void Hand(Mat image, Point2f[] corners, double fraction, Random random)
    {
        using var page = new Mat(image.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(page, corners.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray(), Scalar.All(255));
        var pageArea = Math.Max(1, Cv2.CountNonZero(page));
        var side = random.Next(4);
        var (a, b) = (corners[side], corners[(side + 1) % 4]);
        var along = 0.2 + random.NextDouble() * 0.6;
        var edge = new Point2f(a.X + (b.X - a.X) * (float)along, a.Y + (b.Y - a.Y) * (float)along);
        var centre = new Point2f((corners[0].X + corners[1].X + corners[2].X + corners[3].X) / 4, (corners[0].Y + corners[1].Y + corners[2].Y + corners[3].Y) / 4);
        var inward = Math.Atan2(centre.Y - edge.Y, centre.X - edge.X) + (random.NextDouble() - 0.5) * 0.6;
        var spread = 0.8 + random.NextDouble() * 0.4;
        using var hand = new Mat(image.Size(), MatType.CV_8UC1);
        using var covered = new Mat();
        double lo = 2, hi = 2 * Math.Max(image.Width, image.Height);
        for (var it = 0; it < 14; it++)
        {
            var size = (lo + hi) / 2;
            DrawHand(hand, edge, inward, size, spread);
            Cv2.BitwiseAnd(hand, page, covered);
            if (Cv2.CountNonZero(covered) < fraction * pageArea) lo = size; else hi = size;
        }
        DrawHand(hand, edge, inward, hi, spread);
        var tone = 0.55 + random.NextDouble() * 0.5;
        var skin = new Scalar(105 * tone, 140 * tone, 205 * tone);
        using var colour = new Mat(image.Size(), MatType.CV_8UC3, skin);
        // Light falls from one side: the hand darkens across its width.
        // Light falls from one side: the hand darkens across its width (a linear ramp, made by stretching its
        // values at the frame's corners).
        var (gx, gy) = (Math.Cos(inward + Math.PI / 2), Math.Sin(inward + Math.PI / 2));
        var reach = Math.Max(1, hi);
        float Ramp(double x, double y) => (float)(0.85 + 0.25 * (((x - edge.X) * gx + (y - edge.Y) * gy) / reach));
        using var ramp = Mat.FromArray(new float[,] { { Ramp(0, 0), Ramp(image.Width, 0) }, { Ramp(0, image.Height), Ramp(image.Width, image.Height) } });
        using var shade = new Mat();
        Cv2.Resize(ramp, shade, image.Size(), 0, 0, InterpolationFlags.Linear);
        Cv2.Max(shade, 0.6, shade);
        Cv2.Min(shade, 1.1, shade);
        using var colourF = new Mat();
        colour.ConvertTo(colourF, MatType.CV_32FC3);
        using var shade3 = new Mat();
        Cv2.Merge([shade, shade, shade], shade3);
        Cv2.Multiply(colourF, shade3, colourF);
        colourF.ConvertTo(colour, MatType.CV_8UC3);
        // Soft edges: a hand is a little out of focus in front of the page.
        using var alpha = new Mat();
        Cv2.GaussianBlur(hand, alpha, new Size(0, 0), 1.2);
        Blend(image, colour, alpha);
    }

    private static void DrawHand(Mat mask, Point2f edge, double inward, double size, double spread)
    {
        mask.SetTo(Scalar.All(0));
        var (cx, cy) = (Math.Cos(inward), Math.Sin(inward));
        Point At(double forward, double sideways) =>
            new((int)Math.Round(edge.X + cx * forward * size - cy * sideways * size), (int)Math.Round(edge.Y + cy * forward * size + cx * sideways * size));
        // The forearm comes from outside the page.
        Cv2.Line(mask, At(-3, 0), At(0, 0), Scalar.All(255), Math.Max(1, (int)(size * 0.55)), LineTypes.Link8);
        var palm = At(0.25, 0);
        Cv2.Ellipse(mask, palm, new Size(Math.Max(1, size * 0.42), Math.Max(1, size * 0.34)), inward * 180 / Math.PI, 0, 360, Scalar.All(255), -1);
        var finger = Math.Max(1, (int)(size * 0.13));
        for (var f = 0; f < 4; f++)
        {
            var side = (f - 1.5) * 0.2 * spread;
            var length = f is 1 or 2 ? 0.62 : 0.5;
            Cv2.Line(mask, At(0.45, side), At(0.45 + length, side * 1.3), Scalar.All(255), finger, LineTypes.Link8);
        }
        Cv2.Line(mask, At(0.2, 0.3), At(0.45, 0.62 * spread), Scalar.All(255), finger, LineTypes.Link8);
    }

    private static void Blend(Mat image, Mat colour, Mat alpha)
    {
        using var a = new Mat();
        alpha.ConvertTo(a, MatType.CV_32FC1, 1 / 255.0);
        using var a3 = new Mat();
        Cv2.Merge([a, a, a], a3);
        using var f = new Mat();
        image.ConvertTo(f, MatType.CV_32FC3);
        using var c = new Mat();
        colour.ConvertTo(c, MatType.CV_32FC3);
        using var diff = new Mat();
        Cv2.Subtract(c, f, diff);
        Cv2.Multiply(diff, a3, diff);
        Cv2.Add(f, diff, f);
        f.ConvertTo(image, MatType.CV_8UC3);
    }

    /// <summary>
    /// The camera: the scene in linear light, glare added where a lamp reflects, motion blur over the exposure,
    /// the electrons the sensor counts with their shot noise and its read noise, the auto gain, clipping, gamma
    /// and 8 bits; then the webcam's JPEG when the condition asks for it.
    /// </summary>
    private void Expose(Mat image, Condition condition, Random random, IReadOnlyList<ShownPage> shown)
    {
        using var linear = new Mat();
        image.ConvertTo(linear, MatType.CV_32FC3, 1 / 255.0);
        Cv2.Pow(linear, 2.2, linear);
        if (condition.Glare && shown.Count > 0)
        {
            Glare(linear, shown[0].Corners!, random);
        }
        if (condition.MotionBlur > 1)
        {
            using var kernel = MotionKernel(condition.MotionBlur, random.NextDouble() * Math.PI);
            Cv2.Filter2D(linear, linear, -1, kernel, null, 0, BorderTypes.Reflect101);
        }
        // Electrons at full white; a webcam's small pixels hold a few thousand, a dim room gives it far fewer.
        var fullWell = 5000 * condition.Light;
        using var electrons = new Mat();
        linear.ConvertTo(electrons, MatType.CV_32FC3, fullWell);
        Cv2.Max(electrons, 0, electrons);
        using var shot = new Mat();
        Cv2.Sqrt(electrons, shot);
        // OpenCV's generator belongs to the thread and carries over from whatever ran on it: seeded per frame,
        // the same frames come out whatever ran before.
        Cv2.SetTheRNG((ulong)random.NextInt64(1, long.MaxValue));
        using var unit = new Mat(image.Size(), MatType.CV_32FC3);
        Cv2.Randn(unit, Scalar.All(0), Scalar.All(1));
        Cv2.Multiply(unit, shot, shot);
        Cv2.Add(electrons, shot, electrons);
        using var read = new Mat(image.Size(), MatType.CV_32FC3);
        Cv2.Randn(read, Scalar.All(0), Scalar.All(ReadNoise));
        Cv2.Add(electrons, read, electrons);
        // The auto gain brings a dim picture most of the way back, and its noise with it.
        electrons.ConvertTo(linear, MatType.CV_32FC3, condition.Gain / fullWell);
        Cv2.Max(linear, 0, linear);
        Cv2.Min(linear, 1, linear);
        Cv2.Pow(linear, 1 / 2.2, linear);
        linear.ConvertTo(image, MatType.CV_8UC3, 255);
        if (condition.JpegQuality > 0)
        {
            Cv2.ImEncode(".jpg", image, out var bytes, new ImageEncodingParam(ImwriteFlags.JpegQuality, condition.JpegQuality));
            using var decoded = Cv2.ImDecode(bytes, ImreadModes.Color);
            decoded.CopyTo(image);
        }
    }

    private const double ReadNoise = 4;

    /// <summary>A straight streak of <paramref name="length"/> pixels at <paramref name="angle"/>: the path of a point during the exposure.</summary>
    public static Mat MotionKernel(int length, double angle)
    {
        var size = length | 1;
        using var big = new Mat(new Size(size * 8, size * 8), MatType.CV_32FC1, Scalar.All(0));
        var c = size * 4.0;
        var (dx, dy) = (Math.Cos(angle) * (length - 1) * 4, Math.Sin(angle) * (length - 1) * 4);
        Cv2.Line(big, new Point((int)(c - dx), (int)(c - dy)), new Point((int)(c + dx), (int)(c + dy)), Scalar.All(1), 8, LineTypes.AntiAlias);
        var kernel = new Mat();
        Cv2.Resize(big, kernel, new Size(size, size), 0, 0, InterpolationFlags.Area);
        kernel /= Cv2.Sum(kernel).Val0;
        return kernel;
    }

    /// <summary>A lamp reflected by the glossy page: one to three bright spots, strong enough to clip to white.</summary>
    private static void Glare(Mat linear, Point2f[] corners, Random random)
    {
        var width = Math.Max(SyntheticSet.Distance(corners[0], corners[1]), SyntheticSet.Distance(corners[3], corners[2]));
        var spots = random.Next(1, 4);
        var bright = new Mat(linear.Size(), MatType.CV_32FC1, Scalar.All(0));
        for (var s = 0; s < spots; s++)
        {
            var (u, v) = (0.15 + random.NextDouble() * 0.7, 0.15 + random.NextDouble() * 0.7);
            var top = Lerp(corners[0], corners[1], u);
            var bottom = Lerp(corners[3], corners[2], u);
            var at = Lerp(top, bottom, v);
            var sigma = width * (0.04 + random.NextDouble() * 0.08);
            var peak = 2 + random.NextDouble() * 4;
            var r = (int)(sigma * 3) + 1;
            using var g = Cv2.GetGaussianKernel(2 * r + 1, sigma, MatType.CV_32F)!;
            using var none = new Mat();
            using var spot = new Mat();
            Cv2.Gemm(g, g, peak / (g.At<float>(r) * g.At<float>(r)), none, 0, spot, GemmFlags.B_T);
            var area = new Rect((int)at.X - r, (int)at.Y - r, 2 * r + 1, 2 * r + 1);
            var inside = area & new Rect(0, 0, linear.Width, linear.Height);
            if (inside.Width > 0 && inside.Height > 0)
            {
                using var to = new Mat(bright, inside);
                using var from = new Mat(spot, new Rect(inside.X - area.X, inside.Y - area.Y, inside.Width, inside.Height));
                Cv2.Add(to, from, to);
            }
        }
        using var b3 = new Mat();
        Cv2.Merge([bright, bright, bright], b3);
        bright.Dispose();
        Cv2.Add(linear, b3, linear);
    }

    private static Point2f Lerp(Point2f a, Point2f b, double t) => new((float)(a.X + (b.X - a.X) * t), (float)(a.Y + (b.Y - a.Y) * t));

    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var ch in s)
        {
            h = h * 31 + ch;
        }
        return h;
    }

    /// <summary>What one bucket does to the frame; everything else stays at a plain webcam's.</summary>
    private sealed record Condition
    {
        public (double Low, double High) Width { get; init; } = (0.3, 0.6);
        public (double Low, double High) Tilt { get; init; } = (0, 35);
        public (double Low, double High)? Hand { get; init; }
        public bool Curl { get; init; }
        public int MotionBlur { get; init; }
        public bool Glare { get; init; }
        public double Light { get; init; } = 1;
        public double Gain { get; init; } = 1;
        public int JpegQuality { get; init; }
        public bool TwoPages { get; init; }

        public static Condition For(string bucket, Random random) => bucket switch
        {
            "width 12%" => new() { Width = (0.115, 0.125) },
            "width 15%" => new() { Width = (0.145, 0.155) },
            "width 18%" => new() { Width = (0.175, 0.185) },
            "width 22%" => new() { Width = (0.215, 0.225) },
            "tilt 50-60" => new() { Tilt = (50, 60), Width = (0.25, 0.6) },
            "hand 10-20%" => new() { Hand = (0.1, 0.2) },
            "hand 20-30%" => new() { Hand = (0.2, 0.3) },
            "hand 30-40%" => new() { Hand = (0.3, 0.4) },
            "curl" => new() { Curl = true },
            "motion blur 5px" => new() { MotionBlur = 5 },
            "motion blur 10px" => new() { MotionBlur = 10 },
            "motion blur 15px" => new() { MotionBlur = 15 },
            "glare" => new() { Glare = true },
            // A dim room: a twentieth to a tenth of the light; the gain lifts it to 60-90 % of a normal picture.
            "low light" => new() { Light = 0.05 + random.NextDouble() * 0.05, Gain = 0.6 + random.NextDouble() * 0.3 },
            "jpeg 50" => new() { JpegQuality = 50 },
            // Each page of the open book a quarter to nearly half of the frame wide.
            "two pages" => new() { TwoPages = true, Width = (0.25, 0.45), Tilt = (0, 30) },
            _ => throw new ArgumentException($"unknown bucket {bucket}"),
        };
    }

    /// <summary>
    /// A page's surface in book coordinates (x across, y down, z towards the camera negative), from page
    /// coordinates u (left to right) and v (top to bottom), both 0 to 1; a page is one unit wide.
    /// </summary>
    private sealed record Surface(Func<double, double, (double X, double Y, double Z)> Point, int Strips)
    {
        public static Surface Flat(double aspect) => new((u, v) => (u - 0.5, (v - 0.5) * aspect, 0), 1);

        /// <summary>
        /// The page bends round a cylinder from somewhere past its middle, its free edge lifting towards the
        /// camera by 50 to 110 degrees, as a page does that is not held flat.
        /// </summary>
        public static Surface Curled(double aspect, Random random)
        {
            var start = 0.55 + random.NextDouble() * 0.2;
            var sweep = (50 + random.NextDouble() * 60) * Math.PI / 180;
            var radius = (1 - start) / sweep;
            var left = random.Next(2) == 0;
            return new((u, v) =>
            {
                var s = left ? 1 - u : u;
                var (x, z) = s <= start ? (s, 0.0) : (start + radius * Math.Sin((s - start) / radius), -radius * (1 - Math.Cos((s - start) / radius)));
                return ((left ? 1 - x : x) - 0.5, (v - 0.5) * aspect, z);
            }, 32);
        }

        /// <summary>The left page of an open book: its right edge on the spine, its outer edge lifted by the fold.</summary>
        public static Surface LeftOfSpine(double aspect, double foldDegrees)
        {
            var f = foldDegrees * Math.PI / 180;
            return new((u, v) => (-(1 - u) * Math.Cos(f), (v - 0.5) * aspect, -(1 - u) * Math.Sin(f)), 1);
        }

        public static Surface RightOfSpine(double aspect, double foldDegrees)
        {
            var f = foldDegrees * Math.PI / 180;
            return new((u, v) => (u * Math.Cos(f), (v - 0.5) * aspect, -u * Math.Sin(f)), 1);
        }
    }

    /// <summary>Where the book lies: turned in its plane, tilted about an axis in it, moved away and aside.</summary>
    private sealed class Pose
    {
        public required Surface[] Surfaces { get; init; }
        private double[] _r = new double[9];
        private double _tx;
        private double _ty;
        private double _tz;

        /// <summary>
        /// A pose of the condition's tilt and width with the whole book in view. The tilt is the angle between the
        /// page and the line of sight to it, as the camera sees the page; poses that miss it are drawn again.
        /// </summary>
        public static Pose Random(Random random, Condition condition, Size frame, Surface[] surfaces)
        {
            var pose = new Pose { Surfaces = surfaces };
            for (var attempt = 0; ; attempt++)
            {
                var last = attempt >= 200;
                var tilt = (condition.Tilt.Low + random.NextDouble() * (condition.Tilt.High - condition.Tilt.Low)) * Math.PI / 180;
                var axis = random.NextDouble() * Math.PI * 2;
                // Children hold the book roughly upright.
                var roll = (random.NextDouble() - 0.5) * Math.PI / 2;
                pose._r = Multiply(Rotation(axis, tilt), RollMatrix(roll));
                (pose._tx, pose._ty) = (0, 0);
                var wanted = condition.Width.Low + random.NextDouble() * (condition.Width.High - condition.Width.Low);
                // The distance at which a page's width (mean of its top and bottom edges, as if flat) is the wanted
                // part of the frame, by bisection: it shrinks monotonically with distance.
                double lo = 0.2, hi = 60;
                for (var it = 0; it < 50; it++)
                {
                    pose._tz = (lo + hi) / 2;
                    var c = pose.Corners(0);
                    var width = (SyntheticSet.Distance(c[0], c[1]) + SyntheticSet.Distance(c[3], c[2])) / 2 / frame.Width;
                    if (width > wanted) lo = pose._tz; else hi = pose._tz;
                }
                pose._tz = hi;
                var all = pose.AllCorners();
                var (minX, maxX) = (all.Min(p => p.X), all.Max(p => p.X));
                var (minY, maxY) = (all.Min(p => p.Y), all.Max(p => p.Y));
                if (!last && (maxX - minX > frame.Width || maxY - minY > frame.Height))
                {
                    continue;
                }
                var dx = -minX + random.NextDouble() * Math.Max(0, frame.Width - (maxX - minX));
                var dy = -minY + random.NextDouble() * Math.Max(0, frame.Height - (maxY - minY));
                pose._tx = dx * pose._tz / Focal;
                pose._ty = dy * pose._tz / Focal;
                var inView = pose.AllCorners().All(p => p.X >= 0 && p.Y >= 0 && p.X <= frame.Width && p.Y <= frame.Height);
                var seen = pose.ViewingAngle() * 180 / Math.PI;
                if (last || (inView && seen >= condition.Tilt.Low && seen <= condition.Tilt.High))
                {
                    return pose;
                }
            }
        }

        private Point2f[] AllCorners() => [.. Enumerable.Range(0, Surfaces.Length).SelectMany(Corners)];

        /// <summary>Angle between the book's normal and the line of sight to its centre.</summary>
        private double ViewingAngle()
        {
            var (nx, ny, nz) = (_r[2], _r[5], _r[8]);
            var length = Math.Sqrt(_tx * _tx + _ty * _ty + _tz * _tz);
            return Math.Acos(Math.Min(1, Math.Abs(nx * _tx + ny * _ty + nz * _tz) / length));
        }

        public Point2f[] Corners(int surface) =>
            [Project(surface, 0, 0), Project(surface, 1, 0), Project(surface, 1, 1), Project(surface, 0, 1)];

        public Point2f Project(int surface, double u, double v)
        {
            var (x, y, z) = Surfaces[surface].Point(u, v);
            var cx = _r[0] * x + _r[1] * y + _r[2] * z + _tx;
            var cy = _r[3] * x + _r[4] * y + _r[5] * z + _ty;
            var cz = _r[6] * x + _r[7] * y + _r[8] * z + _tz;
            return new Point2f((float)(Focal * cx / cz), (float)(Focal * cy / cz));
        }

        private static double[] RollMatrix(double a) => [Math.Cos(a), -Math.Sin(a), 0, Math.Sin(a), Math.Cos(a), 0, 0, 0, 1];

        // Rodrigues: a turn by angle about the in-plane axis (cos a, sin a, 0).
        private static double[] Rotation(double axisAngle, double angle)
        {
            var (ux, uy) = (Math.Cos(axisAngle), Math.Sin(axisAngle));
            var (c, s) = (Math.Cos(angle), Math.Sin(angle));
            return
            [
                c + ux * ux * (1 - c), ux * uy * (1 - c), uy * s,
                uy * ux * (1 - c), c + uy * uy * (1 - c), -ux * s,
                -uy * s, ux * s, c,
            ];
        }

        private static double[] Multiply(double[] a, double[] b)
        {
            var m = new double[9];
            for (var r = 0; r < 3; r++)
            {
                for (var c = 0; c < 3; c++)
                {
                    m[r * 3 + c] = a[r * 3] * b[c] + a[r * 3 + 1] * b[3 + c] + a[r * 3 + 2] * b[6 + c];
                }
            }
            return m;
        }
    }
}
