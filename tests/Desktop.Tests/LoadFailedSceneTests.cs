/*
 * Builds the load-failure scene in a headless host, checks its title and button label, then
 * presses the button and checks where the app ends up.
 */
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public class LoadFailedSceneTests
{
    [Theory]
    [InlineData("MenuBerdoaAR", "MainMenu", LoadFailedScene.BackToMenu)]
    [InlineData("MainMenu", null, LoadFailedScene.Close)]
    public void The_cards_button_goes_back_to_the_menu_or_when_the_menu_failed_closes_the_app(string failed, string? menu, string label)
    {
        var catalog = new SceneCatalog()
            .Add("MainMenu", () => new Scene("MainMenu"))
            .Add(LoadFailedScene.Name, () => LoadFailedScene.Build(failed, menu), inBuildOrder: false);
        var host = new HeadlessHost(new EngineOptions { Catalog = catalog });
        host.Engine.Scenes.Load(LoadFailedScene.Name);
        host.Step();
        var button = host.Engine.Find("Button_Menu")!;
        Assert.Equal(label, button.Transform.Find("Text")!.Object.GetPart<TextLabel>()!.Text);
        Assert.Equal(LoadFailedScene.Title, host.Engine.Find("Text_Title")!.GetPart<TextLabel>()!.Text);

        button.GetPart<Button>()!.Press();
        host.Step();

        // With a menu named, that scene must be active and no quit requested. With null, the
        // failure scene stays active and a quit is requested, so both outcomes fit one comparison.
        Assert.Equal((menu ?? LoadFailedScene.Name, menu == null), (host.Engine.ActiveScene.Name, host.Engine.QuitRequested));
    }
}
