/*
 * Opens AVI files with motion-JPEG video and gives out their pictures by frame number. The backend
 * turns a path into a file and opens a stream on it; the stream checks the header, then its nested
 * reader walks the chunk tree once to gather size, rate, codec and a table of frame offsets. No
 * picture is read at that point: Decode later seeks to one table entry, decodes that JPEG and
 * scales it into the caller's texture. The file stays open from a successful open until Dispose.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// Plays the app's videos: AVI files whose frames are JPEG pictures (the content tools write the
/// splash video so). Frames are found once from the file's chunks and decoded when shown.
/// </summary>
public sealed class MjpegAviBackend : IVideoBackend
{
    /// <summary>
    /// Called again for each relative path, so a changed content folder takes effect at the next
    /// open.
    /// </summary>
    private readonly Func<string> _root;

    /// <param name="root">The folder relative video paths are read from (the content folder).</param>
    public MjpegAviBackend(Func<string> root) => _root = root;

    public IVideoStream? Open(string url, out string? error)
    {
        var path = url.StartsWith("file://", StringComparison.Ordinal) ? url["file://".Length..] : url;
        if (!Path.IsPathRooted(path))
        {
            path = Path.Combine(_root(), path);
        }

        if (!File.Exists(path))
        {
            error = $"no file at {path}";
            return null;
        }

        try
        {
            var stream = MjpegAviStream.Open(path);
            error = null;
            return stream;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return null;
        }
    }
}

/// <summary>An opened motion-JPEG AVI: its frame table, size and rate.</summary>
public sealed class MjpegAviStream : IVideoStream
{
    private readonly FileStream _file;
    /// <summary>
    /// The place in this list is the frame number; each entry points at the JPEG bytes themselves,
    /// past the chunk's eight-byte header.
    /// </summary>
    private readonly List<(long Offset, int Length)> _frames;

    private MjpegAviStream(FileStream file, List<(long, int)> frames, int width, int height, double rate)
    {
        _file = file;
        _frames = frames;
        Width = width;
        Height = height;
        FrameRate = rate;
    }

    public int Width { get; }

    public int Height { get; }

    public long FrameCount => _frames.Count;

    public double FrameRate { get; }

    public static MjpegAviStream Open(string path)
    {
        var file = File.OpenRead(path);
        try
        {
            Span<byte> head = stackalloc byte[12];
            file.ReadExactly(head);
            // Bytes 4 to 7 hold the size the file claims for itself; they are skipped, since the
            // walk is bounded by the real file length.
            if (Encoding.ASCII.GetString(head[..4]) != "RIFF" || Encoding.ASCII.GetString(head[8..12]) != "AVI ")
            {
                throw new InvalidDataException($"{path} is not an AVI file");
            }

            var reader = new Reader(file);
            // Starts at 12, just past the header checked above, so the top-level chunks are
            // visited directly.
            reader.Walk(12, file.Length, inMovie: false);
            if (reader.Width <= 0 || reader.Height <= 0)
            {
                throw new InvalidDataException($"{path} names no picture size");
            }

            if (reader.Codec is not ("MJPG" or "mjpg"))
            {
                throw new InvalidDataException($"{path} holds '{reader.Codec}' video; only motion JPEG plays here");
            }

            // The rate stays 0 when neither header gives a usable one; 30 then stands in so that
            // FrameRate is positive.
            var rate = reader.Rate > 0 ? reader.Rate : 30;
            return new MjpegAviStream(file, reader.Frames, reader.Width, reader.Height, rate);
        }
        catch
        {
            // The stream takes over the file only when construction succeeds, so every failure
            // before that has to close it here.
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Returns false, leaving the texture untouched, for an index outside the table or bytes that
    /// do not decode. Each call moves the shared file position, so calls on one stream must not
    /// overlap.
    /// </summary>
    public bool Decode(long index, VideoTexture into)
    {
        if (index < 0 || index >= _frames.Count)
        {
            return false;
        }

        var (offset, length) = _frames[(int)index];
        var jpeg = new byte[length];
        _file.Position = offset;
        _file.ReadExactly(jpeg);
        using var decoded = SKBitmap.Decode(jpeg);
        if (decoded == null)
        {
            return false;
        }

        using var rgba = new SKBitmap(new SKImageInfo(into.Width, into.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(rgba))
        {
            // Stretches the picture to the texture's size without keeping its proportions; a
            // 640x480 frame in a 256x256 texture is squeezed sideways.
            canvas.DrawBitmap(decoded, new SKRect(0, 0, into.Width, into.Height));
        }

        // Four bytes a pixel: a 640x360 texture needs 921,600 bytes in Pixels, and CopyTo throws
        // if there are fewer. The change is marked only after the copy, when the new picture is
        // complete.
        rgba.Bytes.AsSpan().CopyTo(into.Pixels);
        into.Frame.MarkChanged();
        return true;
    }

    public void Dispose() => _file.Dispose();

    // Reads the chunks: sizes and rate from the headers, frame offsets from the movie list.
    private sealed class Reader(FileStream file)
    {
        public int Width;
        public int Height;
        public double Rate;
        public string Codec = "";
        public readonly List<(long, int)> Frames = [];
        private bool _videoStream;

        /// <summary>
        /// Visits the chunks between two file offsets and calls itself for lists. Once inside
        /// "movi", every nested list counts as movie data too, so frames grouped in sublists are
        /// found.
        /// </summary>
        public void Walk(long start, long end, bool inMovie)
        {
            Span<byte> head = stackalloc byte[8];
            Span<byte> kind = stackalloc byte[4];
            var position = start;
            while (position + 8 <= end)
            {
                // Set afresh for each chunk, because nested walks and Read leave the file position
                // elsewhere.
                file.Position = position;
                file.ReadExactly(head);
                var id = Encoding.ASCII.GetString(head[..4]);
                var size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
                var body = position + 8;
                // A chunk reaching past the end of the file stops this walk; frames already found
                // are kept, so a cut-off file plays up to there.
                if (body + size > file.Length)
                {
                    break;
                }

                if (id is "LIST" or "RIFF")
                {
                    // The list's type is the first four bytes of its body, hence children start at
                    // body + 4.
                    file.ReadExactly(kind);
                    var list = Encoding.ASCII.GetString(kind);
                    Walk(body + 4, body + size, inMovie || list == "movi");
                }
                else if (inMovie && (id.EndsWith("dc", StringComparison.Ordinal) || id.EndsWith("db", StringComparison.Ordinal)) && size > 0)
                {
                    // Only chunks with content get here; an empty one would add a table entry with
                    // no JPEG to decode.
                    Frames.Add((body, (int)size));
                }
                else if (id == "avih" && size >= 40)
                {
                    var avih = Read(body, 40);
                    var microseconds = BinaryPrimitives.ReadUInt32LittleEndian(avih);
                    // This header gives microseconds per frame: 40,000 gives 25 frames a second.
                    // It fills the rate only while none is known, so it cannot replace the stream
                    // header's.
                    if (microseconds > 0 && Rate == 0)
                    {
                        Rate = 1_000_000.0 / microseconds;
                    }

                    Width = (int)BinaryPrimitives.ReadUInt32LittleEndian(avih[32..]);
                    Height = (int)BinaryPrimitives.ReadUInt32LittleEndian(avih[36..]);
                }
                else if (id == "strh" && size >= 28)
                {
                    var strh = Read(body, 28);
                    // Other streams, such as sound, must not overwrite the codec or rate.
                    _videoStream = Encoding.ASCII.GetString(strh[..4]) == "vids";
                    if (_videoStream)
                    {
                        Codec = Encoding.ASCII.GetString(strh[4..8]);
                        var scale = BinaryPrimitives.ReadUInt32LittleEndian(strh[20..]);
                        var rate = BinaryPrimitives.ReadUInt32LittleEndian(strh[24..]);
                        if (scale > 0 && rate > 0)
                        {
                            // Replaces the main header's rate, as a fraction is more exact: 30000
                            // / 1001 gives about 29.97.
                            Rate = rate / (double)scale;
                        }
                    }
                }

                // Chunks start on even offsets, so an odd size is followed by one padding byte:
                // body 100 with size 7 puts the next chunk at 108.
                position = body + size + (size & 1);
            }
        }

        private byte[] Read(long at, int count)
        {
            var bytes = new byte[count];
            file.Position = at;
            file.ReadExactly(bytes);
            return bytes;
        }
    }
}
