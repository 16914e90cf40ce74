using OpenCvSharp;

namespace TofiAR.Vision.Cameras;

/// <summary>
/// A camera that films one of the registered pages lying on a desk (or two, the book lying open), in perspective,
/// held by a slightly unsteady hand, with sensor noise and a little blur, at 30 frames per second. The user tilts,
/// moves and brings the page closer, chooses the page and takes it out of view; a tour shows the pages in turn. It
/// knows where the pages' corners truly are in every frame it renders.
/// </summary>
public sealed class VirtualCamera : ICameraSource
{
    public const double Rate = 30;
    public const double GapSeconds = 1.0;

    private const double PageWidthMeters = 0.21;
    private const double DeskWidthMeters = 2.4;

    // Frames a page's pictures are kept after it was last filmed: a book has a dozen pages, and only the one
    // or two in view need their pictures, some megabytes each; one filmed again is read again on this thread.
    private const int KeepFrames = (int)(3 * Rate);

    private readonly List<Page> _pages = [];
    private readonly Mat _desk;
    private readonly Mat[] _noise;
    private readonly double _focal;
    private readonly Mat _canvas = new();
    private readonly Mat _warped = new();
    private readonly Mat _mask = new();
    private long _frames;
    private (string[] Pages, double Seconds)? _tour;
    private const double StartPitch = 18;
    private const double StartYaw = -6;
    private const double StartDistance = 0.5;
    private double _pitch = StartPitch;
    private double _yaw = StartYaw;
    private readonly double _roll = 4;
    private double _offsetX;
    private double _offsetY;
    private double _distance = StartDistance;

    /// <param name="pages">Name and picture file of each page it can film, in the order Page Up/Down walks them.</param>
    /// <param name="frameSize">Size of the frames; 640 x 480 unless told.</param>
    /// <param name="seed">Seed of the desk's grain and the sensor noise.</param>
    /// <param name="unreadable">Told the page name and file of a picture that cannot be read, which is then left out;
    /// without it such a picture throws <see cref="InvalidDataException"/>.</param>
    public VirtualCamera(IEnumerable<(string Name, string Path)> pages, Size? frameSize = null, int seed = 7,
        Action<string, string>? unreadable = null)
    {
        FrameSize = frameSize ?? new Size(640, 480);
        _focal = FrameSize.Width / 2.0 / Math.Tan(30 * Math.PI / 180);
        foreach (var (name, path) in pages)
        {
            var image = Cv2.ImRead(path, ImreadModes.Color);
            if (image.Empty())
            {
                image.Dispose();
                if (unreadable is null)
                {
                    throw new InvalidDataException($"not a readable image: {path}");
                }
                unreadable(name, path);
                continue;
            }
            var pyramid = Pyramid(Fit(image, MaxPageWidth));
            var page = new Page(name, path, pyramid[0].Rows, pyramid[0].Cols, [.. pyramid.Select(m => m.Cols)]);
            if (_pages.Count == 0)
            {
                page.Pyramid = pyramid;
            }
            else
            {
                Release(pyramid);
            }
            _pages.Add(page);
        }
        var random = new Random(seed);
        _desk = Desk(random);
        _noise = new Mat[6];
        Cv2.SetTheRNG((ulong)seed);
        for (var i = 0; i < _noise.Length; i++)
        {
            _noise[i] = new Mat(FrameSize, MatType.CV_16SC3);
            Cv2.Randn(_noise[i], Scalar.All(0), Scalar.All(3.0));
        }
    }

    private int MaxPageWidth => (int)(FrameSize.Width * 1.5);

    /// <summary>A page it can film; its pictures, largest first, while it is in view or was a moment ago.</summary>
    private sealed class Page(string name, string path, int rows, int cols, int[] widths)
    {
        public string Name { get; } = name;
        public string Path { get; } = path;
        public int Rows { get; } = rows;
        public int Cols { get; } = cols;
        public int[] Widths { get; } = widths;
        public Mat[]? Pyramid;
        public long LastFilmed;
    }

    /// <summary>Films the given registered targets: their page names and pictures, in that order.</summary>
    public static VirtualCamera FromTargets(IEnumerable<Targets.ImageTarget> targets, Size? frameSize = null, int seed = 7) =>
        new(targets.Select(t => (t.Name, t.ImagePath)), frameSize, seed);

    public string Name => "virtual camera";

    public Size FrameSize { get; }

    public double FramesPerSecond => Rate;

    public bool Torch { get; set; }

    /// <summary>The hand's gentle sway; off gives a page held perfectly still.</summary>
    public bool Sway { get; set; } = true;

