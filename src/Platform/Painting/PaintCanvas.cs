using System.Numerics;
using System.Runtime.InteropServices;

namespace TofiAR.Platform;

/// <summary>
/// A coloring picture's pixels: a paint layer under the line drawing, a round brush drawn as one
/// smooth line between finger samples, a fill that takes one closed shape of the drawing, undo and
/// redo. <see cref="Picture"/> is what is shown: the paint with the drawing multiplied over it, so
/// the lines stay on top of every colour and their soft edges darken whatever is under them.
/// Colours are packed as in memory, R first.
/// </summary>
public sealed class PaintCanvas
{
    public static readonly uint White = Pack(255, 255, 255);

    private readonly uint[] _art;
    private readonly uint[] _paint;
    private readonly uint[] _committed;
    private readonly byte[] _coverage;
    private PixelRect? _stroke;
    private Vector2 _last;
    private uint _strokeColor;
    private float _strokeRadius;

    public PaintCanvas(Image lineArt)
    {
        Width = lineArt.Width;
        Height = lineArt.Height;
        var n = Width * Height;
        _art = MemoryMarshal.Cast<byte, uint>(lineArt.Pixels).ToArray();
        _paint = new uint[n];
        _committed = new uint[n];
        _coverage = new byte[n];
        Array.Fill(_paint, White);
        Array.Fill(_committed, White);
        Regions = new RegionMap(lineArt);
        Picture = new Image(Width, Height);
        Composite(Full);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture as shown: paint under lines. The host uploads it when its version moves on.</summary>
    public Image Picture { get; }

    public RegionMap Regions { get; }

    public PaintHistory History { get; } = new();

    /// <summary>Goes up with every finished change (a stroke, a fill, undo, redo, clear, a load).</summary>
    public int Version { get; private set; }

    /// <summary>The paint layer, white where nothing is painted.</summary>
    public ReadOnlySpan<uint> Paint => _paint;

    public bool IsStroking => _strokeRadius > 0;

    private PixelRect Full => new(0, 0, Width - 1, Height - 1);

    public static uint Pack(byte r, byte g, byte b, byte a = 255) => r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    public static uint Pack(Color c) => Pack(Byte(c.R), Byte(c.G), Byte(c.B));

    public uint PaintAt(int x, int y) => _paint[(y * Width) + x];

    /// <summary>Starts a stroke with a dot under the finger; <paramref name="radius"/> in picture pixels.</summary>
    public void BeginStroke(Vector2 at, uint color, float radius)
    {
        CancelStroke();
        _strokeColor = color;
        _strokeRadius = MathF.Max(0.5f, radius);
        _last = at;
        Segment(at, at);
    }

    /// <summary>Draws on from the last sample in a straight, even line, however far the finger went in one frame.</summary>
    public void StrokeTo(Vector2 at)
    {
        if (_strokeRadius <= 0)
        {
            return;
        }

        Segment(_last, at);
        _last = at;
    }

    /// <summary>Keeps the stroke as one undo step.</summary>
    public void EndStroke()
    {
        if (_stroke is { } r)
        {
            Commit(r);
            ClearCoverage(r);
        }

        _stroke = null;
        _strokeRadius = 0;
    }

    /// <summary>Takes back a stroke still being drawn (a second finger came: the child zooms).</summary>
    public void CancelStroke()
    {
        if (_stroke is { } r)
        {
            for (var y = r.Y0; y <= r.Y1; y++)
            {
                var row = y * Width;
                Array.Copy(_committed, row + r.X0, _paint, row + r.X0, r.X1 - r.X0 + 1);
            }

            ClearCoverage(r);
            Composite(r);
        }

        _stroke = null;
        _strokeRadius = 0;
    }

    /// <summary>Paints the whole shape of the drawing under this pixel; false when nothing changed.</summary>
    public bool Fill(int x, int y, uint color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Regions.Count == 0)
        {
            return false;
        }

        CancelStroke();
        var labels = Regions.Labels;
        var label = labels[(y * Width) + x];
        var (x0, y0, x1, y1) = Regions.Bounds(label);
        var changed = false;
        for (var py = y0; py <= y1; py++)
        {
            var row = py * Width;
            for (var i = row + x0; i <= row + x1; i++)
            {
                if (labels[i] == label && _paint[i] != color)
                {
                    _paint[i] = color;
                    changed = true;
                }
            }
        }

        if (changed)
        {
            var rect = new PixelRect(x0, y0, x1, y1);
            Commit(rect);
            Composite(rect);
        }

        return changed;
    }

