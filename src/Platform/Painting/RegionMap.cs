namespace TofiAR.Platform;

/// <summary>
/// The closed shapes of a line drawing, found once: every light pixel belongs to the shape it is
/// joined to, and every line pixel to the nearest shape, so a fill reaches right under the soft,
/// anti-aliased edge of a line and leaves no white rim beside it.
/// </summary>
public sealed class RegionMap
{
    /// <summary>Pixels at least this light (0 to 255, the darkest channel) are open; darker ones are line.</summary>
    public const int OpenThreshold = 160;

    private readonly int[] _labels;
    private readonly (int X0, int Y0, int X1, int Y1)[] _bounds;

    public RegionMap(Image lineArt)
    {
        Width = lineArt.Width;
        Height = lineArt.Height;
        var n = Width * Height;
        _labels = new int[n];
        var queue = new int[n];
        var px = lineArt.Pixels;

        // Shapes: 4-connected runs of open pixels, numbered from 1.
        var count = 0;
        for (var start = 0; start < n; start++)
        {
            if (_labels[start] != 0 || !IsOpen(px, start))
            {
                continue;
            }

            _labels[start] = ++count;
            queue[0] = start;
            Spread(queue, 1, px);
        }

        Count = count;

        // Then breadth first from every shape at once: each line pixel goes to the shape it is nearest to.
        var tail = 0;
        for (var i = 0; i < n; i++)
        {
            if (_labels[i] != 0)
            {
                queue[tail++] = i;
            }
        }

        Spread(queue, tail, null);

        _bounds = new (int, int, int, int)[count + 1];
        for (var l = 1; l <= count; l++)
        {
            _bounds[l] = (int.MaxValue, int.MaxValue, -1, -1);
        }

        for (var i = 0; i < n; i++)
        {
            var l = _labels[i];
            if (l == 0)
            {
                continue;
            }

            var (x, y) = (i % Width, i / Width);
            var b = _bounds[l];
            _bounds[l] = (Math.Min(b.X0, x), Math.Min(b.Y0, y), Math.Max(b.X1, x), Math.Max(b.Y1, y));
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How many shapes the drawing has.</summary>
    public int Count { get; }

    /// <summary>The shape of a pixel, 1 to <see cref="Count"/>; 0 only in a drawing with no open pixel at all.</summary>
    public int LabelAt(int x, int y) => _labels[(y * Width) + x];

    public ReadOnlySpan<int> Labels => _labels;

    /// <summary>The smallest rectangle holding every pixel of a shape, inclusive.</summary>
    public (int X0, int Y0, int X1, int Y1) Bounds(int label) => _bounds[label];

    private static bool IsOpen(byte[] px, int i)
    {
        var o = i * 4;
        return Math.Min(px[o], Math.Min(px[o + 1], px[o + 2])) >= OpenThreshold;
    }

    // Breadth first from the queued pixels: each unlabelled 4-neighbour takes its label, and with
    // the drawing given, only if it is open.
    private void Spread(int[] queue, int tail, byte[]? openIn)
    {
        var n = _labels.Length;
        var head = 0;
        while (head < tail)
        {
            var i = queue[head++];
            var label = _labels[i];
            var x = i % Width;
            if (x > 0)
            {
                Take(i - 1);
            }

            if (x < Width - 1)
            {
                Take(i + 1);
            }

            if (i >= Width)
            {
                Take(i - Width);
            }

            if (i < n - Width)
            {
                Take(i + Width);
            }

            void Take(int j)
            {
                if (_labels[j] == 0 && (openIn == null || IsOpen(openIn, j)))
                {
                    _labels[j] = label;
                    queue[tail++] = j;
                }
            }
        }
    }
}
