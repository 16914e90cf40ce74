using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// The sound device's mixed output for recordings: while any capture is open, the window library
/// hands every mixed block to it on the sound device's own thread. The device's rate and channels
/// are those it reported when it opened.
/// </summary>
internal sealed unsafe class MixedSoundOutput : ISoundOutput
{
    // The window library calls back into plain functions without a context; the process has one sound device.
    private static SoundCapture[] s_captures = [];
    private static int s_channels;
    private static readonly Lock Gate = new();

    // What the window library said while the device opened; it names the device's rate and channels.
    private static readonly List<string> Reported = [];

    private MixedSoundOutput(int sampleRate, int channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Opens the sound device and reads its rate and channels from what it reports on opening; null when it does not say.</summary>
    public static MixedSoundOutput? OpenDevice()
    {
        Reported.Clear();
        Raylib.SetTraceLogCallback(&OnTraceLog);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
        }

        var rate = FirstNumberAfter("Sample rate:");
        var channels = FirstNumberAfter("Channels:");
        return Raylib.IsAudioDeviceReady() && rate > 0 && channels > 0 ? new MixedSoundOutput(rate, channels) : null;
    }

    private static int FirstNumberAfter(string label)
    {
        foreach (var line in Reported)
        {
            var at = line.IndexOf(label, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var digits = new string([.. line[(at + label.Length)..].SkipWhile(c => !char.IsAsciiDigit(c)).TakeWhile(char.IsAsciiDigit)]);
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                return n;
            }
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((nint)text, (nint)args);
        Reported.Add(line);
        if (level >= (int)TraceLogLevel.Warning)
        {
            Console.Error.WriteLine(line);
        }
    }

    public SoundCapture Capture(double bufferSeconds = 2.0)
    {
        var capture = new SoundCapture(SampleRate, Channels, bufferSeconds, Close);
        lock (Gate)
        {
            var first = s_captures.Length == 0;
            s_channels = Channels;
            Volatile.Write(ref s_captures, [.. s_captures, capture]);
            if (first)
            {
                Raylib.AttachAudioMixedProcessor(&OnMixed);
            }
        }

        return capture;
    }

    private static void Close(SoundCapture capture)
    {
        lock (Gate)
        {
            Volatile.Write(ref s_captures, [.. s_captures.Where(c => c != capture)]);
            if (s_captures.Length == 0)
            {
                Raylib.DetachAudioMixedProcessor(&OnMixed);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * s_channels);
        foreach (var capture in Volatile.Read(ref s_captures))
        {
            capture.Write(samples);
        }
    }
}
