/*
 * Walks an AVI file held in memory and gathers its stream headers, sound and index, with
 * assertions on the structure along the way, so a malformed file fails the calling test. Read
 * checks the outer header and starts Walk, which calls itself for nested lists and fills the
 * properties in file order. That order matters: a stream's header must come before its format, and
 * the movie list before the index that points into it.
 */
using System.Buffers.Binary;
using System.Text;

namespace TofiAR.Desktop.Tests;

/// <summary>The chunks of an AVI file as a player walks them.</summary>
internal sealed class AviChunks
{
    /// <summary>
    /// Position of the word "movi" itself, from which index offsets count, so the list's first
    /// chunk has offset 4.
    /// </summary>
    private int _movi;

    public List<Stream> Streams { get; } = [];

    public long SoundBytes { get; private set; }

    /// <summary>The loudest sample of the sound, 0 to 1.</summary>
    public double Loudest { get; private set; }

    public long IndexedSoundBytes { get; private set; }

    public int IndexedFrames { get; private set; }

    /// <summary>
    /// For each frame, the sound bytes stored ahead of it in the file: 3200 bytes of sound and then
    /// the first frame give (0, 3200).
    /// </summary>
    public List<(int Frame, long SoundBefore)> SoundBeforeFrame { get; } = [];

    /// <summary>
    /// The sound values stay 0 for a stream that isn't "auds".
    /// </summary>
    public sealed record Stream(string Type, string Handler, uint Scale, uint Rate, uint Length, int Format = 0, int Channels = 0, int SampleRate = 0, int Bits = 0)
    {
        /// <summary>How long the stream lasts by its header: its length in units of scale over rate seconds.</summary>
        public double Seconds => (double)Length * Scale / Rate;
    }

    public static AviChunks Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The size field leaves out the 8 bytes of id and size: a file of 1000 bytes must say 992.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("AVI ", Encoding.ASCII.GetString(bytes, 8, 4));
        var chunks = new AviChunks();
        chunks.Walk(bytes, 12, bytes.Length);
        return chunks;
    }

    private void Walk(byte[] bytes, int from, int to)
    {
        for (var at = from; at + 8 <= to;)
        {
            var id = Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            Assert.True(at + 8 + size <= to, $"chunk {id} at {at} runs past its list");
            var body = bytes.AsSpan(at + 8, size);
            switch (id)
            {
                case "LIST":
                    if (Encoding.ASCII.GetString(bytes, at + 8, 4) == "movi")
                    {
                        _movi = at + 8;
                    }

                    // Starts 12 bytes in, past the id, the size and the list's own four-letter
                    // type.
                    Walk(bytes, at + 12, at + 8 + size);
                    break;
                case "strh":
                    Streams.Add(new Stream(Encoding.ASCII.GetString(body[..4]), Encoding.ASCII.GetString(body[4..8]),
                        BinaryPrimitives.ReadUInt32LittleEndian(body[20..]), BinaryPrimitives.ReadUInt32LittleEndian(body[24..]),
                        BinaryPrimitives.ReadUInt32LittleEndian(body[32..])));
                    break;
                // A format carries no stream number here, so it belongs to the latest header read.
                case "strf" when Streams[^1].Type == "auds":
                    Streams[^1] = Streams[^1] with
                    {
                        Format = BinaryPrimitives.ReadUInt16LittleEndian(body),
                        Channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]),
                        SampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]),
                        Bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]),
                    };
                    break;
                case "01wb":
                    SoundBytes += size;
                    for (var s = 0; s + 1 < size; s += 2)
                    {
                        // Reads 16-bit samples. The division comes before Abs, so -32768 becomes 1
                        // without overflow.
                        Loudest = Math.Max(Loudest, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(body[s..]) / 32768.0));
                    }

                    break;
                case "00dc":
                    SoundBeforeFrame.Add((SoundBeforeFrame.Count, SoundBytes));
                    break;
                case "idx1":
                    for (var e = 0; e < size; e += 16)
                    {
                        var entry = body[e..];
                        var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
                        var length = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                        // An entry points at its chunk, counted from the movie list's "movi".
                        Assert.Equal(Encoding.ASCII.GetString(entry[..4]), Encoding.ASCII.GetString(bytes, _movi + offset, 4));
                        Assert.Equal(length, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(_movi + offset + 4)));
                        // The third letter of the id tells the kind: 'w' in "01wb" is sound, 'd'
                        // in "00dc" a frame.
                        IndexedSoundBytes += entry[2] == 'w' ? length : 0;
                        IndexedFrames += entry[2] == 'd' ? 1 : 0;
                    }

                    break;
            }

            // Chunks start at even distances, so an odd size has one padding byte that its size
            // field leaves out: sizes 5 and 6 both advance by 14.
            at += 8 + size + (size & 1);
        }
    }
}
