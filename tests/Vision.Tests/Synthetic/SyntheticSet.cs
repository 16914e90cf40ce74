using OpenCvSharp;

namespace TofiAR.Vision.Tests.Synthetic;

/// <summary>One generated camera frame: the page shown (or none) and where its corners truly are.</summary>
public sealed record SyntheticFrame(int Index, Mat Image, int Page, Point2f[]? Corners, string Kind) : IDisposable
{
    /// <summary>How the frame was made: tilt in degrees, blur kernel in pixels, brightness, part covered.</summary>
    public (double Tilt, int Blur, double Brightness, double Covered) Conditions { get; init; }

    public void Dispose() => Image.Dispose();
}

/// <summary>
/// A seeded set of camera frames made from pages: random perspective up to 60 degrees of tilt, the page's
/// width from 20 % to 100 % of the frame's width, any in-plane rotation, sensor noise, blur up to 5 px, brightness
/// 0.5 to 1.5 and up to 30 % of the page covered; plus frames without any registered page (blank walls,
/// desks, a face, pages that are not registered).
/// </summary>
public sealed class SyntheticSet
{
    private readonly Mat[][] _pages;
    private readonly Mat[] _strangers;
    private readonly Size _frame;
    private const double Focal = 560;

    /// <param name="pages">Colour pages that are registered with the tracker.</param>
    /// <param name="strangers">Colour pages that are not: a wrong page must never count.</param>
    /// <param name="frame">Size of the camera frames.</param>
    public SyntheticSet(IReadOnlyList<Mat> pages, IReadOnlyList<Mat> strangers, Size frame)
    {
        _pages = [.. pages.Select(Pyramid)];
        _strangers = [.. strangers];
        _frame = frame;
    }

    public Size PageSize(int page) => _pages[page][0].Size();

    /// <summary><paramref name="perPage"/> frames of every page in turn, then <paramref name="empty"/> frames with none.</summary>
    public IEnumerable<SyntheticFrame> Generate(int perPage, int empty, int seed)
    {
        var random = new Random(seed);
        var index = 0;
        for (var i = 0; i < perPage; i++)
        {
            for (var p = 0; p < _pages.Length; p++)
            {
                yield return PageFrame(index++, p, random);
            }
        }
        for (var i = 0; i < empty; i++)
        {
            yield return EmptyFrame(index++, random);
        }
    }

    public SyntheticFrame PageFrame(int index, int page, Random random, double maxTiltDegrees = 60, double minWidth = 0.2,
        double minTiltDegrees = 0, double maxWidth = 1)
    {
        var image = Background(random);
        var tilt = minTiltDegrees + random.NextDouble() * (maxTiltDegrees - minTiltDegrees);
        var corners = Place(random, _pages[page][0].Size(), tilt, minWidth + random.NextDouble() * (maxWidth - minWidth));
        double fraction;
        using (var covered = Cover(_pages[page], corners, random, out fraction))
        {
            Paste(image, covered, corners);
        }
        var (blur, brightness) = Camera(image, random);
        return new SyntheticFrame(index, image, page, corners, "page") { Conditions = (tilt, blur, brightness, fraction) };
    }

    private SyntheticFrame EmptyFrame(int index, Random random)
    {
        var image = Background(random);
        var kind = (index % 4) switch { 0 => "wall", 1 => "desk", 2 => "face", _ => "stranger" };
        switch (kind)
        {
            case "wall":
                image.SetTo(new Scalar(random.Next(120, 240), random.Next(120, 240), random.Next(120, 240)));
                break;
            case "face":
                DrawFace(image, random);
                break;
            case "stranger" when _strangers.Length > 0:
                var stranger = _strangers[random.Next(_strangers.Length)];
                var corners = Place(random, stranger.Size(), random.NextDouble() * 50, 0.4 + random.NextDouble() * 0.6);
                Paste(image, stranger, corners);
                break;
        }
        Camera(image, random);
        return new SyntheticFrame(index, image, -1, null, kind);
    }

