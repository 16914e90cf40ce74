using System.Text.Json;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Names the generated content the way scenes refer to it.</summary>
public static class ContentIndex
{
    /// <summary>
    /// Registers every picture below the folders under its path from the content folder
    /// ("ui/button_back.png") and under its bare name ("button_back").
    /// </summary>
    public static int AddPictures(ContentLibrary assets, string content, IEnumerable<string> folders)
    {
        var count = 0;
        foreach (var folder in folders)
        {
            var root = Path.Combine(content, folder);
            if (!Directory.Exists(root))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext is not (".png" or ".jpg" or ".jpeg"))
                {
                    continue;
                }

                assets.AddTextureFile(Path.GetRelativePath(content, file).Replace('\\', '/'), file);
                assets.AddTextureFile(Path.GetFileNameWithoutExtension(file), file);
                count++;
            }
        }

        return count;
    }

    /// <summary>Registers each sound of the manifest ({ "clips": [ { "name", "file" } ] }) whose file was made.</summary>
    public static int AddSounds(ContentLibrary assets, string manifest, string folder, DebugLog log)
    {
        if (!File.Exists(manifest))
        {
            return 0;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(manifest));
        if (!doc.RootElement.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array)
        {
            log.Warning($"Sounds: {manifest} has no \"clips\" list");
            return 0;
        }

        var count = 0;
        var missing = 0;
        foreach (var clip in clips.EnumerateArray())
        {
            var name = clip.TryGetProperty("name", out var n) ? n.GetString() : null;
            var file = clip.TryGetProperty("file", out var f) ? f.GetString() : null;
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file))
            {
                continue;
            }

            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                missing++;
                continue;
            }

            assets.AddSoundFile(name, path);
            count++;
        }

        if (missing > 0)
        {
            log.Warning($"Sounds: {missing} clips of {manifest} are not made yet (tools/make-content makes them)");
        }

        return count;
    }
}
