using OpenCvSharp;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>The recorder's own AVI file: pictures as motion JPEG and the app's sound as PCM in one file.</summary>
public sealed class AviVideoFileTests : IDisposable
{
    private const double Fps = 30;
    private const int Rate = 48000;
    private readonly string _folder = Directory.CreateTempSubdirectory("avi-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Five seconds of frames, each a grey a step lighter than the one before, and a tone handed over
    /// as the frame loop hands it: a little before each frame, in uneven pieces, running on for
    /// <paramref name="extraSoundSeconds"/> past the last frame (less than zero: stopping short), and
    /// <paramref name="speed"/> times as fast as it plays, as a sound device that throws it away takes it.
    /// </summary>
    private string Record(int channels, double extraSoundSeconds, int frames = 150, int size = 64, double speed = 1)
    {
        var file = Path.Combine(_folder, $"rec-{channels}-{extraSoundSeconds}-{speed}.avi");
        using var writer = AviVideoFile.Open(new VideoFormat(file, size, size, Fps, channels == 0 ? 0 : Rate, channels));
        var soundSeconds = (frames / Fps * speed) + extraSoundSeconds;
        long handed = 0;
        for (var i = 0; i < frames; i++)
        {
            var until = Math.Min((long)((i + 1) / Fps * Rate * speed), (long)(soundSeconds * Rate));
            while (handed < until)
            {
                var piece = (int)Math.Min(until - handed, 300 + (i * 37 % 500));
                writer.WriteSound(Tone(handed, piece, channels));
                handed += piece;
            }

            var image = new Image(size, size);
            var grey = (byte)(i % 200);
            for (var p = 0; p < image.Pixels.Length; p += 4)
            {
                (image.Pixels[p], image.Pixels[p + 1], image.Pixels[p + 2], image.Pixels[p + 3]) = (grey, grey, grey, 255);
            }

            writer.WriteFrame(image);
            // A slow window holds a frame over two slots: written twice, encoded once.
            if (i == 10)
            {
                writer.WriteFrame(image);
            }
        }

        writer.WriteSound(Tone(handed, (int)(Math.Max(0, soundSeconds * Rate) - handed), channels));
        return file;
    }

    private static float[] Tone(long from, int count, int channels)
    {
        var samples = new float[Math.Max(0, count) * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin((from + (i / channels)) * 2 * MathF.PI * 440 / Rate);
        }

        return samples;
    }

    [Theory]
    [InlineData(2, 0.3, 1)] // the tap ran on past the last frame: cut at the pictures' end
    [InlineData(2, -0.4, 1)] // the tap gave less: the rest is silence
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 80)] // a device that swallows sound 80 times as fast as it plays
    public void The_sound_lies_in_the_file_interleaved_with_the_pictures_and_as_long_as_they_are(int channels, double extraSoundSeconds, double speed)
    {
        var file = Record(channels, extraSoundSeconds, speed: speed);
        var avi = AviChunks.Read(file);

        Assert.Equal(2, avi.Streams.Count);
        var (video, sound) = (avi.Streams[0], avi.Streams[1]);
        Assert.Equal(("vids", "MJPG"), (video.Type, video.Handler));
        Assert.Equal(151u, video.Length);
        Assert.Equal(Fps, video.Rate / (double)video.Scale);
        Assert.Equal("auds", sound.Type);
        Assert.Equal((1, channels, Rate, 16), (sound.Format, sound.Channels, sound.SampleRate, sound.Bits));
        // 151 frames at 30 a second: 5.033 s of sound, to the sample.
        var expected = (long)Math.Round(151 / Fps * Rate);
        Assert.Equal(expected, (long)sound.Length * sound.Scale * Rate / sound.Rate);
        Assert.Equal(expected * channels * 2, avi.SoundBytes);
        Assert.Equal(expected * channels * 2, avi.IndexedSoundBytes);
        Assert.Equal(151, avi.IndexedFrames);

        // Interleaved: by each picture, the sound up to its time is in the file before it, within a frame or two.
        foreach (var (frame, soundBefore) in avi.SoundBeforeFrame)
        {
            var seconds = soundBefore / (double)(channels * 2 * Rate);
            Assert.InRange(seconds, Math.Min(frame / Fps, 5 + extraSoundSeconds) - (2 / Fps), (frame + 2) / Fps);
        }

        using var capture = new VideoCapture(file);
        Assert.True(capture.IsOpened());
        using var picture = new Mat();
        var read = new List<double>();
        while (capture.Read(picture) && !picture.Empty())
        {
            read.Add(picture.At<Vec3b>(32, 32).Item0);
        }

        Assert.Equal(151, read.Count);
        // Frame 10 stands twice; the rest are the greys in order.
        double[] greys = [.. Enumerable.Range(0, 150).SelectMany(i => i == 10 ? new[] { i, i } : [i]).Select(i => (double)(i % 200))];
        Assert.All(read.Zip(greys), p => Assert.InRange(p.First, p.Second - 3, p.Second + 3));

        // The app's own player reads its pictures too.
        using var ours = MjpegAviStream.Open(file);
        Assert.Equal((151L, 30.0, 64, 64), (ours.FrameCount, ours.FrameRate, ours.Width, ours.Height));
    }

    [Fact]
    public void With_no_sound_the_file_holds_the_pictures_alone()
    {
        var file = Record(channels: 0, extraSoundSeconds: 0, frames: 120);
        var avi = AviChunks.Read(file);
        Assert.Equal("vids", Assert.Single(avi.Streams).Type);
        Assert.Equal(0, avi.SoundBytes);
        using var capture = new VideoCapture(file);
        Assert.Equal(121, capture.Get(VideoCaptureProperties.FrameCount));
    }
}
