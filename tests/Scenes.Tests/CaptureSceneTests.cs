using System.Numerics;
using TofiAR.App.Capture;
using TofiAR.App.Shell;
using TofiAR.Platform;
using TofiAR.Tests.Faults;

namespace TofiAR.Scenes.Tests;

/// <summary>A picture of the AR view, through the real scenes: buttons away, watermark in, the frame read back, preview, buttons back.</summary>
public class CaptureSceneTests
{
    private const string Button = "Canvas_UI/Capture_UI/Button_Capture";
    /// <summary>
    /// The local clock is set to this, which makes the file name predictable:
    /// Kawanda_Tofi_Tofira2027-01-03-125958.png.
    /// </summary>
    private static readonly DateTime Moment = new(2027, 1, 3, 12, 59, 58);

    public static TheoryData<string> ArScenes => ["MenuBerdoaAR", "MenuBerdoaAR_Cover", "MenuHijaiahAR", "MenuHijaiahAR_Cover", "MenuShalatAR"];

    /// <summary>
    /// Size, clock and readback are all set before the first frame, so the scene never runs a frame
    /// without them. The window's shape decides which preview panel a test must look at.
    /// </summary>
    private static (ScenePlay Play, WindowStandIn Readback) Started(string scene = "MenuBerdoaAR", int width = 1280, int height = 720)
    {
        var play = new ScenePlay(scene);
        play.Engine.Screen.SetSize(width, height);
        play.Engine.LocalClock.Set(Moment);
        var readback = new WindowStandIn(play.Engine);
        play.Host.Step();
        return (play, readback);
    }

    private static CaptureScreenAndShare Capturer(ScenePlay play) => play.Get("Canvas_UI/Capture_UI").GetPart<CaptureScreenAndShare>()!;

    /// <summary>
    /// Put together here from its parts and not asked of the capturer, so a change of folder in the
    /// app makes the tests fail.
    /// </summary>
    private static string Folder(ScenePlay play) => Path.Combine(play.Engine.Folders.Pictures, "Tofi_Tofira_Media", "ARCapture");

    private static bool UiOn(ScenePlay play) => play.Get("Canvas_UI").GetPart<Canvas>()!.Enabled;

    private static bool WatermarkOn(ScenePlay play) => play.Get("Canvas_Watermark").GetPart<Canvas>()!.Enabled;

    [Theory]
    [MemberData(nameof(ArScenes))]
    public void A_capture_hides_the_buttons_reads_the_frame_half_a_second_later_writes_it_and_previews_it(string scene)
    {
        var (play, readback) = Started(scene);
        Assert.True(Directory.Exists(Folder(play)), "the capture folder is made on the first frame");
        Assert.True(UiOn(play));
        Assert.False(WatermarkOn(play));
        var landscape = play.Get("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape");
        Assert.False(landscape.ActiveSelf);

        var pressed = play.Host.Time;
        play.Press(Button);
        Assert.False(UiOn(play));
        Assert.True(WatermarkOn(play));
        // Long enough for the read, which is due after half a second, and too short for the
        // preview, so the state between the two can be checked.
        play.RunFor(0.6);

        var read = Assert.Single(readback.Reads);
        Assert.InRange(read.Time - pressed, 0.5, 0.6);
        Assert.False(read.UiOn, "the buttons are gone from the picture");
        Assert.True(read.WatermarkOn, "the watermark is in the picture");
        Assert.True(read.AtEndOfFrame, "the frame is read once it is wholly drawn");
        var file = Path.Combine(Folder(play), "Kawanda_Tofi_Tofira2027-01-03-125958.png");
        Assert.Equal(file, Capturer(play).path);
        Assert.Contains($"Screenshot ({file}) saved!", play.Engine.Log.Texts);
        Assert.Contains("Snap_sfx", play.SoundsPlayed());
        var bytes = File.ReadAllBytes(file);
        // In a PNG file byte 25 is the colour type, after 8 bytes of signature, 8 of chunk length
        // and name, 8 of width and height and 1 of bit depth. The value 2 means RGB with no alpha
        // channel.
        Assert.Equal(2, bytes[25]);
        var saved = Png.Decode(bytes);
        Assert.Equal((1280, 720), (saved.Width, saved.Height));
        Assert.Equal(WindowStandIn.Pixel, saved.GetPixel(5, 5));
        Assert.False(UiOn(play), "the buttons stay away until the preview");

        play.RunFor(0.5);
        Assert.True(UiOn(play));
        Assert.False(WatermarkOn(play));
        Assert.True(landscape.ActiveSelf);
        Assert.Equal(Vector3.One, landscape.Transform.LocalScale);
        var picture = play.Get("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape/Kartu/RawImage_Capture_Landscape").GetPart<RawImage>()!;
        Assert.True(picture.Enabled);
        Assert.Equal(WindowStandIn.Pixel, picture.Image!.GetPixel(640, 360));
        var portrait = play.Get("Canvas_UI/Capture_UI/Panel_Share_Image_Potrait");
        Assert.False(portrait.ActiveSelf);
        // The unused panel is held back twice, switched off and scaled to zero.
        Assert.Equal(Vector3.Zero, portrait.Transform.LocalScale);

        play.Press("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape/Kartu/Button_Close");
        Assert.False(landscape.ActiveSelf);
        // Closing also takes the image out of the preview, so hiding the panel alone would not
        // pass.
        Assert.Null(picture.Image);
    }

