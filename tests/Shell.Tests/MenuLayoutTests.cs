/*
 * Loads the menu and playlist scenes headless, leaves at most one overlay at full scale, and asks
 * the UI system which button lies under the centre of each visible button. Layouts supplies the
 * scene and overlay pairs, and the theory builds a new world for each pair, so no state passes
 * between cases. A button covered by another one fails with both paths in the message.
 */
using System.Numerics;

namespace TofiAR.Shell.Tests;

/// <summary>Every button a child can see is the one a tap on its middle presses, panel by panel.</summary>
public class MenuLayoutTests
{
    private static readonly string[] Overlays = ["Panel_Panduan_1", "Panel_Panduan_2", "Panel_Link", "Panel_Gate", "Image_Panduan_Zoom", "PopUp_Segera", "LoadingPanel"];

    public static TheoryData<string, string?> Layouts()
    {
        var data = new TheoryData<string, string?> { { "MainMenu", null }, { "PlaylistDoa", null } };
        foreach (var overlay in Overlays.Where(o => o is not ("PopUp_Segera" or "LoadingPanel")))
        {
            data.Add("MainMenu", overlay);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_visible_button_is_pressed_by_a_tap_on_its_middle(string sceneName, string? overlay)
    {
        var world = new World(catalog: SceneCatalog.FromFolder(Repository.Content));
        world.Enter(sceneName);
        var scene = world.Engine.ActiveScene;
        foreach (var name in Overlays)
        {
            if (scene.FindPath("Canvas/" + name) is { } panel)
            {
                // Panels are shown by scale, not by the active flag. An inactive one would be
                // dropped by the ActiveInHierarchy filter below even at full scale.
                panel.SetActive(true);
                panel.Transform.LocalScale = name == overlay ? Vector3.One : Vector3.Zero;
            }
        }

        var root = overlay == null ? scene.FindPath("Canvas")! : scene.FindPath("Canvas/" + overlay)!;
        var ui = world.Engine.Service<UiSystem>();
        var buttons = root.GetPartsInChildren<Button>().Where(b => b.Interactable && b.Object.ActiveInHierarchy && b.GetPart<RectArea>()!.IsShown).ToList();
        // With an empty list the loop below would pass without testing anything.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var centre = button.GetPart<RectArea>()!.ScreenRect(world.Engine.Screen).Centre;
            Assert.True(ui.ButtonAt(centre) == button, $"a tap on the middle of '{button.Object.Transform.Path}' presses '{ui.ButtonAt(centre)?.Object.Transform.Path ?? "nothing"}'");
        }
    }
}
