/*
 * Gives a drawing callback a cleared canvas of the requested size and saves the result as a PNG,
 * replacing any existing file.
 */
using SkiaSharp;

namespace TofiAR.BookGen.Core;

/// <summary>Renders a drawing into a PNG file; transparent where nothing was drawn.</summary>
public static class Png
{
    public static void Render(string path, int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using SKImage image = surface.Snapshot();
        Write(path, image);
    }

    public static void Write(string path, SKImage image)
    {
        // Does nothing if the folder exists, so parallel jobs can share one; path must include a
        // folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream file = File.Create(path);
        data.SaveTo(file);
    }
}
