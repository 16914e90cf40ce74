using System.Buffers.Binary;
using System.Runtime.InteropServices;
using OpenCvSharp;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// A recording as an AVI file of our own making: a motion-JPEG video stream (each frame a JPEG from
/// OpenCV's encoder, cheap at the window's size and opened by every common player and by OpenCV)
/// and, when the sound tap gives sound, a 16-bit PCM sound stream in the same file. Before each
/// frame the sound up to that frame's end is written, so the two streams lie interleaved as players
/// read them; when the file closes its sound is made as long as its pictures, and the headers and
/// the index are filled in. Runs on the recording's thread only.
/// </summary>
internal sealed class AviVideoFile : IVideoFileWriter
{
    /// <summary>The size past which nothing more is added: some players read no AVI 1.0 file beyond 1 GiB.</summary>
    public const long LargestFile = 1L << 30;

    public const int JpegQuality = 85;

    private const uint KeyFrame = 0x10;
    // The file's head, the header list, the main header and the video stream's list; the sound's list.
    private const int HeaderBytes = 12 + 12 + 64 + 124;
    private const int SoundListBytes = 102;

    private readonly FileStream _file;
    private readonly VideoFormat _format;
    private readonly bool _hasSound;
    private readonly Mat _rgba;
    private readonly Mat _bgr = new();
    private readonly List<(uint Id, uint Offset, uint Size)> _index = [];
    private readonly ImageEncodingParam[] _jpeg = [new(ImwriteFlags.JpegQuality, JpegQuality)];
    private readonly long _moviStart;
    private short[] _pending = [];
    private int _pendingCount;
    private Image? _lastImage;
    private byte[] _lastJpeg = [];
    private int _frames;
    private long _soundFrames;
    private int _largestChunk;

    private AviVideoFile(VideoFormat format)
    {
        _format = format;
        _hasSound = format.Channels > 0 && format.SampleRate > 0;
        _file = new FileStream(format.File, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
        _rgba = new Mat(format.Height, format.Width, MatType.CV_8UC4);
        // The headers' room; filled in when the file closes.
        _file.Write(new byte[HeaderBytes + (_hasSound ? SoundListBytes : 0)]);
        Span<byte> movi = stackalloc byte[12];
        "LIST"u8.CopyTo(movi);
        "movi"u8.CopyTo(movi[8..]);
        _file.Write(movi);
        _moviStart = _file.Position - 4;
    }

    public static IVideoFileWriter Open(VideoFormat format)
    {
        try
        {
            return new AviVideoFile(format);
        }
        catch (OpenCvSharpException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    public bool Full { get; private set; }

    public void WriteFrame(Image frame)
    {
        // A frame held over several slots of the timeline is encoded once.
        if (!ReferenceEquals(frame, _lastImage))
        {
            try
            {
                Marshal.Copy(frame.Pixels, 0, _rgba.Data, frame.Width * frame.Height * 4);
                Cv2.CvtColor(_rgba, _bgr, ColorConversionCodes.RGBA2BGR);
                Cv2.ImEncode(".jpg", _bgr, out _lastJpeg, _jpeg);
            }
            catch (OpenCvSharpException e)
            {
                throw new IOException(e.Message, e);
            }

            _lastImage = frame;
        }

        // The sound runs with the pictures: up to the end of this frame, no further.
        var due = (long)Math.Round((_frames + 1) / _format.FramesPerSecond * _format.SampleRate) - _soundFrames;
        WritePendingSound((int)Math.Clamp(due * _format.Channels, 0, _pendingCount));
        if (Fits(_lastJpeg.Length))
        {
            WriteChunk(StreamId(0, "dc"), _lastJpeg);
            _frames++;
        }
    }

    public void WriteSound(ReadOnlySpan<float> samples)
    {
        if (!_hasSound)
        {
            return;
        }

        // A sound device that takes sound faster than it plays (one that throws it away) gives more
        // than the pictures' time: what runs more than a second ahead of them is left out.
        samples = samples[..Math.Min(samples.Length, Math.Max(0, (_format.SampleRate * _format.Channels) - _pendingCount))];
        if (_pending.Length < _pendingCount + samples.Length)
        {
            Array.Resize(ref _pending, Math.Max(_pendingCount + samples.Length, _pending.Length * 2));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            _pending[_pendingCount + i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        _pendingCount += samples.Length;
    }

    public void Dispose()
    {
        try
        {
            if (_hasSound)
            {
                // The sound ends with the pictures: what came after the last frame is left out, a
                // gap the tap did not fill is silence.
                var wanted = (long)Math.Round(_frames / _format.FramesPerSecond * _format.SampleRate) - _soundFrames;
                var take = (int)Math.Clamp(wanted * _format.Channels, 0, _pendingCount);
                WritePendingSound(take);
                var missing = (wanted * _format.Channels) - take;
                if (missing > 0 && !Full)
                {
                    _pending = new short[Math.Min(missing, int.MaxValue / 2)];
                    _pendingCount = _pending.Length;
                    WritePendingSound(_pendingCount);
                }
            }

            Close();
        }
        finally
        {
            _file.Dispose();
            _rgba.Dispose();
            _bgr.Dispose();
        }
    }

    private static uint StreamId(int stream, string kind) =>
        BinaryPrimitives.ReadUInt32LittleEndian([(byte)'0', (byte)('0' + stream), (byte)kind[0], (byte)kind[1]]);

    private bool Fits(int bytes)
    {
        if (!Full && _file.Position + bytes + 8 + ((_index.Count + 2) * 16) > LargestFile)
        {
            Full = true;
        }

        return !Full;
    }

    private void WritePendingSound(int count)
    {
        count -= count % Math.Max(1, _format.Channels);
        if (!_hasSound || count <= 0)
        {
            return;
        }

        if (Fits(count * 2))
        {
            WriteChunk(StreamId(1, "wb"), MemoryMarshal.AsBytes(_pending.AsSpan(0, count)));
            _soundFrames += count / _format.Channels;
        }

        _pending.AsSpan(count, _pendingCount - count).CopyTo(_pending);
        _pendingCount -= count;
    }

    private void WriteChunk(uint id, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(head, id);
        BinaryPrimitives.WriteUInt32LittleEndian(head[4..], (uint)body.Length);
        _index.Add((id, (uint)(_file.Position - _moviStart), (uint)body.Length));
        _file.Write(head);
        _file.Write(body);
        if ((body.Length & 1) == 1)
        {
            _file.WriteByte(0);
        }

        _largestChunk = Math.Max(_largestChunk, body.Length);
    }

    private void Close()
    {
        var moviEnd = _file.Position;
        var index = new byte[8 + (_index.Count * 16)];
        "idx1"u8.CopyTo(index);
        BinaryPrimitives.WriteUInt32LittleEndian(index.AsSpan(4), (uint)(_index.Count * 16));
        for (var i = 0; i < _index.Count; i++)
        {
            var entry = index.AsSpan(8 + (i * 16));
            BinaryPrimitives.WriteUInt32LittleEndian(entry, _index[i].Id);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[4..], KeyFrame);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], _index[i].Offset);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], _index[i].Size);
        }

        _file.Write(index);
        var end = _file.Position;
        _file.Position = 0;
        _file.Write(Headers(end, moviEnd));
        _file.Flush(flushToDisk: true);
    }

