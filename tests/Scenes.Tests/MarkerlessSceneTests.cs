/*
 * Checks play without a printed page in the scene BermainDiMeja: a tap on Start takes a picture of
 * the view, which becomes the image of InstantTarget, and the characters show while that target is
 * found. The camera is replaced by the tracker's TakeInstantPicture hook, which a test must set
 * before it taps Start, and finding and losing are delivered by hand through TrackerService. Play
 * opens the scene at a fixed size, StartButton reads the button from the drawn interface, and View
 * supplies picture files from a folder that lasts as long as one test.
 */
using System.Numerics;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>Play on any table: "Start" of the scene BermainDiMeja, with the camera's picture of the view stood in for.</summary>
public sealed class MarkerlessSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has a folder of its
    /// own and Dispose removes it with the pictures inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("markerless-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Fails unless exactly one Start button is drawn. The rectangle is that of the current draw
    /// list, so it is read again for each tap.
    /// </summary>
    private static GuiDraw StartButton(ScenePlay play) =>
        Assert.Single(play.Engine.Service<Gui>().DrawList, d => d.Kind == GuiDrawKind.Button && d.Text == "Start");

    private static ScenePlay Play()
    {
        var play = new ScenePlay("BermainDiMeja");
        // The size is set before the frame is run, so that the button is drawn for 1280 by 720 and
        // the positions expected below hold.
        play.Engine.Screen.SetSize(1280, 720);
        play.Host.Step();
        return play;
    }

    private string View(int n)
    {
        var file = Path.Combine(_folder, $"view-{n}.png");
        // Each view is a copy of the same picture, so two views differ just in their path, and
        // that is what the tests compare. Copying does not overwrite: a number used twice in one
        // test throws.
        File.Copy(Path.Combine(Repository.Content.Content, DynamicLoadHelp.TargetImage), file);
        return file;
    }

    [Fact]
    public void Start_makes_the_middle_of_the_view_a_page_on_which_Tofi_and_Tofira_stand_while_it_is_tracked()
    {
        var play = Play();
        var tracker = play.Engine.Tracker;
        var views = new Queue<string>([View(1), View(2)]);
        // Each start takes the next path, view-1 and then view-2; a third picture would throw on
        // the empty queue.
        tracker.TakeInstantPicture = () => InstantPicture.Taken(views.Dequeue(), 480);
        var target = play.Get("InstantTarget").GetPart<ImageTargetBehaviour>()!;
        var characters = play.Get("InstantTarget/Karakter");
        Assert.Equal(("", false, false), (target.Image, characters.ActiveSelf, tracker.Markerless));

        // At the top right, three tenths of the height wide, a tenth high, in a 36 point font.
        var start = StartButton(play);
        // With a height of 720 the width is 0.3 × 720 = 216 and the height 0.1 × 720 = 72. The
        // left edge at 1280 - 216 = 1064 puts the button flush with the right side.
        Assert.Equal((1064f, 20f, 216f, 72f, 36f), (start.Rect.X, start.Rect.Y, start.Rect.Width, start.Rect.Height, start.FontSize));
        play.TapGui(start.Rect);
        var first = Path.Combine(_folder, "view-1.png");
        Assert.Equal(first, target.Image);
        Assert.True(tracker.TargetExists(first) && tracker.Markerless);
        Assert.Contains(target, tracker.Targets);
        Assert.Contains("Markerless: started on the middle of the view (480 features)", play.Engine.Log.Texts);

        // Found where the camera sees the surface: they stand on it as on a page, upright as it is seen.
        TrackerService.PlaceTarget(target, new Vector3(0, -0.1f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
        var hud = play.Get("Canvas_UI/Image_Hud_Scan");
        var footer = play.Get("Canvas_UI/Footer/Footer_Text").GetPart<TextLabel>()!;
        // Placing the target is not finding it: the hint and the footer must stay as they were
        // until the found event is delivered.
        Assert.True(hud.ActiveSelf);
        Assert.EndsWith("lalu tekan Start", footer.Text, StringComparison.Ordinal);
        TrackerService.Deliver(target, TrackerEventKind.Found);
        play.Host.Step();
        Assert.True(characters.ActiveInHierarchy);
        Assert.False(hud.ActiveSelf, "the scanning hint steps aside while they stand on the table");
        Assert.StartsWith("Gerakkan kamera", footer.Text, StringComparison.Ordinal);
        Assert.Equal(["Tofi", "Tofira"], characters.Transform.Children.Select(c => c.Object.Name));
        var up = Vector3.Transform(Vector3.UnitY, characters.Transform.Rotation);
        var surfaceUp = Vector3.Transform(Vector3.UnitY, target.Transform.Rotation);
        // Both are unit vectors, so 0.999 allows a tilt of about 2.5 degrees between the
        // characters and the surface.
        Assert.True(Vector3.Dot(up, surfaceUp) > 0.999f, $"up is {up}, the surface's top {surfaceUp}");
        // The limit of 0.06 leaves room for a small shift from the exact middle of the target.
        Assert.True(Vector3.Distance(target.Transform.Position, characters.Transform.Position) < 0.06f, "they stand in the middle of the view");

        TrackerService.Deliver(target, TrackerEventKind.Lost);
        Assert.False(characters.ActiveSelf);
        Assert.True(hud.ActiveSelf);

        // Started again, the page is the view of then; the old one is no longer looked for.
        TrackerService.Deliver(target, TrackerEventKind.Found);
        // The target was found again just before this, so the characters must be hidden by the new
        // start itself and not by the earlier loss.
        play.TapGui(StartButton(play).Rect);
        Assert.Equal(Path.Combine(_folder, "view-2.png"), target.Image);
        Assert.False(tracker.TargetExists(first));
        Assert.False(characters.ActiveSelf, "the characters wait for the new view to be found");
    }

    [Theory]
    [InlineData(true, MarkerlessHelp.TooPlainHint, "Markerless: not started, too little texture (37 features)")]
    [InlineData(false, MarkerlessHelp.NoPictureHint, "Markerless: not started, no camera picture (0 features)")]
    public void A_view_too_plain_or_no_camera_shows_a_hint_for_a_while_and_starts_nothing(bool camera, string hint, string logged)
    {
        var play = Play();
        if (camera)
        {
            // In the other case the hook is left unset, which must lead to the hint about the
            // missing picture and a count of 0 features.
            play.Engine.Tracker.TakeInstantPicture = () => InstantPicture.Refused(InstantPicture.TooLittleTexture, 37);
        }

        var shown = play.Get("Canvas_UI/Text_Markerless");
        Assert.False(shown.ActiveSelf);
        play.TapGui(StartButton(play).Rect);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(hint, play.Get("Canvas_UI/Text_Markerless/Teks").GetPart<TextLabel>()!.Text);
        Assert.Contains(logged, play.Engine.Log.Texts);
        // A refusal must leave no half-made start behind: the target keeps its empty image and the
        // tracker does not go into markerless mode.
        Assert.Equal("", play.Get("InstantTarget").GetPart<ImageTargetBehaviour>()!.Image);
        Assert.False(play.Engine.Tracker.Markerless);

        // The two runs bracket the end of the hint, half a second before HintSeconds and half a
        // second after, so the test follows the constant if it changes.
        play.RunFor(MarkerlessHelp.HintSeconds - 0.5);
        Assert.True(shown.ActiveSelf);
        play.RunFor(1);
        Assert.False(shown.ActiveSelf);
    }
}
