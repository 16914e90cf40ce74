/*
 * Shows the newest camera frame as a backdrop. Draw asks the feed for its latest frame, Upload
 * refreshes the texture if that frame is new, and the texture is then stretched over the window.
 * The texture and the sequence number of the frame in it carry over between calls.
 */
using Raylib_cs;

namespace TofiAR.Desktop;

/// <summary>The camera's latest picture, kept in one texture and drawn to cover the window.</summary>
internal sealed class CameraBackground : IDisposable
{
    private Texture2D _texture;
    private long _sequence = -1;

    public void Draw(ICameraFeed feed, int width, int height)
    {
        var frame = feed.Latest;
        if (frame == null)
        {
            return;
        }

        Upload(frame);
        // A 640 × 480 frame in a 1280 × 720 window gets scale 2 and offset (0, -120), so 120
        // pixels are cropped above and below.
        var (scale, x, y) = GlMath.Cover(frame.Width, frame.Height, width, height);
        Raylib.DrawTexturePro(
            _texture,
            new Rectangle(0, 0, frame.Width, frame.Height),
            new Rectangle(x, y, frame.Width * scale, frame.Height * scale),
            System.Numerics.Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
    }

    private unsafe void Upload(CameraFrame frame)
    {
        // The window may redraw more often than the camera delivers, so a frame already in the
        // texture is not sent again.
        if (frame.Sequence == _sequence)
        {
            return;
        }

        // An update in place needs the same size, so a first frame or a new size makes a new
        // texture.
        if (_texture.Id == 0 || _texture.Width != frame.Width || _texture.Height != frame.Height)
        {
            if (_texture.Id != 0)
            {
                Raylib.UnloadTexture(_texture);
            }

            fixed (byte* rgb = frame.Rgb)
            {
                var image = new Image { Data = rgb, Width = frame.Width, Height = frame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
                _texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            }
        }
        else
        {
            Raylib.UpdateTexture(_texture, (ReadOnlySpan<byte>)frame.Rgb);
        }

        _sequence = frame.Sequence;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }
}
