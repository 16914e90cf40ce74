/*
 * Presses the buttons of the main menu and checks that the right scene opens, that the loading
 * screen shows the fitting line and that the way back works. Scene changes take time, so each
 * press is followed by RunUntil, which has to see the new scene's name within 5 seconds.
 * LoadingHint must be read between the press and that wait, while the loading panel is up: it
 * takes the single Text_Sabar with a scale above zero and throws if none or several are shown.
 */
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class MenuTests
{
    [Theory]
    [InlineData("MenuHijaiahAR")]
    [InlineData("MenuHijaiahAR_Cover")]
    [InlineData("MenuShalatAR")]
    [InlineData("MenuBerdoaAR")]
    [InlineData("MenuBerdoaAR_Cover")]
    public void The_main_menu_opens_the_section_and_its_back_button_returns(string scene)
    {
        var play = new ScenePlay("MainMenu");
        var section = play.Get($"Canvas/Sections/Button_{scene}");
        Assert.False(section.Transform.Find("Badge_Segera")!.Object.ActiveSelf);

        section.GetPart<Button>()!.Press();
        // Read straight after the press, before time runs on and the scene changes.
        Assert.Equal("Siapkan bukumu!", LoadingHint(play));
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == scene, 5));
        play.Host.Step(2);

        // On the way back to the menu nobody needs the book.
        play.Get("Canvas_UI/Header/Button_Back").GetPart<Button>()!.Press();
        Assert.Equal("Tofi dan Tofira sudah menunggu!", LoadingHint(play));
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MainMenu", 5));
    }

    [Fact]
    public void The_loading_screen_asks_for_the_book_only_on_the_way_to_a_scene_that_films_it()
    {
        var play = new ScenePlay("MainMenu");
        // The garden is reached by choosing a character and does not film the book, so the line is
        // the one also used on the way back to the menu.
        play.Press("Canvas/Panel_PilihKarakter/Button_Tofira");
        Assert.Equal("Tofi dan Tofira sudah menunggu!", LoadingHint(play));
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "Garden", 5));
    }

    /// <summary>The shown loading panel's second line.</summary>
    private static string LoadingHint(ScenePlay play) =>
        play.All("Text_Sabar").Single(o => o.Transform.LossyScale.X > 0).GetPart<TextLabel>()!.Text;

    [Theory]
    [InlineData("Button_BermainDiMeja", "BermainDiMeja")]
    [InlineData("Button_TambahHalaman", "TambahHalaman")]
    public void The_menu_s_buttons_beyond_the_book_open_their_scenes_and_back_returns(string button, string scene)
    {
        var play = new ScenePlay("MainMenu");
        play.Get("Canvas/" + button).GetPart<Button>()!.Press();
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == scene, 5));
        play.Host.Step(2);

        // In these scenes the back button lies directly under Canvas_UI, while the book scenes
        // keep theirs in Canvas_UI/Header.
        play.Get("Canvas_UI/Button_Back").GetPart<Button>()!.Press();
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MainMenu", 5));
    }

    /// <summary>The guide's second panel comes with the parents' link panel; the child's is on top, the parents' one tap away.</summary>
    [Fact]
    public void The_guide_s_Lanjut_leads_the_child_to_the_second_panel_and_the_parents_panel_stays_one_tap_away()
    {
        var play = new ScenePlay("MainMenu");
        // The panel is looked up on each call, so the answer is that of the moment and can be
        // asked again after a press.
        bool Shown(string panel) => play.Get("Canvas/" + panel).GetPart<RectArea>()!.IsShown;

        Assert.True(Shown("Panel_Panduan_1"), "a first start opens on the guide");
        play.Press("Canvas/Panel_Panduan_1/Kartu/Button_Lanjut");
        // A little over a second is given for the change of panels to finish before it is checked.
        play.RunFor(1.1);
        Assert.True(Shown("Panel_Panduan_2") && Shown("Panel_Link"), "the second panel shows both, as the guide lays them out");

        // Both panels are shown at once, so one could lie over the other's buttons. Asking which
        // button answers at each centre proves that the child's panel gets the tap, which Press
        // with a path would not show.
        foreach (var button in play.Get("Canvas/Panel_Panduan_2").GetPartsInChildren<Button>())
        {
            var centre = button.GetPart<RectArea>()!.ScreenRect(play.Engine.Screen).Centre;
            var hit = play.Engine.Service<UiSystem>().ButtonAt(centre);
            Assert.True(hit == button, $"a tap on '{button.Transform.Path}' presses '{hit?.Transform.Path ?? "nothing"}'");
        }

        // One button closes both panels; the parents' one then has to come back by its own button,
        // and is checked with no time run in between.
        play.Press("Canvas/Panel_Panduan_2/Kartu/Button_Mengerti");
        play.RunFor(1.1);
        Assert.False(Shown("Panel_Panduan_2") || Shown("Panel_Link"));
        play.Press("Canvas/Button_OrangTua");
        Assert.True(Shown("Panel_Link"));
    }
}
