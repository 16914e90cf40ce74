/*
 * Checks playback of motion-JPEG AVI files, from opening the file to the pixels on a plane. The
 * tests build small videos in memory from single-colour JPEGs, write them to a temporary folder
 * and open them through the backend, directly or by way of the engine's video players. Since each
 * frame has its own colour, one pixel tells which frame is showing. Files that cannot play must
 * give no stream and a reason.
 */
using System.Text;
using SkiaSharp;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public sealed class MjpegAviTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("video-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static byte[] Jpeg(SKColor color, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    // The layout a video writer gives a motion-JPEG file: headers, then one chunk per frame.
    private static byte[] Avi(int width, int height, int rate, IReadOnlyList<byte[]> frames, string codec = "MJPG")
    {
        static byte[] Chunk(string id, byte[] body)
        {
            // RIFF chunks start at even offsets, so an odd body gets one padding byte that the
            // size field leaves out: 3 bytes give a size of 3 and a chunk of 8 + 4 = 12.
            var padded = body.Length + (body.Length & 1);
            var bytes = new byte[8 + padded];
            Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
            BitConverter.GetBytes(body.Length).CopyTo(bytes, 4);
            body.CopyTo(bytes, 8);
            return bytes;
        }

        // A list is a chunk whose body begins with its four-letter kind, so those letters count
        // towards its size.
        static byte[] List(string kind, params byte[][] items) => Chunk("LIST", [.. Encoding.ASCII.GetBytes(kind), .. items.SelectMany(i => i)]);

        var avih = new byte[56];
        // The main header holds microseconds per frame, cut to a whole number: 33333 for 30 frames
        // a second.
        BitConverter.GetBytes(1_000_000 / rate).CopyTo(avih, 0);
        BitConverter.GetBytes(frames.Count).CopyTo(avih, 16);
        BitConverter.GetBytes(width).CopyTo(avih, 32);
        BitConverter.GetBytes(height).CopyTo(avih, 36);
        var strh = new byte[56];
        Encoding.ASCII.GetBytes("vids" + codec).CopyTo(strh, 0);
        BitConverter.GetBytes(1).CopyTo(strh, 20);
        // The stream header gives the rate as a fraction, here rate over the 1 written at offset
        // 20, so 30 stays exactly 30 where 1000000 / 33333 would not.
        BitConverter.GetBytes(rate).CopyTo(strh, 24);
        var hdrl = List("hdrl", Chunk("avih", avih), List("strl", Chunk("strh", strh), Chunk("strf", new byte[40])));
        var movi = List("movi", [.. frames.Select(f => Chunk("00dc", f))]);
        byte[] body = [.. Encoding.ASCII.GetBytes("AVI "), .. hdrl, .. movi];
        return Chunk("RIFF", body);
    }

    [Fact]
    public void Frames_of_a_motion_JPEG_file_decode_into_the_video_texture()
    {
        var file = Path.Combine(_folder, "video", "splash.avi");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The JPEGs are 63 pixels wide under a header that says 64, so the size reported below has
        // to come from the header, and decoding has to cope with the difference.
        File.WriteAllBytes(file, Avi(64, 48, 30, [Jpeg(SKColors.Red, 63, 48), Jpeg(SKColors.Blue, 63, 48), Jpeg(SKColors.Lime, 63, 48)]));
        var backend = new MjpegAviBackend(() => _folder);
        using var stream = backend.Open("video/splash.avi", out var error);
        Assert.Null(error);
        Assert.NotNull(stream);
        Assert.Equal((64, 48, 3L, 30.0), (stream.Width, stream.Height, stream.FrameCount, stream.FrameRate));

        var host = new HeadlessHost();
        var service = VideoService.Of(host.Engine);
        service.Backend = backend;
        var player = host.Engine.CreateObject("Plane_Video").AddPart<VideoPlayer>();
        player.Url = "video/splash.avi";
        player.Play();
        // The playback's texture is needed below, so the host runs a little first.
        host.RunFor(0.05);
        var texture = service.Playbacks.Single().Texture!;
        var before = texture.Frame.Version;
        Assert.True(stream.Decode(1, texture));
        Assert.True(texture.Frame.Version > before, "a decoded frame must tell the host to upload it again");
        // JPEG is lossy, so the colour is checked with limits rather than for exact blue.
        var (r, g, b, a) = texture.Frame.GetPixel(32, 24);
        Assert.True(b > 200 && r < 60 && g < 60 && a == 255, $"frame 1 should be blue, is ({r},{g},{b},{a})");
        // Frames count from 0, so three frames end at 2, and asking for 3 returns false instead of
        // throwing.
        Assert.False(stream.Decode(3, texture));
    }

    [Fact]
    public void The_native_player_shows_the_decoded_frames_on_its_own_plane()
    {
        File.WriteAllBytes(Path.Combine(_folder, "splash.avi"), Avi(32, 32, 10, [Jpeg(SKColors.Red, 32, 32), Jpeg(SKColors.Blue, 32, 32)]));
        var host = new HeadlessHost();
        VideoService.Of(host.Engine).Backend = new MjpegAviBackend(() => _folder);
        var plane = host.Engine.CreateObject("Plane_Video");
        var renderer = plane.AddPart<Renderer>();
        renderer.Mesh = "Quad";
        var player = plane.AddPart(new NativeVideoPlayer { Source = "splash.avi" });
        // At 10 frames a second the second frame shows from 0.1 to 0.2 s, so 0.15 s lies in its
        // middle, away from either change.
        host.RunFor(0.15);
        Assert.True(player.IsPrepared);
        Assert.Equal(player.Texture!.Name, renderer.Texture);
        var (r, _, b, _) = host.Engine.Assets.Texture(renderer.Texture)!.GetPixel(16, 16);
        Assert.True(b > 200 && r < 60, $"0.15 s in, the plane should show the second, blue frame, not ({r},_,{b})");
    }

    [Theory]
    [InlineData("missing.avi", "no file at")]
    [InlineData("notes.avi", "is not an AVI file")]
    [InlineData("h264.avi", "only motion JPEG plays here")]
    public void Videos_that_cannot_play_say_why(string name, string why)
    {
        File.WriteAllText(Path.Combine(_folder, "notes.avi"), "just text, long enough to read");
        // The container is well formed and just the codec differs, so the refusal has to come from
        // reading the stream header.
        File.WriteAllBytes(Path.Combine(_folder, "h264.avi"), Avi(16, 16, 25, [[1, 2, 3]], codec: "H264"));
        var stream = new MjpegAviBackend(() => _folder).Open(name, out var error);
        Assert.Null(stream);
        Assert.Contains(why, error, StringComparison.Ordinal);
    }
}