    /// <summary>
    /// Corners of a page of <paramref name="size"/> turned in its plane, tilted by <paramref name="tiltDegrees"/>
    /// about a random axis and set at the distance where its width is <paramref name="extent"/> of the frame's width.
    /// </summary>
    public Point2f[] Place(Random random, Size size, double tiltDegrees, double extent)
    {
        var roll = random.NextDouble() * Math.PI * 2;
        var axis = random.NextDouble() * Math.PI * 2;
        var tilt = tiltDegrees * Math.PI / 180;
        var half = new[] { (-0.5, -0.5), (0.5, -0.5), (0.5, 0.5), (-0.5, 0.5) };
        var aspect = (double)size.Height / size.Width;
        var pts = new (double X, double Y, double Z)[4];
        for (var i = 0; i < 4; i++)
        {
            var x = half[i].Item1;
            var y = half[i].Item2 * aspect;
            (x, y) = (x * Math.Cos(roll) - y * Math.Sin(roll), x * Math.Sin(roll) + y * Math.Cos(roll));
            // Rodrigues rotation about the in-plane axis (cos a, sin a, 0).
            var (ux, uy) = (Math.Cos(axis), Math.Sin(axis));
            var dot = ux * x + uy * y;
            var (cx, cy, cz) = (uy * 0 - 0 * y, 0 * x - ux * 0, ux * y - uy * x);
            var c = Math.Cos(tilt);
            var s = Math.Sin(tilt);
            pts[i] = (x * c + cx * s + ux * dot * (1 - c), y * c + cy * s + uy * dot * (1 - c), cz * s);
        }
        Point2f[] Project(double z) =>
        [
            .. pts.Select(p => new Point2f((float)(Focal * p.X / (z + p.Z)), (float)(Focal * p.Y / (z + p.Z)))),
        ];
        // Distance at which the page's width (mean of its top and bottom edges) is the wanted part of the
        // frame's width, by bisection: the projection shrinks monotonically with distance.
        double lo = 0.3, hi = 40;
        for (var it = 0; it < 40; it++)
        {
            var mid = (lo + hi) / 2;
            var q = Project(mid);
            var width = (Distance(q[0], q[1]) + Distance(q[3], q[2])) / 2 / _frame.Width;
            if (width > extent) lo = mid; else hi = mid;
        }
        var corners = Project(hi);
        var minX = corners.Min(p => p.X);
        var maxX = corners.Max(p => p.X);
        var minY = corners.Min(p => p.Y);
        var maxY = corners.Max(p => p.Y);
        // A page that fits lies anywhere in view; a larger one overhangs, its centre in the middle half.
        var dx = maxX - minX <= _frame.Width
            ? -minX + random.NextDouble() * (_frame.Width - (maxX - minX))
            : _frame.Width * (0.25 + random.NextDouble() * 0.5);
        var dy = maxY - minY <= _frame.Height
            ? -minY + random.NextDouble() * (_frame.Height - (maxY - minY))
            : _frame.Height * (0.25 + random.NextDouble() * 0.5);
        return [.. corners.Select(p => new Point2f((float)(p.X + dx), (float)(p.Y + dy)))];
    }

    private Mat Background(Random random)
    {
        // OpenCV's generator belongs to the thread: seeded per frame, the same frames come out whatever ran before.
        Cv2.SetTheRNG((ulong)random.NextInt64(1, long.MaxValue));
        using var small = new Mat(new Size(_frame.Width / 16, _frame.Height / 16), MatType.CV_8UC3);
        var baseColor = random.Next(60, 200);
        Cv2.Randu(small, new Scalar(baseColor - 50, baseColor - 50, baseColor - 50), new Scalar(baseColor + 50, baseColor + 50, baseColor + 50));
        var image = new Mat();
        Cv2.Resize(small, image, _frame, 0, 0, InterpolationFlags.Cubic);
        // Grain of a desk or a carpet.
        using var grain = new Mat(_frame, MatType.CV_8UC3);
        Cv2.Randn(grain, new Scalar(0, 0, 0), new Scalar(12, 12, 12));
        using var blurred = new Mat();
        Cv2.GaussianBlur(grain, blurred, new Size(0, 0), 1.5);
        Cv2.Add(image, blurred, image);
        for (var i = 0; i < random.Next(0, 5); i++)
        {
            Cv2.Line(image, new Point(random.Next(_frame.Width), random.Next(_frame.Height)),
                new Point(random.Next(_frame.Width), random.Next(_frame.Height)), new Scalar(random.Next(256), random.Next(256), random.Next(256)), random.Next(1, 8), LineTypes.AntiAlias);
        }
        return image;
    }

