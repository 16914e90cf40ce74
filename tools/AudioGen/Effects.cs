/*
 * Builds the short effects of the app as sample buffers, mixing tones, filtered noise and
 * instrument notes at chosen start times. ClipMaker finds a recipe by name in the table, calls it,
 * and then sets the level of the whole clip, so the gains here matter mainly relative to each
 * other. Recipes that use noise create their own generator with a fixed seed, which makes each
 * clip repeatable. The order of draws is therefore part of the sound: an added or moved draw
 * changes all the noise after it.
 */
using static TofiAR.Tools.AudioGen.Dsp;

namespace TofiAR.Tools.AudioGen;

/// <summary>The synthesised sound effects, one recipe per look-up name of the manifest.</summary>
public static class Effects
{
    /// <summary>
    /// The entries are only delegates, so filling the table synthesises nothing, and Pentatonic,
    /// which is initialised later, is set before a recipe can run. The torch entries are lambdas
    /// because a recipe takes no arguments.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<Sound>> Recipes = new Dictionary<string, Func<Sound>>
    {
        ["tap"] = Tap,
        ["pop"] = Pop,
        ["bell"] = BellClip,
        ["loading"] = Loading,
        ["rise"] = Rise,
        ["confetti_pop"] = ConfettiPop,
        ["win"] = Win,
        ["yeay"] = Cheer.Yeay,
        ["giggle"] = Cheer.Giggle,
        ["try_again"] = TryAgain,
        ["drag"] = Drag,
        ["shutter"] = Shutter,
        ["torch_on"] = () => TorchClick(on: true),
        ["torch_off"] = () => TorchClick(on: false),
        ["splash"] = Splash,
        ["bg_music"] = Music.Loop,
    };

    // C major pentatonic, for sparkles that never clash with the jingles.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>
    /// Picks a random note from the scale, using two draws: octave, then degree. Range can return
    /// its upper bound, so the 1e-9 keeps Floor from giving an index one too high. With lowMidi 84
    /// and 2 octaves the notes run from 84 to 84 + 12 + 9 = 105, which is 3520 Hz.
    /// </summary>
    private static double PentatonicHz(Noise noise, int lowMidi, int octaves)
    {
        var octave = (int)Math.Floor(noise.Range(0, octaves - 1e-9));
        var degree = Pentatonic[(int)Math.Floor(noise.Range(0, Pentatonic.Length - 1e-9))];
        return Midi(lowMidi + 12 * octave + degree);
    }

    private static Sound Mono(float[] samples) => new(samples);

    private static Sound Tap()
    {
        var noise = new Noise(11);
        // The pitch drops from 1200 Hz towards 700 Hz within a few milliseconds, which gives the
        // knock at the start. This buffer also sets the clip's length, as Mix cuts whatever runs
        // past it.
        var body = Tone(0.12, t => 700 + 500 * Math.Exp(-t / 0.006), t => Pluck(t, 0.001, 0.022), 1, 0.2);
        Mix(body, Instruments.NoiseBurst(noise, 0.03, 3200, 2, t => 0.6 * Pluck(t, 0.0005, 0.003)), 0);
        return Mono(body);
    }

    private static Sound Pop()
    {
        var noise = new Noise(12);
        // The pitch rises here, from 280 Hz towards 1380 Hz, and has reached about 975 Hz after 20
        // ms.
        var pop = Tone(0.22, t => 280 + 1100 * (1 - Math.Exp(-t / 0.02)), t => Pluck(t, 0.002, 0.035), 1, 0.15);
        Mix(pop, Instruments.NoiseBurst(noise, 0.02, 2500, 1.5, t => 0.3 * Pluck(t, 0.0005, 0.002)), 0);
        return Mono(pop);
    }

    private static Sound BellClip()
    {
        var noise = new Noise(13);
        var bell = Instruments.Bell(Midi(69), 0.9);
        Mix(bell, Instruments.NoiseBurst(noise, 0.01, 6000, 1, t => 0.08 * Pluck(t, 0.0005, 0.001)), 0);
        // The range copies the first 88200 samples and throws if the bell is shorter. The fade
        // must follow the cut, so that it lands on the clip's new end.
        var clip = bell[..Samples(2.0)];
        // Still ringing at 2 s: let it die away over the last part rather than stop.
        Instruments.ReleaseTail(clip, 0.5);
        return Mono(clip);
    }

