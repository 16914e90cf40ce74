using System.Buffers.Binary;
using System.Runtime.InteropServices;
using OpenCvSharp;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// A recording written with OpenCV's video writer: motion JPEG in an AVI file. Every common player
/// and OpenCV itself open it, OpenCV writes it without any codec library of the system, and each
/// frame is a JPEG of its own, cheap to encode at the window's size. OpenCV's writer has no sound
/// track, so the sound goes beside the video as a WAV file of the same name, 16-bit PCM.
/// Runs on the recording's thread only.
/// </summary>
internal sealed class OpenCvVideoFile : IVideoFileWriter
{
    private readonly VideoWriter _writer;
    private readonly Mat _rgba;
    private readonly Mat _bgr = new();
    private readonly FileStream? _wav;
    private readonly int _channels;
    private readonly int _sampleRate;
    private long _soundBytes;

    private OpenCvVideoFile(VideoFormat format)
    {
        _writer = new VideoWriter(format.File, FourCC.MJPG, format.FramesPerSecond, new Size(format.Width, format.Height));
        if (!_writer.IsOpened())
        {
            _writer.Dispose();
            throw new IOException("the video writer could not open it");
        }

        _rgba = new Mat(format.Height, format.Width, MatType.CV_8UC4);
        _channels = format.Channels;
        _sampleRate = format.SampleRate;
        if (_channels > 0 && _sampleRate > 0)
        {
            _wav = new FileStream(Path.ChangeExtension(format.File, ".wav"), FileMode.Create, FileAccess.Write);
            _wav.Write(new byte[44]);
        }
    }

    public static IVideoFileWriter Open(VideoFormat format)
    {
        try
        {
            return new OpenCvVideoFile(format);
        }
        catch (OpenCvSharpException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    public void WriteFrame(Image frame)
    {
        try
        {
            Marshal.Copy(frame.Pixels, 0, _rgba.Data, frame.Width * frame.Height * 4);
            Cv2.CvtColor(_rgba, _bgr, ColorConversionCodes.RGBA2BGR);
            _writer.Write(_bgr);
        }
        catch (OpenCvSharpException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    public void WriteSound(ReadOnlySpan<float> samples)
    {
        if (_wav == null)
        {
            return;
        }

        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        }

        _wav.Write(bytes);
        _soundBytes += bytes.Length;
    }

    public void Dispose()
    {
        _writer.Release();
        _writer.Dispose();
        _rgba.Dispose();
        _bgr.Dispose();
        if (_wav != null)
        {
            _wav.Position = 0;
            _wav.Write(Header(_soundBytes, _sampleRate, _channels));
            _wav.Dispose();
        }
    }

    private static byte[] Header(long dataBytes, int rate, int channels)
    {
        var h = new byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)dataBytes);
        return h;
    }
}
