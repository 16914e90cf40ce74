/*
 * Writes a Sound as a header followed by its samples, interleaved channel by channel. The bytes go
 * to a .part file, which is closed before it is moved over the target.
 */
namespace TofiAR.Tools.AudioGen;

/// <summary>Writes 16-bit PCM WAV files (canonical 44-byte header).</summary>
public static class Wav
{
    public static void Write(string path, Sound sound)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var channels = sound.Channels.Length;
        var dataBytes = sound.Length * channels * 2;
        using (var w = new BinaryWriter(File.Create(path + ".part")))
        {
            w.Write("RIFF"u8);
            // Counts what follows this field: 36 remaining header bytes plus the data.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)channels);
            w.Write(Dsp.Rate);
            w.Write(Dsp.Rate * channels * 2);
            w.Write((short)(channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            for (var i = 0; i < sound.Length; i++)
            {
                foreach (var channel in sound.Channels)
                {
                    w.Write(ToPcm16(channel[i]));
                }
            }
        }
        // A half-written clip never replaces a good one.
        File.Move(path + ".part", path, overwrite: true);
    }

    /// <summary>
    /// Clamping before the cast keeps loud samples from wrapping round: 1.5 gives 32767, while -1.0
    /// gives -32767.
    /// </summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(Math.Round(sample * 32767.0), -32768, 32767);
}