    private static Sound Loading()
    {
        var noise = new Noise(14);
        const double length = 1.8;
        var mix = new float[Samples(length)];
        // An airy bed that swells, so the twinkles sit on something and the clip never drops out.
        Mix(mix, Instruments.NoiseBurst(noise, length, 6000, 1.5, t => 0.06 * Swell(t, length, 0.5)), 0);
        // Glides up exactly one octave over the clip, from 520 to 1040 Hz.
        Mix(mix, Tone(length, t => 520 * Math.Pow(2, t / length), t => 0.18 * Swell(t, length, 0.6), 1, 0.3), 0);
        // The square root shrinks the gaps between twinkles from about 0.26 s at first to about
        // 0.03 s at the end, before the random shift. The last one starts before 1.4 s, which
        // leaves it room to ring.
        for (var k = 0; k < 26; k++)
        {
            // Denser and higher as the scan goes on.
            var at = length * 0.75 * Math.Sqrt(k / 26.0) + noise.Range(0, 0.05);
            // From k = 7 on the start time is past 0.7 s, and the lowest note moves up five
            // semitones, from 84 to 89.
            var hz = PentatonicHz(noise, 84 + (at > 0.7 ? 5 : 0), 2);
            Mix(mix, Instruments.Twinkle(hz, 0.09), Samples(at), 0.35);
        }
        return Mono(mix);
    }

    private static Sound Rise()
    {
        var noise = new Noise(15);
        const double length = 1.25;
        var filter = new Svf();
        var mix = new float[Samples(length)];
        for (var i = 0; i < mix.Length; i++)
        {
            var t = (double)i / Rate;
            var env = Pluck(t, 0.85, 0.12);
            // The cutoff sweeps from 300 Hz to 300 * 14 = 4200 Hz in 0.9 s and then stays there,
            // just after the envelope's peak at 0.85 s.
            filter.Step(noise.Next(), 300 * Math.Pow(14, Math.Min(t / 0.9, 1)), 1.6);
            mix[i] = (float)(filter.Band * env * 0.9);
        }
        // The tone climbs two octaves, 220 to 880 Hz, over the same 0.9 s as the noise, so both
        // arrive together.
        Mix(mix, Tone(length, t => 220 * Math.Pow(4, Math.Min(t / 0.9, 1)), t => 0.22 * Pluck(t, 0.8, 0.15), 1, 0.35, 0.1), 0);
        foreach (var (at, note) in new[] { (0.82, 84), (0.9, 88), (0.98, 91) })
        {
            Mix(mix, Instruments.Twinkle(Midi(note), 0.1), Samples(at), 0.25);
        }
        // Noise and tone are still at a few percent of their peak when the buffer ends, so the
        // tail is faded to avoid a click.
        Instruments.ReleaseTail(mix, 0.12);
        return Mono(mix);
    }

    private static Sound ConfettiPop()
    {
        var noise = new Noise(16);
        const double length = 1.1;
        var mix = new float[Samples(length)];
        Mix(mix, Instruments.NoiseBurst(noise, 0.12, 1800, 0.7, t => 1.6 * Pluck(t, 0.0008, 0.014)), 0);
        // A low thump under the burst, falling from 170 Hz towards 60 Hz.
        Mix(mix, Tone(0.2, t => 60 + 110 * Math.Exp(-t / 0.02), t => 0.8 * Pluck(t, 0.001, 0.04)), 0);
        for (var k = 0; k < 45; k++)
        {
            // Paper crackle thinning out as the confetti falls.
            var at = 0.03 + 0.8 * Math.Pow(k / 45.0, 1.6) + noise.Range(0, 0.02);
            // Later crackles are softer: about 0.34 at the start and 0.09 at the end. The start
            // time stays below the clip's length, so the gain never turns negative.
            var gain = 0.35 * (1 - at / length);
            Mix(mix, Instruments.NoiseBurst(noise, 0.02, noise.Range(3000, 7000), 3, t => Pluck(t, 0.0003, 0.003)), Samples(at), gain);
        }
        for (var k = 0; k < 6; k++)
        {
            Mix(mix, Instruments.Twinkle(PentatonicHz(noise, 84, 2), 0.12), Samples(0.08 + k * 0.09), 0.22);
        }
        return Mono(mix);
    }

