/*
 * Walks up from the test binaries' folder to the first directory that holds TofiAR.sln, once per
 * process, and builds the data path from it; with no such directory the search throws.
 */
namespace TofiAR.BookGen.Tests;

/// <summary>Finds the repository the tests run from, for its committed data.</summary>
public static class Repo
{
    public static string Root { get; } = Find();

    public static string DataDir => Path.Combine(Root, "content", "data");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TofiAR.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("tests must run inside the repository");
    }
}
