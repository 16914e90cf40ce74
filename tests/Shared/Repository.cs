global using TofiAR.TestContent;

namespace TofiAR.TestContent;

/// <summary>The repository the tests run from: its content and scene folders, as the app is given them.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    public static Platform.ContentPaths Content { get; } = Platform.ContentPaths.Under(Root);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TofiAR.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no TofiAR.sln above {AppContext.BaseDirectory}: tests run inside the repository");
    }
}
