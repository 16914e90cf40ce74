namespace TofiAR.Platform;

/// <summary>An RGBA picture, 8 bits a channel, rows from the top.</summary>
public sealed class Image
{
    public Image(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"an image of {width}x{height} has no pixels");
        }

        if (rgba != null && rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
    }

    private byte[]? _pixels;
    private Func<byte[]>? _readAgain;

    public int Width { get; }

    public int Height { get; }

    /// <summary>R, G, B, A for each pixel, left to right, top row first (read again if they were let go).</summary>
    public byte[] Pixels
    {
        get
        {
            var pixels = Volatile.Read(ref _pixels);
            return pixels ?? Interlocked.CompareExchange(ref _pixels, ReadAgain(), null) ?? _pixels!;
        }
    }

    private byte[] ReadAgain()
    {
        var pixels = _readAgain!();
        return pixels.Length == Width * Height * 4 ? pixels : new byte[Width * Height * 4];
    }

    /// <summary>
    /// Tells how the pixels can be read again (a picture decoded from a file), so a holder of its own
    /// copy (the graphics card's) may let go of them: see <see cref="LetGoOfPixels"/>.
    /// </summary>
    public void CanBeReadAgain(Func<byte[]> readAgain) => _readAgain = readAgain;

    /// <summary>Whether the pixels are held in memory now.</summary>
    public bool HoldsPixels => _pixels != null;

    /// <summary>
    /// Lets go of the pixels of a picture that can be read again and was never changed; the next use
    /// of <see cref="Pixels"/> reads them again.
    /// </summary>
    public void LetGoOfPixels()
    {
        if (_readAgain != null && Version == 0)
        {
            Volatile.Write(ref _pixels, null);
        }
    }

    /// <summary>Goes up with every change, so a host knows when to upload the picture again.</summary>
    public int Version { get; private set; }

    /// <summary>Tells of a change made straight to <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var i = Offset(x, y);
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
        Version++;
    }

    public void SetPixel(int x, int y, Color c) =>
        SetPixel(x, y, ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, c);
            }
        }
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}x{Height}");
        }

        return ((y * Width) + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
