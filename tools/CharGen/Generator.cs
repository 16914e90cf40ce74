/*
 * Turns the character, animation, mesh and effect definitions built in code into the content files
 * that scenes load. Write asks each source for its definitions, serialises them and passes the
 * text to Save, which puts fragments and controllers in the given folder, and meshes and effects
 * in subfolders.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>Everything this tool makes, written the same way every run.</summary>
public static class Generator
{
    public const string TofiFragment = "Tofi.object.json";
    public const string TofiraFragment = "Tofira.object.json";
    public const string ShalatFragment = "Tofi_Shalat.object.json";

    public static IEnumerable<ControllerDefinition> Controllers() =>
        [Characters.Tofi(), Characters.Tofira(), Shalat.Controller(), ModelRoot.Controller()];

    public static IEnumerable<(string File, JsonObject Fragment)> CharacterFragments()
    {
        // The controller name comes from the definition itself, so the fragment's reference
        // matches the file name Write gives that controller.
        yield return (TofiFragment, Fragments.Character("Tofi", Characters.Tofi().Name, Looks.Tofi()));
        yield return (TofiraFragment, Fragments.Character("Tofira", Characters.Tofira().Name, Looks.Tofira()));
        yield return (ShalatFragment, Fragments.Character("Tofi_Shalat", Shalat.Name, [.. Looks.Tofi(barefoot: true), .. Looks.Sajadah()]));
    }

    /// <summary>
    /// Copies the shared options, so only the indentation differs and DataJson.Options stays
    /// unchanged.
    /// </summary>
    private static readonly JsonSerializerOptions Compact = new(DataJson.Options) { WriteIndented = false };

    /// <summary>Writes the folder afresh; returns the files written.</summary>
    public static List<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var (file, fragment) in CharacterFragments())
        {
            files.Add(Save(folder, file, fragment.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }

        foreach (var c in Controllers())
        {
            // Controllers are mostly keyframes: one line each keeps them a quarter of the size.
            files.Add(Save(folder, c.Name + ContentLibrary.ControllerSuffix, JsonSerializer.Serialize(c, Compact)));
        }

        // Includes the coarser copies, such as "tofira_gamis_12", and the round pieces, because
        // fragments refer to meshes by these names.
        foreach (var (name, mesh) in Meshes.All)
        {
            files.Add(Save(Path.Combine(folder, Meshes.Folder), name + ".obj", Meshes.Obj(mesh)));
        }

        foreach (var e in Effects.All())
        {
            files.Add(Save(Path.Combine(folder, "effects"), e.Name + ContentLibrary.EffectSuffix, DataJson.Write(e)));
        }

        return files;
    }

    /// <summary>
    /// Creates the subfolder when needed, overwrites a file of the same name and returns its path.
    /// </summary>
    private static string Save(string folder, string name, string text)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        // Fixed line endings and no byte order mark keep the bytes equal across platforms.
        File.WriteAllText(path, text.ReplaceLineEndings("\n") + "\n", new UTF8Encoding(false));
        return path;
    }
}