    public bool Noise { get; set; } = true;

    public int PageIndex { get; private set; }

    public string? PageName => _pages.Count == 0 ? null : _pages[PageIndex].Name;

    public IReadOnlyList<string> PageNames => [.. _pages.Select(p => p.Name)];

    /// <summary>True while the page is out of view (H).</summary>
    public bool PageHidden { get; set; }

    /// <summary>Game time of the next frame: frames are 1/30 s apart.</summary>
    public double TimeSeconds => _frames / Rate;

    /// <summary>Corners of the page in the frame last read (top-left first, clockwise); null when none was in view.</summary>
    public Point2f[]? TrueCorners { get; private set; }

    /// <summary>Name of the page in the frame last read; null when the desk was empty.</summary>
    public string? ShownPage { get; private set; }

    /// <summary>
    /// The book lies open: the chosen page on the left and the next one on the right, joined at the spine (B).
    /// </summary>
    public bool OpenBook { get; set; }

    /// <summary>Every page in the frame last read with its true corners: one, or two of an open book.</summary>
    public IReadOnlyList<(string Name, Point2f[] Corners)> ShownPages => _shown;

    private readonly List<(string Name, Point2f[] Corners)> _shown = [];

    public void SelectPage(int index)
    {
        if (_pages.Count > 0)
        {
            PageIndex = ((index % _pages.Count) + _pages.Count) % _pages.Count;
        }
    }

    public bool SelectPage(string name)
    {
        var index = _pages.FindIndex(p => p.Name == name);
        if (index >= 0)
        {
            PageIndex = index;
        }
        return index >= 0;
    }

    public void NextPage() => SelectPage(PageIndex + 1);

    public void PreviousPage() => SelectPage(PageIndex - 1);

    /// <summary>Turns the page towards or away from the camera (mouse drag), in degrees.</summary>
    public void Tilt(double aboutHorizontalDegrees, double aboutVerticalDegrees)
    {
        _pitch = Math.Clamp(_pitch + aboutHorizontalDegrees, -70, 70);
        _yaw = Math.Clamp(_yaw + aboutVerticalDegrees, -70, 70);
    }

    /// <summary>Slides the page across the view, in metres.</summary>
    public void Move(double right, double down)
    {
        _offsetX = Math.Clamp(_offsetX + right, -0.4, 0.4);
        _offsetY = Math.Clamp(_offsetY + down, -0.3, 0.3);
    }

    /// <summary>Back to the page as first held: slightly tilted, in the middle, half a metre away.</summary>
    public void ResetView()
    {
        (_pitch, _yaw, _offsetX, _offsetY, _distance) = (StartPitch, StartYaw, 0, 0, StartDistance);
    }

    /// <summary>Brings the page closer (positive steps, mouse wheel) or farther.</summary>
    public void Zoom(double steps) => _distance = Math.Clamp(_distance * Math.Pow(0.9, steps), 0.18, 1.6);

    /// <summary>Shows <paramref name="pages"/> in turn, <paramref name="secondsEach"/> each, out of view for a moment between them.</summary>
    public void StartTour(IReadOnlyList<string> pages, double secondsEach)
    {
        var known = pages.Where(n => _pages.Any(p => p.Name == n)).ToArray();
        _tour = known.Length == 0 ? null : (known, secondsEach);
    }

    public void StopTour() => _tour = null;

