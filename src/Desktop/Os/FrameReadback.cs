using Raylib_cs;
using PlatformImage = TofiAR.Platform.Image;

namespace TofiAR.Desktop;

/// <summary>Reads the drawn frame back from the window (rows top first) before it is shown.</summary>
internal static class FrameReadback
{
    public static unsafe PlatformImage Read()
    {
        // What is still waiting in the draw batch is part of the frame too.
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            if (shot.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8A8);
            }

            var bytes = new byte[shot.Width * shot.Height * 4];
            new ReadOnlySpan<byte>(shot.Data, bytes.Length).CopyTo(bytes);
            // The window has no use for see-through pixels; a PNG of it should not have them either.
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            return new PlatformImage(shot.Width, shot.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
