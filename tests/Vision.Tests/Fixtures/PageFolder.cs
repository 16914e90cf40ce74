namespace TofiAR.Vision.Tests.Fixtures;

/// <summary>A temporary folder of pages for one test, removed afterwards.</summary>
public sealed class PageFolder : IDisposable
{
    public PageFolder(int pages, int seed = 1)
    {
        Directory = Path.Combine(Path.GetTempPath(), $"tofi-vision-{Guid.NewGuid():N}");
        Pages = FixturePages.WritePages(Directory, pages, seed);
    }

    public string Directory { get; }

    public List<string> Pages { get; }

    public void Dispose() => System.IO.Directory.Delete(Directory, recursive: true);
}