    private static Sound Win()
    {
        const double length = 2.1;
        var mix = new float[Samples(length)];
        (double At, int Note)[] run = [(0, 72), (0.09, 76), (0.18, 79), (0.27, 84), (0.45, 79)];
        foreach (var (at, note) in run)
        {
            Mix(mix, Instruments.Mallet(Midi(note), 0.35), Samples(at), 0.5);
            Mix(mix, Fanfare(Midi(note), 0.16), Samples(at), 0.25);
        }
        // The closing chord enters at 0.6 s, after the run's last note at 0.45 s.
        foreach (var note in new[] { 60, 72, 76, 79, 84 })
        {
            Mix(mix, Instruments.Mallet(Midi(note), 0.8, length - 0.62), Samples(0.6), 0.3);
            // 0.6 + (2.1 - 0.62) = 2.08 s, so the lead closes just inside the clip instead of
            // being cut by its end.
            Mix(mix, Fanfare(Midi(note), length - 0.62), Samples(0.6), 0.12);
        }
        return Mono(mix);
    }

    /// <summary>Soft brass-like lead: odd harmonics with a little vibrato.</summary>
    private static float[] Fanfare(double hz, double seconds) =>
        Tone(seconds, t => hz * (1 + 0.004 * Math.Sin(Tau * 5.5 * t)), t => Pluck(t, 0.02, seconds * 0.6) * Swell(t, seconds, 0.02),
            1, 0.35, 0.3, 0.12, 0.12, 0.05);

    private static Sound TryAgain()
    {
        const double length = 0.95;
        var mix = new float[Samples(length)];
        var first = Tone(0.45, _ => Midi(67), t => Pluck(t, 0.01, 0.14), 1, 0.2, 0.05);
        // Fades the first note alone, before mixing. It ends at 0.45 s, when the second note has
        // already been sounding since 0.28 s and must not be dimmed.
        Instruments.ReleaseTail(first, 0.1);
        Mix(mix, first, 0);
        // The second note bends down a little: "oh, not yet", never a buzzer.
        Mix(mix, Tone(0.65, t => Midi(64) * Math.Pow(2, -0.3 / 12 * Math.Min(t / 0.4, 1)), t => Pluck(t, 0.01, 0.22), 1, 0.2, 0.05),
            Samples(0.28));
        Instruments.ReleaseTail(mix, 0.15);
        return Mono(mix);
    }

    private static Sound Drag()
    {
        var noise = new Noise(17);
        const double length = 0.42;
        var filter = new Svf();
        var mix = new float[Samples(length)];
        // Fills only the first 0.18 s with the slide. It assigns samples instead of adding them,
        // so it has to run before the click is mixed in.
        for (var i = 0; i < Samples(0.18); i++)
        {
            var t = (double)i / Rate;
            filter.Step(noise.Next(), 1500 + 2500 * t / 0.18, 2);
            mix[i] = (float)(filter.Band * 0.5 * Swell(t, 0.18, 0.06));
        }
        var click = Tone(0.22, t => 300 + 700 * Math.Exp(-t / 0.004), t => Pluck(t, 0.001, 0.03), 1, 0.3);
        // The click starts 10 ms before the slide has faded out, so no gap is heard between them.
        Mix(mix, click, Samples(0.17));
        Mix(mix, Instruments.NoiseBurst(noise, 0.02, 3500, 2, t => 0.5 * Pluck(t, 0.0005, 0.002)), Samples(0.17));
        return Mono(mix);
    }