    public bool Read(Mat frame)
    {
        var t = TimeSeconds;
        _frames++;
        var hidden = PageHidden || _pages.Count == 0;
        if (_tour is { } tour)
        {
            var slot = tour.Seconds + GapSeconds;
            var turn = (long)Math.Floor(t / slot);
            SelectPage(tour.Pages[(int)(turn % tour.Pages.Length)]);
            hidden |= t - turn * slot >= tour.Seconds;
        }
        var (pitch, yaw, roll, dx, dy, distance) = (_pitch, _yaw, _roll, _offsetX, _offsetY, _distance);
        if (Sway)
        {
            pitch += 1.2 * Math.Sin(t * 1.3) + 0.5 * Math.Sin(t * 3.1 + 1);
            yaw += 1.0 * Math.Sin(t * 0.9 + 2);
            roll += 0.8 * Math.Sin(t * 0.7);
            dx += 0.004 * Math.Sin(t * 1.1);
            dy += 0.003 * Math.Sin(t * 1.7 + 0.5);
            distance *= 1 + 0.01 * Math.Sin(t * 0.5);
        }
        var plane = PlaneToImage(pitch, yaw, roll, dx, dy, distance);
        var deskHalfW = DeskWidthMeters / 2;
        var deskHalfH = deskHalfW * _desk.Height / _desk.Width;
        Point2f[] deskCorners =
        [
            Project(plane, -deskHalfW, -deskHalfH), Project(plane, deskHalfW, -deskHalfH),
            Project(plane, deskHalfW, deskHalfH), Project(plane, -deskHalfW, deskHalfH),
        ];
        Warp(_desk, deskCorners, _canvas, null);
        TrueCorners = null;
        ShownPage = null;
        _shown.Clear();
        if (!hidden)
        {
            if (OpenBook && _pages.Count > 1)
            {
                // The spread is centred where a single page would lie: the left page ends at the spine, the right begins there.
                DrawPage(plane, PageIndex, -PageWidthMeters / 2);
                DrawPage(plane, (PageIndex + 1) % _pages.Count, PageWidthMeters / 2);
            }
            else
            {
                DrawPage(plane, PageIndex, 0);
            }
            if (_shown.Count > 0)
            {
                (ShownPage, TrueCorners) = _shown[0];
            }
        }
        ReleaseUnfilmed();
        Finish(frame);
        return true;
    }

    private Mat[]? PyramidOf(Page page)
    {
        page.LastFilmed = _frames;
        if (page.Pyramid == null)
        {
            var image = Cv2.ImRead(page.Path, ImreadModes.Color);
            if (image.Empty())
            {
                // The picture went since the camera opened: the page shows no more.
                image.Dispose();
                return null;
            }
            page.Pyramid = Pyramid(Fit(image, MaxPageWidth));
        }
        return page.Pyramid;
    }

    private void ReleaseUnfilmed()
    {
        foreach (var page in _pages)
        {
            if (page.Pyramid != null && _frames - page.LastFilmed > KeepFrames)
            {
                Release(page.Pyramid);
                page.Pyramid = null;
            }
        }
    }

    private static void Release(Mat[] pyramid)
    {
        foreach (var level in pyramid)
        {
            level.Dispose();
        }
    }

    private void DrawPage(double[] plane, int index, double centreX)
    {
        var page = _pages[index];
        if (PyramidOf(page) is not { } pyramid)
        {
            return;
        }
        var halfW = PageWidthMeters / 2;
        var halfH = halfW * page.Rows / page.Cols;
        Point2f[] corners =
        [
            Project(plane, centreX - halfW, -halfH), Project(plane, centreX + halfW, -halfH),
            Project(plane, centreX + halfW, halfH), Project(plane, centreX - halfW, halfH),
        ];
        var width = Math.Max(Distance(corners[0], corners[1]), Distance(corners[3], corners[2]));
        var widths = page.Widths;
        var level = 0;
        while (level + 1 < widths.Length && widths[level + 1] >= width * 1.5)
        {
            level++;
        }
        Warp(pyramid[level], corners, _canvas, _mask);
        if (corners.Any(c => c.X >= 0 && c.Y >= 0 && c.X < FrameSize.Width && c.Y < FrameSize.Height))
        {
            _shown.Add((page.Name, corners));
        }
    }

    private void Finish(Mat frame)
    {
        if (Torch)
        {
            _canvas.ConvertTo(_canvas, -1, 1.3, 30);
        }
        Cv2.GaussianBlur(_canvas, _canvas, new Size(3, 3), 0.7);
        if (Noise)
        {
            using var wide = new Mat();
            _canvas.ConvertTo(wide, MatType.CV_16SC3);
            Cv2.Add(wide, _noise[_frames % _noise.Length], wide);
            wide.ConvertTo(frame, MatType.CV_8UC3);
        }
        else
        {
            _canvas.CopyTo(frame);
        }
    }

    private void Warp(Mat source, Point2f[] corners, Mat canvas, Mat? mask)
    {
        Point2f[] src = [new(0, 0), new(source.Cols, 0), new(source.Cols, source.Rows), new(0, source.Rows)];
        using var h = Cv2.GetPerspectiveTransform(src, corners);
        if (mask is null)
        {
            Cv2.WarpPerspective(source, canvas, h, FrameSize, InterpolationFlags.Linear, BorderTypes.Reflect);
            return;
        }
        Cv2.WarpPerspective(source, _warped, h, FrameSize, InterpolationFlags.Linear, BorderTypes.Constant);
        mask.Create(FrameSize, MatType.CV_8UC1);
        mask.SetTo(Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray(), Scalar.All(255));
        _warped.CopyTo(canvas, mask);
    }

