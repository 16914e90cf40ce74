/*
 * Parses a 16-bit WAV file into one sample array per channel and asserts that its header agrees
 * with itself. Read checks the RIFF wrapper, walks the chunks, takes the format from the fmt
 * chunk, skips unknown chunks and returns at the first data chunk, so nothing after that is read.
 */
namespace TofiAR.Tools.AudioGen.Tests;

/// <summary>Reads a WAV file chunk by chunk, as a player would, without trusting a fixed header layout.</summary>
public sealed record WavFile(int Format, int Channels, int SampleRate, int BitsPerSample, short[][] Samples)
{
    public int Frames => Samples[0].Length;
    public double Seconds => (double)Frames / SampleRate;

    public static WavFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", Tag(r));
        var riffSize = r.ReadInt32();
        // The RIFF size leaves out the four-byte tag and the size field itself, hence the 8.
        Assert.Equal(new FileInfo(path).Length - 8, riffSize);
        Assert.Equal("WAVE", Tag(r));
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var tag = Tag(r);
            var size = r.ReadInt32();
            if (tag == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                var byteRate = r.ReadInt32();
                var blockAlign = r.ReadInt16();
                bits = r.ReadInt16();
                // For 44100 Hz, stereo and 16 bits this is 176400 bytes a second, with a block of
                // 4 bytes.
                Assert.Equal(rate * channels * bits / 8, byteRate);
                Assert.Equal(channels * bits / 8, blockAlign);
                // The fields above take 16 bytes; any extension is skipped so that the next tag is
                // read from its start.
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (tag == "data")
            {
                Assert.True(channels > 0, $"{path}: data before fmt");
                Assert.Equal(16, bits);
                // A frame is one two-byte sample per channel: 400 bytes of stereo are 100 frames.
                var frames = size / (2 * channels);
                var samples = Enumerable.Range(0, channels).Select(_ => new short[frames]).ToArray();
                for (var i = 0; i < frames; i++)
                {
                    // Samples are interleaved by channel, so the channel has to be the inner loop.
                    for (var c = 0; c < channels; c++)
                    {
                        samples[c][i] = r.ReadInt16();
                    }
                }
                return new WavFile(format, channels, rate, bits, samples);
            }
            else
            {
                r.BaseStream.Seek(size, SeekOrigin.Current);
            }
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    private static string Tag(BinaryReader r) => new([.. r.ReadBytes(4).Select(b => (char)b)]);
}