    [Fact]
    public void In_portrait_the_preview_shows_in_the_portrait_panel_and_the_C_key_captures_too()
    {
        var (play, readback) = Started(width: 720, height: 1280);
        // The key is down for a single frame, and the one read below shows that one press makes
        // one capture.
        play.Engine.Input.PressKey(CaptureScreenAndShare.CaptureKey);
        play.Host.Step();
        play.Engine.Input.ReleaseKey(CaptureScreenAndShare.CaptureKey);
        play.RunFor(1.2);
        Assert.Single(readback.Reads);

        var portrait = play.Get("Canvas_UI/Capture_UI/Panel_Share_Image_Potrait");
        Assert.True(portrait.ActiveSelf);
        Assert.Equal(Vector3.One, portrait.Transform.LocalScale);
        Assert.Equal(720, play.Get("Canvas_UI/Capture_UI/Panel_Share_Image_Potrait/Kartu/RawImage_Capture_Potrait").GetPart<RawImage>()!.Image!.Width);
        Assert.False(play.Get("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape").ActiveSelf);
    }

    [Fact]
    public void Two_captures_in_one_second_keep_two_files_and_a_removed_folder_is_made_again()
    {
        var (play, _) = Started();
        play.Press(Button);
        play.RunFor(1.2);
        var first = Capturer(play).path;
        // The clock stands still at Moment while the host's time runs, so all three captures ask
        // for the same name. Removing the folder frees that name: the second capture has to make
        // the folder again and gets the plain name, and the third finds it taken and gets -2.
        Directory.Delete(Folder(play), recursive: true);
        foreach (var _ in new[] { 1, 2 })
        {
            play.Press("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape/Kartu/Button_Close");
            play.Press(Button);
            play.RunFor(1.2);
        }

        // In ordinal order the hyphen comes before the full stop, so the -2 file is listed first.
        Assert.Equal(
            ["Kawanda_Tofi_Tofira2027-01-03-125958-2.png", "Kawanda_Tofi_Tofira2027-01-03-125958.png"],
            Directory.GetFiles(Folder(play)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(first, Directory.GetFiles(Folder(play)).Single(f => !f.EndsWith("-2.png", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_the_buttons_and_tells_so_gently()
    {
        var (play, readback) = Started();
        var media = Path.GetDirectoryName(Folder(play))!;
        Directory.Delete(media, recursive: true);
        // A plain file now stands where the parent folder was, so the capture folder cannot be
        // created beneath it.
        File.WriteAllText(media, "in the way");

        play.Press(Button);
        // Checked right after the press: the failure is found before anything is hidden, and no
        // capture is left to run later, as the empty list of reads confirms.
        Assert.True(UiOn(play));
        Assert.False(WatermarkOn(play));
        var message = play.Get("Canvas_UI/Capture_UI/Panel_Pesan");
        Assert.Equal(Vector3.One, message.Transform.LocalScale);
        Assert.Contains(play.ReadableLabels(), l => l.Text == CaptureScreenAndShare.NotSavedMessage);
        play.RunFor(1.2);
        Assert.Empty(readback.Reads);
        play.RunFor(CaptureScreenAndShare.MessageSeconds);
        Assert.Equal(Vector3.Zero, message.Transform.LocalScale);
    }

    [Fact]
    public void A_file_that_cannot_be_written_brings_the_buttons_back_with_the_message_and_no_empty_preview()
    {
        var (play, _) = Started();
        try
        {
            // The folder exists this time, so the capture starts and hides the buttons, and fails
            // only when the file is written. That makes bringing the buttons back a step of its
            // own.
            Assert.True(Unwritable.TryMakeReadOnly(Folder(play), _ => { }), "this machine can make the folder read-only");
            play.Press(Button);
            play.RunFor(1.2);
        }
        finally
        {
            // Released even when an assertion fails, so no read-only folder is left on the
            // machine.
            Unwritable.Release(Folder(play));
        }

        Assert.True(UiOn(play));
        Assert.False(WatermarkOn(play));
        Assert.Equal(Vector3.One, play.Get("Canvas_UI/Capture_UI/Panel_Pesan").Transform.LocalScale);
        Assert.False(play.Get("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape").ActiveSelf);
        Assert.Contains(play.Engine.Log.Texts, t => t.StartsWith("Screenshot (", StringComparison.Ordinal) && t.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Share_asks_the_grown_ups_gate_and_hands_over_the_last_picture_only_after_the_right_answer()
    {
        var (play, _) = Started();
        var sheet = ShareSheet.Of(play.Engine);
        var gate = play.Get("Menu").GetPart<ParentalGate>()!;
        // Called directly because the share button sits on the preview panel, which is not open
        // before a first capture.
        Capturer(play).Share();
        play.Host.Step(2);
        Assert.False(gate.IsOpen, "before any picture there is nothing to share");
        Assert.Empty(sheet.Requests);

        play.Press(Button);
        play.RunFor(1.2);
        play.Press("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape/Kartu/Button_Share");
        Assert.True(gate.IsOpen);
        Assert.Equal(Vector3.One, play.Get("Canvas_UI/Capture_UI/Panel_Gate").Transform.LocalScale);
        // Opening the gate must not hand over anything yet; the request may appear only after the
        // answer is confirmed.
        Assert.Empty(sheet.Requests);

        // The answer is typed as a grown-up would, one key for each digit: 12 presses Tombol_1 and
        // then Tombol_2.
        foreach (var digit in gate.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            play.Press($"Canvas_UI/Capture_UI/Panel_Gate/Kartu/Tombol_{digit}");
        }

        play.Press("Canvas_UI/Capture_UI/Panel_Gate/Kartu/Tombol_OK");
        play.Host.Step();
        var request = Assert.Single(sheet.Requests);
        Assert.Equal(new ShareRequest(Capturer(play).path, CaptureScreenAndShare.ShareSubject, CaptureScreenAndShare.ShareText), request);
    }
}
