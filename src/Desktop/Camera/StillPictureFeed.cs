/*
 * Decodes a picture file once into packed RGB and serves it as a single frame whose sequence
 * number stays 1.
 */
using SkiaSharp;

namespace TofiAR.Desktop;

/// <summary>A camera that always shows one picture file (PNG or JPEG): `--camera file:PATH`.</summary>
public sealed class StillPictureFeed : ICameraFeed
{
    public StillPictureFeed(string name, CameraFrame frame, float fovYDegrees = 60f)
    {
        Name = name;
        Latest = frame;
        // The focal length follows from the picture's height: 720 rows at 60 degrees give 360 /
        // tan(30°), about 623.5 pixels.
        Intrinsics = CameraIntrinsics.FromFieldOfView(frame.Width, frame.Height, fovYDegrees);
    }

    public string Name { get; }

    public CameraIntrinsics Intrinsics { get; }

    public CameraFrame? Latest { get; }

    public static StillPictureFeed FromFile(string path)
    {
        using var decoded = SKBitmap.Decode(path) ?? throw new IOException($"'{path}' is not a picture this app can read (PNG or JPEG)");
        using var rgba = decoded.Copy(SKColorType.Rgba8888) ?? throw new IOException($"'{path}' could not be converted to RGB");
        var pixels = rgba.Bytes;
        var rgb = new byte[rgba.Width * rgba.Height * 3];
        // Four source bytes become three, dropping alpha: the second pixel moves from bytes 4-6 to
        // bytes 3-5. The Rgba8888 copy above fixes this channel order whatever the file's format.
        for (int i = 0, j = 0; j < rgb.Length; i += 4, j += 3)
        {
            rgb[j] = pixels[i];
            rgb[j + 1] = pixels[i + 1];
            rgb[j + 2] = pixels[i + 2];
        }

        return new StillPictureFeed($"file:{path}", new CameraFrame(rgba.Width, rgba.Height, rgb, 1));
    }

    public void Dispose()
    {
    }
}
