/*
 * Turns a manifest entry into a finished sound: Make picks synthesis or speech by kind, finishes
 * the result as a loop or one-shot, and rejects it with a ClipException if its length is out of
 * range.
 */
namespace TofiAR.Tools.AudioGen;

/// <summary>Makes the finished sound of one manifest entry.</summary>
public static class ClipMaker
{
    public static Sound Make(ClipEntry clip, double peakDbfs, string workDir)
    {
        var raw = clip.Kind switch
        {
            "sfx" or "music" => Synthesise(clip),
            "voice" when !string.IsNullOrWhiteSpace(clip.Say) => Voices.Speak(clip.Say, workDir),
            "voice" => throw new ClipException($"clip \"{clip.Name}\": a voice clip needs \"say\""),
            _ => throw new ClipException($"clip \"{clip.Name}\": unknown kind \"{clip.Kind}\" (sfx, music or voice)"),
        };
        var sound = clip.Loop ? raw.FinishLoop(peakDbfs) : raw.FinishOneShot(peakDbfs);
        // The finished sound is measured, not the raw one, and both limits are themselves allowed.
        if (sound.Seconds < clip.MinSeconds || sound.Seconds > clip.MaxSeconds)
        {
            throw new ClipException(
                $"clip \"{clip.Name}\" lasts {sound.Seconds:0.###} s, outside its design of {clip.MinSeconds}–{clip.MaxSeconds} s");
        }
        return sound;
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
