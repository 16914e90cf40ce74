/*
 * Checks when the card for the grown-up appears and when it counts as read. The tests start scenes
 * on a settings file in a temporary folder, and opening that file again for another ScenePlay
 * stands for a later start of the app. An AR scene shows the card until its Mengerti button is
 * pressed, which also saves that it was read; the main menu shows it only on request from the
 * parents' panel.
 */
using System.Numerics;
using TofiAR.App.Shell;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The word for the grown-up: shown by the first AR scene on a computer, saved once read, and opened again from the parents' panel.</summary>
public sealed class GrownUpWordTests : IDisposable
{
    private const string Mengerti = "Canvas_Pendamping/Panel_Pendamping/Kartu/Button_Mengerti";
    /// <summary>
    /// xUnit makes a new instance for each test and each row of data, so every case begins with an
    /// empty folder and no saved settings. Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("grown-up-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    private static GrownUpWord Word(ScenePlay play) => play.Get("Canvas_Pendamping").GetPart<GrownUpWord>()!;

    /// <summary>
    /// Asks the UI which button a touch at the centre of this one would reach. The answer is null
    /// when something without a button there covers it, which a look at the button's own state
    /// would not reveal.
    /// </summary>
    private static Button? ButtonAtCentreOf(ScenePlay play, string path) =>
        play.Engine.Service<UiSystem>().ButtonAt(play.Get(path).GetPart<RectArea>()!.ScreenRect(play.Engine.Screen).Centre);

    [Theory]
    [InlineData("MenuBerdoaAR", "Canvas_UI/Header/Button_Back")]
    [InlineData("MenuBerdoaAR_Cover", "Canvas_UI/Header/Button_Back")]
    [InlineData("MenuHijaiahAR", "Canvas_UI/Header/Button_Back")]
    [InlineData("MenuHijaiahAR_Cover", "Canvas_UI/Header/Button_Back")]
    [InlineData("MenuShalatAR", "Canvas_UI/Header/Button_Back")]
    [InlineData("TambahHalaman", "Canvas_UI/Button_Back")]
    [InlineData("BermainDiMeja", "Canvas_UI/Button_Back")]
    public void The_first_AR_scene_shows_it_over_its_buttons_until_Mengerti_and_a_later_start_does_not(string scene, string back)
    {
        var play = new ScenePlay(scene, grownUpWordSeen: false, settings: SavedSettings.Open(SettingsFile));
        Assert.True(Word(play).IsShown);
        // The header bar slides in meanwhile; its button stays out of reach under the card.
        play.RunFor(2);
        // The two seconds before this let the header arrive, so the button is out of reach because
        // of the card and not because it is still off screen.
        Assert.Null(ButtonAtCentreOf(play, back));
        // Nor do the overlay's buttons (REC, Add Target) stand over it.
        Assert.DoesNotContain(play.Engine.Service<Gui>().DrawList, d => d.Kind == GuiDrawKind.Button);

        play.Press(Mengerti);
        Assert.False(Word(play).IsShown);
        // The very same button must answer now, which shows that the card no longer takes its
        // touches.
        Assert.Equal(play.Get(back).GetPart<Button>(), ButtonAtCentreOf(play, back));
        Assert.Contains(play.Engine.Service<Gui>().DrawList, d => d.Kind == GuiDrawKind.Button);

        // The app starts again on what was saved: no AR scene shows it by itself any more.
        var again = new ScenePlay("MenuHijaiahAR", grownUpWordSeen: false, settings: SavedSettings.Open(SettingsFile));
        // The second start also says the word is unseen and opens a different AR scene, so it can
        // only be the saved file that keeps the card away.
        Assert.False(Word(again).IsShown);
    }

    [Fact]
    public void A_start_that_ends_before_Mengerti_shows_it_again_and_the_main_menu_never_shows_it_by_itself()
    {
        var first = new ScenePlay("MenuShalatAR", grownUpWordSeen: false, settings: SavedSettings.Open(SettingsFile));
        Assert.True(Word(first).IsShown);
        // The card stays open for two seconds without a press. Being shown is not enough to count
        // as read.
        first.RunFor(2);

        var menu = new ScenePlay("MainMenu", grownUpWordSeen: false, settings: SavedSettings.Open(SettingsFile));
        Assert.False(Word(menu).IsShown);
        // Starting the menu must not mark the word as read either, or the AR scene started next
        // would skip it.
        Assert.False(GrownUpWord.Seen(menu.Engine));

        var again = new ScenePlay("MenuShalatAR", grownUpWordSeen: false, settings: SavedSettings.Open(SettingsFile));
        Assert.True(Word(again).IsShown);
    }

    [Fact]
    public void The_parents_panel_opens_it_again_over_itself_and_Mengerti_goes_back_to_the_panel()
    {
        var play = new ScenePlay("MainMenu");
        bool Shown(string panel) => play.Get("Canvas/" + panel).GetPart<RectArea>()!.IsShown;
        // A first start opens with two guide panels, which are closed in turn before the parents'
        // button is used. The 1.1 seconds after each press let the panels finish changing.
        play.Press("Canvas/Panel_Panduan_1/Kartu/Button_Lanjut");
        play.RunFor(1.1);
        play.Press("Canvas/Panel_Panduan_2/Kartu/Button_Mengerti");
        play.RunFor(1.1);
        play.Press("Canvas/Button_OrangTua");
        Assert.True(Shown("Panel_Link"));

        play.Press("Canvas/Panel_Link/Kartu/Button_Pendamping");
        Assert.True(Word(play).IsShown);
        // The card is at full size straight after the press, with no frame run in between, so it
        // doesn't depend on an opening animation.
        Assert.Equal(Vector3.One, play.Get("Canvas_Pendamping/Panel_Pendamping").Transform.LocalScale);
        Assert.Contains(play.Engine.Log.Texts, t => t == "Grown-up word shown");

        play.Press(Mengerti);
        Assert.False(Word(play).IsShown);
        Assert.True(Shown("Panel_Link"), "the parents' panel is still open behind it");
        // Closing the panel with its own button shows that it still works after the card has lain
        // over it.
        play.Press("Canvas/Panel_Link/Kartu/Button_Tutup");
        Assert.False(Shown("Panel_Link"));
    }
}
