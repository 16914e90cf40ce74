using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Names the generated content the way scenes refer to it.</summary>
public static class ContentIndex
{
    /// <summary>
    /// Registers every picture below the folders under its path from the content folder
    /// ("ui/button_back.png"), the name scene files use, besides its bare name ("button_back").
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
}
