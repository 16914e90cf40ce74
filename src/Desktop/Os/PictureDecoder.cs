using SkiaSharp;
using PlatformImage = TofiAR.Platform.Image;

namespace TofiAR.Desktop;

/// <summary>Decodes pictures the engine cannot read itself (JPEG) into RGBA, rows from the top.</summary>
public static class PictureDecoder
{
    public static PlatformImage? Decode(byte[] bytes)
    {
        using var decoded = SKBitmap.Decode(bytes);
        if (decoded == null)
        {
            return null;
        }

        using var rgba = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(rgba))
        {
            canvas.DrawBitmap(decoded, 0, 0);
        }

        return new PlatformImage(rgba.Width, rgba.Height, rgba.Bytes);
    }
}