    private static Mat Cover(Mat[] pyramid, Point2f[] corners, Random random, out double fraction)
    {
        var level = Level(pyramid, corners);
        var page = pyramid[level].Clone();
        fraction = random.NextDouble() * 0.3;
        if (fraction > 0.02)
        {
            // A hand or an object over one side of the page.
            var w = page.Width;
            var h = page.Height;
            var color = new Scalar(random.Next(60, 200), random.Next(90, 210), random.Next(140, 240));
            var rect = random.Next(4) switch
            {
                0 => new Rect(0, 0, (int)(w * fraction), h),
                1 => new Rect(w - (int)(w * fraction), 0, (int)(w * fraction), h),
                2 => new Rect(0, 0, w, (int)(h * fraction)),
                _ => new Rect(0, h - (int)(h * fraction), w, (int)(h * fraction)),
            };
            Cv2.Rectangle(page, rect, color, -1);
        }
        return page;
    }

    private static int Level(Mat[] pyramid, Point2f[] corners)
    {
        var width = Math.Max(Distance(corners[0], corners[1]), Distance(corners[3], corners[2]));
        var level = 0;
        var widths = pyramid.Select(m => m.Width).ToArray();
        while (level + 1 < widths.Length && widths[level + 1] >= width * 1.5)
        {
            level++;
        }
        return level;
    }

    private static void Paste(Mat image, Mat page, Point2f[] corners)
    {
        Point2f[] src = [new(0, 0), new(page.Width, 0), new(page.Width, page.Height), new(0, page.Height)];
        using var h = Cv2.GetPerspectiveTransform(src, corners);
        using var warped = new Mat();
        Cv2.WarpPerspective(page, warped, h, image.Size(), InterpolationFlags.Linear, BorderTypes.Constant);
        using var mask = new Mat(image.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray(), Scalar.All(255), LineTypes.Link8);
        warped.CopyTo(image, mask);
    }

    private static void DrawFace(Mat image, Random random)
    {
        var c = new Point(image.Width / 2 + random.Next(-120, 120), image.Height / 2 + random.Next(-60, 60));
        var r = random.Next(90, 200);
        Cv2.Ellipse(image, c, new Size(r * 0.8, r), 0, 0, 360, new Scalar(120, 160, 220), -1, LineTypes.AntiAlias);
        Cv2.Circle(image, new Point(c.X - r / 3, c.Y - r / 4), r / 8, new Scalar(40, 30, 30), -1, LineTypes.AntiAlias);
        Cv2.Circle(image, new Point(c.X + r / 3, c.Y - r / 4), r / 8, new Scalar(40, 30, 30), -1, LineTypes.AntiAlias);
        Cv2.Ellipse(image, new Point(c.X, c.Y + r / 3), new Size(r / 3, r / 7), 0, 0, 180, new Scalar(60, 60, 150), 6, LineTypes.AntiAlias);
        Cv2.Ellipse(image, new Point(c.X, c.Y - r), new Size(r * 0.85, r * 0.45), 0, 180, 360, new Scalar(30, 40, 60), -1, LineTypes.AntiAlias);
    }

    private static (int Blur, double Brightness) Camera(Mat image, Random random)
    {
        var brightness = 0.5 + random.NextDouble();
        image.ConvertTo(image, -1, brightness, 0);
        var blur = random.Next(0, 3) * 2 + 1;
        if (blur > 1)
        {
            Cv2.GaussianBlur(image, image, new Size(blur, blur), 0);
        }
        using var noise = new Mat(image.Size(), MatType.CV_16SC3);
        var sigma = 2 + random.NextDouble() * 6;
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(sigma));
        using var wide = new Mat();
        image.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(image, MatType.CV_8UC3);
        return (blur, brightness);
    }

    /// <summary>The page and its halvings down to about 200 pixels wide, for warping at any scale.</summary>
    internal static Mat[] Pyramid(Mat page)
    {
        var levels = new List<Mat> { page };
        for (var width = page.Width; width > 200; width = (width + 1) / 2)
        {
            var down = new Mat();
            Cv2.PyrDown(levels[^1], down);
            levels.Add(down);
        }
        return [.. levels];
    }

    internal static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>Mean distance in pixels between found and true corners.</summary>
    public static double CornerError(Point2f[] found, Point2f[] truth) =>
        Enumerable.Range(0, 4).Average(i => Distance(found[i], truth[i]));
}
