namespace TofiAR.Tools.AudioGen;

/// <summary>A finished clip and, for a voice, where each of its lines sits.</summary>
public sealed record MadeClip(Sound Sound, IReadOnlyList<SpokenSpan> Spoken);

/// <summary>Makes the finished sound of one manifest entry.</summary>
public static class ClipMaker
{
    /// <summary>
    /// Effects and music are set by their peak; voices all to one loudness
    /// (<paramref name="voiceLufs"/>), their peaks held under <paramref name="peakDbfs"/>.
    /// </summary>
    public static MadeClip Make(ClipEntry clip, double peakDbfs, string workDir, double voiceLufs = Manifest.DefaultVoiceLufs)
    {
        Sound sound;
        IReadOnlyList<SpokenSpan> spoken = [];
        switch (clip.Kind)
        {
            case "sfx" or "music":
                var raw = Synthesise(clip);
                sound = clip.Loop ? raw.FinishLoop(peakDbfs) : raw.FinishOneShot(peakDbfs, out _);
                break;
            case "voice" when clip.Lines is { Count: > 0 }:
                var (said, spans) = Voices.Speak(clip.Lines, workDir);
                sound = said.FinishOneShot(peakDbfs, out var cut);
                sound.SetLoudness(voiceLufs, peakDbfs);
                // The spans move with the cut lead-in and stay inside the clip.
                spoken = [.. spans.Select(s => s with
                {
                    Start = Math.Clamp(s.Start - cut, 0, sound.Seconds),
                    End = Math.Clamp(s.End - cut, 0, sound.Seconds),
                })];
                break;
            case "voice" when clip.Make != null:
                // A voice made by synthesis (a giggle) is heard beside the spoken ones, at their loudness.
                sound = Synthesise(clip).FinishOneShot(peakDbfs, out _);
                sound.SetLoudness(voiceLufs, peakDbfs);
                break;
            case "voice":
                throw new ClipException($"clip \"{clip.Name}\": a voice clip needs \"lines\" (or a \"make\" recipe)");
            default:
                throw new ClipException($"clip \"{clip.Name}\": unknown kind \"{clip.Kind}\" (sfx, music or voice)");
        }
        if (sound.Seconds < clip.MinSeconds || sound.Seconds > clip.MaxSeconds)
        {
            throw new ClipException(
                $"clip \"{clip.Name}\" lasts {sound.Seconds:0.###} s, outside its design of {clip.MinSeconds}–{clip.MaxSeconds} s");
        }
        return new MadeClip(sound, spoken);
    }

    private static Sound Synthesise(ClipEntry clip)
    {
        // The null test must come first, because a dictionary lookup with a null key throws.
        if (clip.Make is null || !Effects.Recipes.TryGetValue(clip.Make, out var recipe))
        {
            throw new ClipException(
                $"clip \"{clip.Name}\": no recipe \"{clip.Make}\"; known: {string.Join(", ", Effects.Recipes.Keys.Order())}");
        }
        return recipe();
    }
}
