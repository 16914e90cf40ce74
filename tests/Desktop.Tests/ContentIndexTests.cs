/*
 * Checks that pictures in the listed content folders can be looked up by relative path and by file
 * name without extension, using a temporary folder that is deleted after the test.
 */
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public sealed class ContentIndexTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("content-").FullName;
    private readonly ContentLibrary _assets = new();

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Pictures_are_known_by_their_content_path_and_their_bare_name()
    {
        Directory.CreateDirectory(Path.Combine(_content, "ui"));
        var image = new Image(2, 2);
        image.Fill(new Color(1, 0, 0));
        File.WriteAllBytes(Path.Combine(_content, "ui", "button_back.png"), Png.Encode(image));
        File.WriteAllText(Path.Combine(_content, "ui", "notes.txt"), "not a picture");
        // The count is 1 because notes.txt is no picture, and the listed "art" folder, which was
        // not created, adds nothing instead of failing.
        Assert.Equal(1, ContentIndex.AddPictures(_assets, _content, ["ui", "art"]));
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))_assets.Texture("ui/button_back.png")!.GetPixel(1, 1));
        Assert.NotNull(_assets.Texture("button_back"));
    }
}
