using static TofiAR.Tools.AudioGen.Dsp;

namespace TofiAR.Tools.AudioGen;

/// <summary>
/// The background music: 24 bars of 4/4 at 96 beats per minute, exactly 60 s. Every note and the
/// room are rendered around a circle, so what rings past the last bar sounds at the start of the
/// first and the loop has no seam.
/// </summary>
public static class Music
{
    private const double Beat = 60.0 / 96;
    private const double Bar = 4 * Beat;
    private const int Bars = 24;

    private static readonly Dictionary<string, (int Bass, int[] Voicing)> Chords = new()
    {
        ["C"] = (48, [60, 64, 67]),
        ["Am"] = (45, [60, 64, 69]),
        ["F"] = (41, [60, 65, 69]),
        ["G"] = (43, [59, 62, 67]),
        ["Em"] = (40, [59, 64, 67]),
    };

    // Verse twice, then a bridge that turns back to the verse through G.
    private static readonly string[] Progression =
    [
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "G",
    ];

    private static readonly (double Beat, int Note, double Beats)[][] Verse =
    [
        [(0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 1), (3, 67, 1)],
        [(0, 69, 1.5), (1.5, 72, 0.5), (2, 76, 2)],
        [(0, 77, 1), (1, 76, 1), (2, 74, 1), (3, 72, 1)],
        [(0, 74, 3)],
        [(0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 1), (3, 67, 1)],
        [(0, 69, 1.5), (1.5, 72, 0.5), (2, 76, 1), (3, 79, 1)],
        [(0, 81, 1), (1, 79, 1), (2, 77, 1), (3, 74, 1)],
        [(0, 74, 1), (1, 76, 1), (2, 74, 2)],
    ];

    private static readonly (double Beat, int Note, double Beats)[][] Bridge =
    [
        [(0, 81, 1.5), (1.5, 79, 0.5), (2, 77, 1), (3, 81, 1)],
        [(0, 79, 2), (2, 74, 1), (3, 76, 1)],
        [(0, 76, 1.5), (1.5, 74, 0.5), (2, 71, 1), (3, 76, 1)],
        [(0, 72, 3), (3, 76, 1)],
        [(0, 77, 1), (1, 81, 1), (2, 84, 1.5), (3.5, 81, 0.5)],
        [(0, 79, 1), (1, 77, 1), (2, 76, 1), (3, 74, 1)],
        [(0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 2)],
        [(0, 71, 1), (1, 74, 1), (2, 79, 2)],
    ];

    public static Sound Loop()
    {
        var n = Samples(Bars * Bar);
        var left = new float[n];
        var right = new float[n];
        var noise = new Noise(41);

        void Put(float[] note, double seconds, double gain, double pan)
        {
            // Equal-power pan: -1 left, +1 right.
            var angle = (pan + 1) * Math.PI / 4;
            MixWrapped(left, note, Samples(seconds), gain * Math.Cos(angle));
            MixWrapped(right, note, Samples(seconds), gain * Math.Sin(angle));
        }

        for (var bar = 0; bar < Bars; bar++)
        {
            var at = bar * Bar;
            var (bass, voicing) = Chords[Progression[bar]];
            var full = bar >= 8;
            for (var v = 0; v < voicing.Length; v++)
            {
                Put(Instruments.Pad(Midi(voicing[v]), Bar + 0.7, 0.6), at - 0.1, 0.07, -0.5 + 0.5 * v);
            }
            Put(Instruments.Bass(Midi(bass), 1.6 * Beat), at, 0.32, 0);
            Put(Instruments.Bass(Midi(bass + (bar % 2 == 0 ? 7 : 12)), 1.4 * Beat), at + 2 * Beat, 0.22, 0);
            if (full)
            {
                // Soft arpeggio of the chord an octave up: only once the tune has been heard alone.
                int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
                for (var e = 0; e < 8; e++)
                {
                    Put(Instruments.Mallet(Midi(voicing[pattern[e]] + 12), 0.22, 0.9), at + e * Beat / 2, 0.06, -0.6);
                }
            }
            var tune = bar < 16 ? Verse[bar % 8] : Bridge[bar - 16];
            foreach (var (beat, note, beats) in tune)
            {
                var seconds = beats * Beat + 0.5;
                Put(Instruments.Mallet(Midi(note), 0.5, seconds), at + beat * Beat, 0.26, 0.25);
                if (bar >= 16)
                {
                    Put(Instruments.Twinkle(Midi(note + 12), 0.25), at + beat * Beat, 0.05, 0.5);
                }
            }
            for (var e = 0; e < 8; e++)
            {
                // Shaker on the eighths, leaning on the off-beats.
                var gain = e % 2 == 1 ? 0.05 : 0.025;
                Put(Instruments.NoiseBurst(noise, 0.08, 7000, 1.2, t => Pluck(t, 0.004, 0.018)), at + e * Beat / 2, gain, 0.3);
            }
            if (full)
            {
                Put(Instruments.Kick(), at, 0.3, 0);
                Put(Instruments.Kick(), at + 2 * Beat, 0.24, 0);
                Put(Instruments.NoiseBurst(noise, 0.06, 1800, 3, t => Pluck(t, 0.001, 0.012)), at + Beat, 0.1, -0.2);
                Put(Instruments.NoiseBurst(noise, 0.06, 1800, 3, t => Pluck(t, 0.001, 0.012)), at + 3 * Beat, 0.1, -0.2);
            }
        }

        AddRoom(left, new Room(0.78, 0.3), 0.2);
        AddRoom(right, new Room(0.78, 0.3, spread: 23), 0.2);
        return new Sound(left, right);
    }

    /// <summary>Runs the room over the loop twice and keeps the second pass: its echoes wrap as the notes do.</summary>
    private static void AddRoom(float[] channel, Room room, double wet)
    {
        foreach (var s in channel)
        {
            room.Step(s);
        }
        var dry = (float[])channel.Clone();
        for (var i = 0; i < channel.Length; i++)
        {
            channel[i] = (float)(dry[i] + wet * room.Step(dry[i]));
        }
    }
}
