/*
 * Walks from the main menu into each listed section and back by pressing the real buttons. The
 * scene name serves twice, as the end of the button's path and as the scene expected to open.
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
        // Runs until the scene changes, for at most five seconds, so the test doesn't depend on
        // how many frames a load takes.
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == scene, 5));
        // Gives the new scene two frames to get going before its Back button is pressed.
        play.Host.Step(2);

        play.Get("Canvas/Header/Button_Back").GetPart<Button>()!.Press();
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MainMenu", 5));
    }
}