    /// <summary>Paints everything white again, as one undo step; false when it already was.</summary>
    public bool Clear()
    {
        CancelStroke();
        if (Array.TrueForAll(_paint, p => p == White))
        {
            return false;
        }

        Array.Fill(_paint, White);
        Commit(Full);
        Composite(Full);
        return true;
    }

    public bool Undo() => Apply(History.Undo(_paint, _committed, Width));

    public bool Redo() => Apply(History.Redo(_paint, _committed, Width));

    /// <summary>Takes a saved paint layer as the picture's start; undo begins again from here.</summary>
    public void Load(ReadOnlySpan<uint> paint)
    {
        if (paint.Length != _paint.Length)
        {
            throw new ArgumentException($"a paint layer of {paint.Length} pixels does not fit a {Width}x{Height} picture", nameof(paint));
        }

        CancelStroke();
        paint.CopyTo(_paint);
        paint.CopyTo(_committed);
        History.Clear();
        Version++;
        Composite(Full);
    }

    private bool Apply(PixelRect? rect)
    {
        CancelStroke();
        if (rect is not { } r)
        {
            return false;
        }

        Version++;
        Composite(r);
        return true;
    }

    // The layer before the change is still in _committed: it becomes the undo step, then catches up.
    private void Commit(PixelRect r)
    {
        History.Push(r, _committed, Width);
        for (var y = r.Y0; y <= r.Y1; y++)
        {
            var row = y * Width;
            Array.Copy(_paint, row + r.X0, _committed, row + r.X0, r.X1 - r.X0 + 1);
        }

        Version++;
    }

    // Every pixel within the radius of the segment takes the colour by how much of it the round
    // brush covers; the coverage a stroke reached is kept, so crossing its own path never darkens
    // the soft edge.
    private void Segment(Vector2 a, Vector2 b)
    {
        var r = _strokeRadius;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1));
        if (x0 > x1 || y0 > y1)
        {
            return;
        }

        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var color = _strokeColor;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * Width;
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, py) - a;
                var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p, ab) / lengthSquared, 0f, 1f) : 0f;
                var d = (p - (ab * t)).Length();
                var cover = r + 0.5f - d;
                if (cover <= 0)
                {
                    continue;
                }

                var i = row + x;
                var c = cover >= 1 ? (byte)255 : (byte)(cover * 255);
                if (c <= _coverage[i])
                {
                    continue;
                }

                _coverage[i] = c;
                _paint[i] = c == 255 ? color : Mix(_committed[i], color, c);
            }
        }

        var rect = new PixelRect(x0, y0, x1, y1);
        _stroke = PixelRect.Union(_stroke, rect);
        Composite(rect);
    }

    private void ClearCoverage(PixelRect r)
    {
        for (var y = r.Y0; y <= r.Y1; y++)
        {
            Array.Clear(_coverage, (y * Width) + r.X0, r.X1 - r.X0 + 1);
        }
    }

    private void Composite(PixelRect r)
    {
        var shown = MemoryMarshal.Cast<byte, uint>(Picture.Pixels.AsSpan());
        for (var y = r.Y0; y <= r.Y1; y++)
        {
            var row = y * Width;
            for (var i = row + r.X0; i <= row + r.X1; i++)
            {
                var p = _paint[i];
                var a = _art[i];
                shown[i] = a == White ? p : Multiply(p, a);
            }
        }

        Picture.MarkChanged();
    }

    private static uint Multiply(uint p, uint a) =>
        Scale(p & 0xFF, a & 0xFF) | (Scale((p >> 8) & 0xFF, (a >> 8) & 0xFF) << 8) | (Scale((p >> 16) & 0xFF, (a >> 16) & 0xFF) << 16) | 0xFF000000u;

    private static uint Mix(uint from, uint to, byte amount)
    {
        uint Channel(int shift)
        {
            var f = (from >> shift) & 0xFF;
            var t = (to >> shift) & 0xFF;
            return (((f * (255u - amount)) + (t * amount) + 127) / 255) << shift;
        }

        return Channel(0) | Channel(8) | Channel(16) | 0xFF000000u;
    }

    private static uint Scale(uint x, uint y) => ((x * y) + 127) / 255;

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