    // Homography from desk-plane metres (x right, y down the page) to frame pixels: K [r1 r2 t].
    private double[] PlaneToImage(double pitchDeg, double yawDeg, double rollDeg, double dx, double dy, double distance)
    {
        var (p, y, r) = (pitchDeg * Math.PI / 180, yawDeg * Math.PI / 180, rollDeg * Math.PI / 180);
        double[,] rx = { { 1, 0, 0 }, { 0, Math.Cos(p), -Math.Sin(p) }, { 0, Math.Sin(p), Math.Cos(p) } };
        double[,] ry = { { Math.Cos(y), 0, Math.Sin(y) }, { 0, 1, 0 }, { -Math.Sin(y), 0, Math.Cos(y) } };
        double[,] rz = { { Math.Cos(r), -Math.Sin(r), 0 }, { Math.Sin(r), Math.Cos(r), 0 }, { 0, 0, 1 } };
        var rot = Multiply(Multiply(rx, ry), rz);
        var (cx, cy) = (FrameSize.Width / 2.0, FrameSize.Height / 2.0);
        var h = new double[9];
        double[] t = [dx, dy, distance];
        for (var row = 0; row < 3; row++)
        {
            h[row * 3 + 0] = rot[row, 0];
            h[row * 3 + 1] = rot[row, 1];
            h[row * 3 + 2] = t[row];
        }
        double[] result = new double[9];
        for (var col = 0; col < 3; col++)
        {
            result[col] = _focal * h[col] + cx * h[6 + col];
            result[3 + col] = _focal * h[3 + col] + cy * h[6 + col];
            result[6 + col] = h[6 + col];
        }
        return result;
    }

    private static double[,] Multiply(double[,] a, double[,] b)
    {
        var m = new double[3, 3];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                for (var k = 0; k < 3; k++)
                {
                    m[i, j] += a[i, k] * b[k, j];
                }
            }
        }
        return m;
    }

    private static Point2f Project(double[] h, double x, double y)
    {
        var w = h[6] * x + h[7] * y + h[8];
        return new Point2f((float)((h[0] * x + h[1] * y + h[2]) / w), (float)((h[3] * x + h[4] * y + h[5]) / w));
    }

    private static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    // A page is never filmed wider than the frame, and a level half as wide again is all the warp needs
    // to stay sharp: a book page's full print resolution would only cost memory.
    private static Mat Fit(Mat page, int maxWidth)
    {
        if (page.Cols <= maxWidth)
        {
            return page;
        }
        var fitted = new Mat();
        Cv2.Resize(page, fitted, new Size(maxWidth, (int)Math.Round((double)page.Rows * maxWidth / page.Cols)), 0, 0, InterpolationFlags.Area);
        page.Dispose();
        return fitted;
    }

    private static Mat[] Pyramid(Mat page)
    {
        var levels = new List<Mat> { page };
        for (var width = page.Cols; width > 160; width = (width + 1) / 2)
        {
            var down = new Mat();
            Cv2.PyrDown(levels[^1], down);
            levels.Add(down);
        }
        return [.. levels];
    }

    // Wood-like grain: stretched noise, banded, in warm browns.
    private static Mat Desk(Random random)
    {
        using var grain = new Mat(new Size(24, 300), MatType.CV_8UC1);
        Cv2.Randu(grain, Scalar.All(0), Scalar.All(255));
        using var stretched = new Mat();
        Cv2.Resize(grain, stretched, new Size(1024, 768), 0, 0, InterpolationFlags.Cubic);
        var desk = new Mat(new Size(1024, 768), MatType.CV_8UC3);
        using var b = new Mat();
        using var g = new Mat();
        using var r = new Mat();
        stretched.ConvertTo(b, MatType.CV_8UC1, 0.15, 40);
        stretched.ConvertTo(g, MatType.CV_8UC1, 0.25, 70);
        stretched.ConvertTo(r, MatType.CV_8UC1, 0.35, 110);
        Cv2.Merge([b, g, r], desk);
        for (var i = 0; i < 6; i++)
        {
            var x = random.Next(1024);
            Cv2.Line(desk, new Point(x, 0), new Point(x + random.Next(-40, 40), 767), new Scalar(30, 55, 85), random.Next(1, 4), LineTypes.AntiAlias);
        }
        return desk;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            if (page.Pyramid != null)
            {
                Release(page.Pyramid);
            }
        }
        foreach (var n in _noise)
        {
            n.Dispose();
        }
        _desk.Dispose();
        _canvas.Dispose();
        _warped.Dispose();
        _mask.Dispose();
    }
}
