/*
 * Joins the file, object path, field and problem into the exception's message, and keeps each
 * piece as a property so a catcher need not parse the text.
 */
namespace TofiAR.Platform;

/// <summary>A scene file that cannot be loaded; names the file, the object path and the field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Describe(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Problem { get; }

    /// <summary>
    /// Static because it runs in the base constructor call, before any property is set.
    /// </summary>
    private static string Describe(string file, string? objectPath, string? field, string problem)
    {
        // Null parts are skipped, empty ones are not: "a.json", null, "size", "is missing" gives
        // "a.json: field 'size': is missing".
        var where = file;
        if (objectPath != null)
        {
            where += $": object '{objectPath}'";
        }

        if (field != null)
        {
            where += $": field '{field}'";
        }

        return $"{where}: {problem}";
    }
}
