/*
 * Paints garments on a colouring picture, brings the characters to life and checks that they wear
 * the colours on the stage and in a lesson scene until they are reset. Open chooses a picture and
 * waits for it, Inside finds a pixel of a named garment in the region map, and Part finds the
 * renderer whose colour is compared. The colours travel through the saved settings text, so the
 * long test also checks that text after painting and after the reset.
 */
using TofiAR.App.Activities.Coloring;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>"Hidupkan!": the characters wear the colours painted on their clothes, here and in the lessons, until reset.</summary>
public class CharacterColorsTests
{
    private static (ScenePlay Play, PaintingSurface Surface) Open(string picture)
    {
        var play = new ScenePlay("MenuMewarnai");
        play.Press($"Canvas_Pilih/Button_{picture}");
        // The picture appears a fifth of a second after it is chosen, so the wait has to be longer
        // than that.
        play.RunFor(0.3);
        return (play, play.Get($"Halaman/{picture}").GetPart<PaintingSurface>()!);
    }

    /// <summary>A pixel inside a garment of the picture's region map.</summary>
    private static (int X, int Y) Inside(ScenePlay play, PaintingSurface surface, string garment)
    {
        var map = play.Engine.Assets.Texture(CharacterColors.RegionMapOf(surface.LineArt))!;
        var id = CharacterColors.Garments.First(g => g.Name == garment).RegionColor;
        // Each pixel is four bytes, read here as one number so that it can be compared with the
        // garment's region colour.
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(map.Pixels).ToArray();
        // The middle pixel of the garment's pixels, well inside its shape.
        var all = Enumerable.Range(0, pixels.Length).Where(i => pixels[i] == id).ToList();
        // The list runs row by row, so its middle entry lies about halfway down the garment and
        // away from the outline. In a map 1600 wide, index 1280500 is x 500, y 800.
        var i = all[all.Count / 2];
        return (i % map.Width, i / map.Width);
    }

    private static Renderer Part(ScenePlay play, string character, string part) =>
        play.Get($"Panggung/Karakter/{character}").GetPartsInChildren<Renderer>().Single(r => r.Object.Name == part);

    [Theory]
    [InlineData("Gambar_1", true)]
    [InlineData("Gambar_2", false)]
    [InlineData("Gambar_3", false)]
    [InlineData("Gambar_4", true)]
    public void Only_the_pictures_with_the_characters_offer_to_bring_them_to_life(string picture, bool offered)
    {
        var (play, _) = Open(picture);
        play.Host.Step();
        // The button is judged by its scale, since an unoffered one is shrunk to zero.
        Assert.Equal(offered, play.Get("Canvas_Mewarnai/Panel_Alat/Button_Hidupkan").Transform.LocalScale.X > 0);
    }

    [Fact]
    public void A_red_shirt_and_a_yellow_hijab_come_alive_on_the_characters_and_stay_in_the_lessons_until_reset()
    {
        var (play, surface) = Open("Gambar_1");
        var canvas = surface.Canvas!;
        // Written as hex these are E53935 and FDD835, the values looked for in the saved text
        // below.
        var red = PaintCanvas.Pack(229, 57, 53);
        var yellow = PaintCanvas.Pack(253, 216, 53);
        var shirt = Inside(play, surface, "baju");
        var hijab = Inside(play, surface, "jilbab");
        Assert.True(canvas.Fill(shirt.X, shirt.Y, red));
        Assert.True(canvas.Fill(hijab.X, hijab.Y, yellow));
        // Both tints are noted before the characters are dressed: one to compare after the reset,
        // the other to show that an unpainted garment keeps its colour.
        var sleeveTint = Part(play, "Tofi", "Lengan_L").Tint;
        var dressTint = Part(play, "Tofira", "Lengan_L").Tint;

        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Hidupkan");
        Assert.True(play.Get("Panggung").ActiveSelf);
        play.RunFor(0.1);
        Assert.Equal("Berhasil_1", play.Get("Panggung/Karakter/Tofi").GetPart<AnimationController>()!.CurrentState);
        Assert.Equal(new Color(229 / 255f, 57 / 255f, 53 / 255f), Part(play, "Tofi", "Lengan_L").Tint);
        var body = Part(play, "Tofi", "Badan").SharedMesh!;
        // The sleeve takes the colour as a tint, but the body gets a mesh with the red among its
        // vertex colours, so the two are checked differently.
        Assert.Contains(new Color(229 / 255f, 57 / 255f, 53 / 255f), body.Colors);
        Assert.NotNull(Part(play, "Tofira", "Jilbab").SharedMesh);
        Assert.Equal(dressTint, Part(play, "Tofira", "Lengan_L").Tint);
        Assert.Contains("baju=#E53935", play.Engine.Settings.GetText(CharacterColors.SavedKey), StringComparison.Ordinal);
        Assert.Contains("jilbab=#FDD835", play.Engine.Settings.GetText(CharacterColors.SavedKey), StringComparison.Ordinal);

        // Fingers on the picture behind the stage paint nothing.
        var before = canvas.Paint.ToArray();
        play.Engine.Input.PressPointer(new System.Numerics.Vector2(640, 400));
        play.Host.Step();
        play.Engine.Input.ReleasePointer();
        play.Host.Step();
        Assert.Equal(before, canvas.Paint.ToArray());

        // A lesson scene: its Tofi wears the red shirt from its first frame.
        CharacterColors.DressInEveryScene(play.Engine);
        play.Engine.Scenes.Load("MenuBerdoaAR");
        play.Host.Step(2);
        var lessonTofi = play.Engine.Find("Tofi")!;
        Assert.Equal(new Color(229 / 255f, 57 / 255f, 53 / 255f), lessonTofi.GetPartsInChildren<Renderer>().Single(r => r.Object.Name == "Lengan_L").Tint);

        play.Engine.Scenes.Load("MenuMewarnai");
        play.Host.Step(2);
        play.Press("Canvas_Pilih/Button_Gambar_1");
        play.RunFor(0.3);
        // The reset button is on the stage panel, so the stage has to be opened again first.
        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Hidupkan");
        play.Press("Canvas_Mewarnai/Panel_Panggung/Button_Reset_Warna");
        Assert.Equal("", play.Engine.Settings.GetText(CharacterColors.SavedKey));
        Assert.Equal(sleeveTint, Part(play, "Tofi", "Lengan_L").Tint);
        // A reset takes the coloured mesh away altogether and does not repaint it.
        Assert.Null(Part(play, "Tofi", "Badan").SharedMesh);
        play.Press("Canvas_Mewarnai/Panel_Panggung/Button_Tutup");
        Assert.False(play.Get("Panggung").ActiveSelf);
    }
}
