using TofiAR.Platform;
using TofiAR.SceneKit;

namespace TofiAR.Desktop.Tests;

/// <summary>The hint that the webcam is missing stands where a parent can read it, in every AR scene.</summary>
public class CameraHintTests
{
    public static TheoryData<string, int, int> ScenesAndScreens()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "MenuBerdoaAR", "MenuBerdoaAR_Cover", "MenuHijaiahAR", "MenuHijaiahAR_Cover", "MenuShalatAR" })
        {
            rows.Add(scene, 1280, 720);
            rows.Add(scene, 1920, 1080);
            rows.Add(scene, 1024, 768);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(ScenesAndScreens))]
    public void The_no_webcam_hint_lies_clear_of_every_card_caption_bar_and_button(string scene, int width, int height)
    {
        var play = new ScenePlay(scene);
        play.Engine.Screen.SetSize(width, height);
        var (hint, fontSize) = VisionFeed.HintLayout(width, height);
        Assert.InRange(fontSize, 14, 40);
        Assert.True(hint.X >= 0 && hint.Y >= 0 && hint.X + hint.Width <= width && hint.Y + hint.Height <= height, $"{hint} is on a {width}x{height} screen");

        // The hint in screen points from the bottom-left, as the scene's rectangles are.
        var area = new ScreenRect(hint.X, height - hint.Y - hint.Height, hint.Width, hint.Height);
        var screen = (float)width * height;
        var covered = play.Engine.ActiveScene.Roots.SelectMany(r => r.GetPartsInChildren<RectArea>())
            .Where(r => r.Object.ActiveInHierarchy && r.IsShown && (r.GetPart<RawImage>() != null || r.GetPart<TextLabel>() != null))
            .Select(r => (r.Transform.Path, Rect: r.ScreenRect(play.Engine.Screen)))
            // A backdrop that fills the screen (a dimmed panel behind a card) hides nothing of its own.
            .Where(r => r.Rect.Width * r.Rect.Height < 0.9f * screen && ScenePlay.Overlap(r.Rect, area))
            .Select(r => r.Path).ToList();
        Assert.True(covered.Count == 0, $"the hint at {hint} meets {string.Join(", ", covered)}");

        // The record button is drawn by the GUI pass, not the canvas: the hint stands clear of it too.
        var record = TofiAR.App.Tracking.RecordHelp.ButtonRect(height);
        Assert.True(hint.Y + hint.Height <= record.Y || hint.X >= record.X + record.Width, $"the hint at {hint} meets the record button at {record}");
    }
}
