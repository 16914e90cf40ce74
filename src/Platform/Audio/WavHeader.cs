/*
 * Works out how long a WAVE file plays, and writes such files from samples. ReadLength checks the
 * 12-byte head, then walks the chunks in file order: the format chunk gives the byte rate, other
 * kinds are skipped, and the data chunk ends the walk. The format chunk must therefore come before
 * the data. A head cut short or a missing data chunk raises InvalidDataException with the source's
 * name in its text.
 */
using System.Buffers.Binary;

namespace TofiAR.Platform;

/// <summary>Reads a RIFF WAVE file's length from its header, without decoding the samples.</summary>
public static class WavHeader
{
    public static double ReadLength(string file)
    {
        using var stream = File.OpenRead(file);
        return ReadLength(stream, file);
    }

    /// <summary>Seconds of sound: the data chunk's bytes over the format's bytes per second.</summary>
    public static double ReadLength(Stream stream, string source = "wav")
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(stream, head, source);
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{source}: not a RIFF WAVE file");
        }

        var bytesPerSecond = 0u;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                ReadExactly(stream, fmt, source);
                bytesPerSecond = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                // 16 bytes of the chunk are already read, so an 18-byte format chunk leaves 2.
                // Chunks are padded to an even length, hence one more byte for an odd size.
                Skip(stream, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (bytesPerSecond == 0)
                {
                    throw new InvalidDataException($"{source}: data before a format chunk");
                }

                // A streamed file may leave the size unset; the rest of the file is then the data.
                var dataBytes = size is 0 or uint.MaxValue && stream.CanSeek ? stream.Length - stream.Position : size;
                // At 88,200 bytes per second, 176,400 bytes last 2 seconds; the cast keeps the
                // fraction for lengths between.
                return dataBytes / (double)bytesPerSecond;
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }

        throw new InvalidDataException($"{source}: no data chunk");
    }

    private static void ReadExactly(Stream stream, Span<byte> into, string source)
    {
        try
        {
            stream.ReadExactly(into);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"{source}: header cut short", e);
        }
    }

    private static void Skip(Stream stream, long bytes)
    {
        if (stream.CanSeek)
        {
            // Seeking past the end of a file does not fail; the next chunk read then comes up
            // short, and ReadLength reports a missing data chunk.
            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }

        Span<byte> sink = stackalloc byte[256];
        while (bytes > 0)
        {
            var n = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n == 0)
            {
                return;
            }

            bytes -= n;
        }
    }

    /// <summary>A 16-bit PCM WAVE file of these samples.</summary>
    public static byte[] Pcm16(short[] samples, int sampleRate, int channels = 1)
    {
        // The array holds the values of all channels, interleaved, so the channel count plays no
        // part here.
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size counts only what follows it: the 44 header bytes less the first 8, plus the
        // samples.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        // The rate ReadLength divides by: 22,050 mono samples at 22,050 Hz make 44,100 bytes at
        // 44,100 bytes per second, so 1 second.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], samples[i]);
        }

        return bytes;
    }
}
