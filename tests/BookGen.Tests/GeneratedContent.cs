namespace TofiAR.BookGen.Tests;

/// <summary>One full generator run into a temporary folder, shared by the tests that inspect its output.</summary>
public sealed class GeneratedContent : IDisposable
{
    public GeneratedContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), "bookgen-test-" + Guid.NewGuid().ToString("N"));
        Generator.Run(Repo.DataDir, Dir);
    }

    public string Dir { get; }

    public string At(params string[] parts) => Path.Combine([Dir, .. parts]);

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