    private static Sound Shutter()
    {
        var noise = new Noise(18);
        const double length = 0.32;
        var mix = new float[Samples(length)];
        Mix(mix, Instruments.NoiseBurst(noise, 0.06, 4000, 1.5, t => Pluck(t, 0.0005, 0.005)), 0);
        Mix(mix, Tone(0.05, _ => 1800, t => 0.3 * Pluck(t, 0.0005, 0.008)), 0);
        // The blind travels: a short, quiet whirr between the two clicks.
        Mix(mix, Instruments.NoiseBurst(noise, 0.09, 1200, 1, t => 0.12 * Swell(t, 0.09, 0.03)), Samples(0.01));
        // The second click is louder and lower than the first, with its noise at 2600 Hz instead
        // of 4000 and its tone at 1200 Hz instead of 1800.
        Mix(mix, Instruments.NoiseBurst(noise, 0.08, 2600, 1.2, t => 1.3 * Pluck(t, 0.0005, 0.008)), Samples(0.09));
        Mix(mix, Tone(0.08, _ => 1200, t => 0.35 * Pluck(t, 0.0005, 0.012)), Samples(0.09));
        return Mono(mix);
    }

    private static Sound TorchClick(bool on)
    {
        var noise = new Noise(on ? 19 : 20);
        const double length = 0.16;
        var mix = new float[Samples(length)];
        Mix(mix, Instruments.NoiseBurst(noise, 0.03, on ? 4500 : 3000, 2, t => Pluck(t, 0.0003, 0.003)), 0);
        Mix(mix, Tone(0.04, _ => on ? 2200 : 1500, t => 0.4 * Pluck(t, 0.0005, 0.007)), 0);
        double from = on ? 900 : 1300, to = on ? 1500 : 750;
        // The pitch moves by equal ratios for 60 ms and then holds: up from 900 to 1500 Hz for on,
        // down from 1300 to 750 Hz for off. Halfway, "on" is at about 1162 Hz.
        Mix(mix, Tone(0.1, t => from * Math.Pow(to / from, Math.Min(t / 0.06, 1)), t => 0.15 * Swell(t, 0.1, 0.02), 1, 0.15), Samples(0.02));
        return Mono(mix);
    }

    private static Sound Splash()
    {
        var noise = new Noise(21);
        const double length = 4.0;
        var mix = new float[Samples(length)];
        // Warm bed: C major with an added ninth, swelling under the tune.
        foreach (var note in new[] { 48, 55, 64, 67, 74 })
        {
            Mix(mix, Instruments.Pad(Midi(note), 3.9, 1.2), Samples(0.05), 0.09);
        }
        Mix(mix, Instruments.Bass(Midi(36), 1.9), 0, 0.35);
        // The second bass note falls at 2.1 s together with the mallet chord below, so the two
        // start times must move together.
        Mix(mix, Instruments.Bass(Midi(36), 1.9), Samples(2.1), 0.35);
        (double At, int Note)[] tune = [(0.2, 67), (0.4, 72), (0.6, 76), (0.8, 79), (1.2, 81), (1.45, 79), (1.7, 76)];
        foreach (var (at, note) in tune)
        {
            Mix(mix, Instruments.Mallet(Midi(note), 0.45), Samples(at), 0.4);
        }
        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            Mix(mix, Instruments.Mallet(Midi(note), 0.9, 1.9), Samples(2.1), 0.28);
        }
        // The last of these starts at 3.31 s at the latest, before the closing fade begins at 3.5
        // s.
        for (var k = 0; k < 14; k++)
        {
            Mix(mix, Instruments.Twinkle(PentatonicHz(noise, 84, 2), 0.1), Samples(2.1 + k * 0.09 + noise.Range(0, 0.04)), 0.18);
        }
        // Close on the clip's own length, however long the tails would ring.
        for (var i = 0; i < mix.Length; i++)
        {
            // Adding 0.5 to both time and length skips the swell's rising edge, so the start keeps
            // full level and only the last half second fades. At 3.75 s the factor is 0.5.
            mix[i] *= (float)Swell((double)i / Rate + 0.5, length + 0.5, 0.5);
        }
        return Mono(mix);
    }
}
