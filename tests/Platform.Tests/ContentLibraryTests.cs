/*
 * Checks how pictures give up memory when they can be read again from a file, and stay when they
 * cannot. ContentLibrary drops whole textures that a set of names leaves out, while an Image drops
 * its own pixels and stays the same object. The tests write small PNG files, register them by name
 * and compare what comes back.
 */
namespace TofiAR.Platform.Tests;

public sealed class ContentLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"tofi-content-{Guid.NewGuid():N}");

    public ContentLibraryTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Pictures_no_scene_names_are_let_go_and_read_again_from_their_files_when_asked_for()
    {
        var assets = new ContentLibrary();
        foreach (var (name, shade) in new[] { ("shown", 40), ("gone", 200) })
        {
            var picture = new Image(3, 2);
            picture.Fill(new Color(shade / 255f, 0.5f, 0.25f, 1f));
            var file = Path.Combine(_folder, name + ".png");
            File.WriteAllBytes(file, Png.Encode(picture));
            assets.AddTextureFile(name, file);
        }

        var made = assets.AddTexture("made", new Image(2, 2));
        var shown = assets.Texture("shown")!;
        var gone = assets.Texture("gone")!;

        // Neither "gone" nor "made" is in the set, but just "gone" has a file behind it, so it
        // alone is returned as forgotten.
        Assert.Equal([gone], assets.ForgetTexturesExcept(new HashSet<string> { "shown" }));
        // A picture made in memory has no file to come back from: it stays, as one still shown does.
        Assert.Same(made, assets.Texture("made"));
        Assert.Same(shown, assets.Texture("shown"));
        var again = assets.Texture("gone")!;
        Assert.NotSame(gone, again);
        // A different object with equal pixels shows that the picture was decoded anew from its
        // file.
        Assert.Equal(gone.Pixels, again.Pixels);
        Assert.Empty(assets.ForgetTexturesExcept(new HashSet<string> { "shown", "gone" }));
    }

    [Fact]
    public void A_picture_from_a_file_lets_go_of_its_pixels_and_reads_them_again_but_a_changed_one_keeps_them()
    {
        var assets = new ContentLibrary();
        var drawn = new Image(4, 3);
        drawn.Fill(new Color(0.2f, 0.6f, 0.9f, 1f));
        var file = Path.Combine(_folder, "card.png");
        File.WriteAllBytes(file, Png.Encode(drawn));
        assets.AddTextureFile("card", file);
        assets.AddTextureFile("painted", file);

        var card = assets.Texture("card")!;
        card.LetGoOfPixels();
        Assert.False(card.HoldsPixels);
        // Reading Pixels is what loads them again, so HoldsPixels has to be checked before this
        // comparison.
        Assert.Equal(drawn.Pixels, card.Pixels);
        Assert.True(card.HoldsPixels);

        var painted = assets.Texture("painted")!;
        // The picture now differs from its file, so letting go of the pixels would lose the red
        // dot.
        painted.SetPixel(0, 0, 255, 0, 0);
        painted.LetGoOfPixels();
        Assert.True(painted.HoldsPixels);
        Assert.Equal((255, 0, 0, 255), painted.GetPixel(0, 0));

        // A picture made in memory has nothing to come back from.
        drawn.LetGoOfPixels();
        Assert.True(drawn.HoldsPixels);
    }
}