    private byte[] Headers(long end, long moviEnd)
    {
        var h = new Writer(HeaderBytes + (_hasSound ? SoundListBytes : 0) + 8);
        var w = _format.Width;
        var height = _format.Height;
        var (rate, scale) = Rational(_format.FramesPerSecond);
        h.Id("RIFF").U32((uint)(end - 8)).Id("AVI ");
        h.Id("LIST").U32((uint)(4 + 64 + 124 + (_hasSound ? SoundListBytes : 0))).Id("hdrl");
        h.Id("avih").U32(56)
            .U32((uint)Math.Round(1_000_000 / _format.FramesPerSecond))
            .U32((uint)Math.Min(uint.MaxValue, (_largestChunk * _format.FramesPerSecond) + (_hasSound ? _format.SampleRate * _format.Channels * 2 : 0)))
            .U32(0)
            .U32(0x10 | 0x100) // has an index, interleaved
            .U32((uint)_frames).U32(0).U32(_hasSound ? 2u : 1u).U32((uint)_largestChunk)
            .U32((uint)w).U32((uint)height).Zeros(16);

        h.Id("LIST").U32(4 + 64 + 48).Id("strl");
        h.Id("strh").U32(56).Id("vids").Id("MJPG").U32(0).U32(0).U32(0)
            .U32(scale).U32(rate).U32(0).U32((uint)_frames).U32((uint)_largestChunk).U32(uint.MaxValue).U32(0)
            .U16(0).U16(0).U16((ushort)w).U16((ushort)height);
        h.Id("strf").U32(40).U32(40).U32((uint)w).U32((uint)height).U16(1).U16(24).Id("MJPG")
            .U32((uint)(w * height * 3)).U32(0).U32(0).U32(0).U32(0);

        if (_hasSound)
        {
            var block = (ushort)(_format.Channels * 2);
            var bytesPerSecond = (uint)(_format.SampleRate * block);
            h.Id("LIST").U32(4 + 64 + 26).Id("strl");
            // Counted in sample frames: a block a sample frame, the rate in bytes per second.
            h.Id("strh").U32(56).Id("auds").U32(0).U32(0).U32(0).U32(0)
                .U32(block).U32(bytesPerSecond).U32(0).U32((uint)_soundFrames).U32((uint)_largestChunk).U32(uint.MaxValue).U32(block)
                .U16(0).U16(0).U16(0).U16(0);
            h.Id("strf").U32(18).U16(1).U16((ushort)_format.Channels).U32((uint)_format.SampleRate).U32(bytesPerSecond)
                .U16(block).U16(16).U16(0);
        }

        h.Id("LIST").U32((uint)(moviEnd - _moviStart));
        return h.Bytes;
    }

    /// <summary>A frame rate as whole numbers: 30 is 30/1, 29.97 is 2997/100.</summary>
    private static (uint Rate, uint Scale) Rational(double fps)
    {
        for (uint scale = 1; scale <= 1000; scale *= 10)
        {
            var rate = fps * scale;
            if (Math.Abs(rate - Math.Round(rate)) < 1e-6)
            {
                return ((uint)Math.Round(rate), scale);
            }
        }

        return ((uint)Math.Round(fps * 1000), 1000);
    }

    private sealed class Writer(int size)
    {
        private int _at;

        public byte[] Bytes { get; } = new byte[size];

        public Writer Id(string fourCc)
        {
            for (var i = 0; i < 4; i++)
            {
                Bytes[_at + i] = (byte)fourCc[i];
            }

            _at += 4;
            return this;
        }

        public Writer U32(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(Bytes.AsSpan(_at), value);
            _at += 4;
            return this;
        }

        public Writer U16(ushort value)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(Bytes.AsSpan(_at), value);
            _at += 2;
            return this;
        }

        public Writer Zeros(int count)
        {
            _at += count;
            return this;
        }
    }
}
