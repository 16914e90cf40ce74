using System.Numerics;
using TofiAR.App.Shell;
using TofiAR.Platform;

namespace TofiAR.App.Capture;

/// <summary>
/// A picture of the AR view: the scene's buttons go, the watermark comes, the finished frame is
/// read back and written as a PNG into the user's pictures folder, then shown in the preview panel
/// of the screen's orientation with the buttons back. Sharing the last picture asks the grown-ups'
/// gate first.
/// </summary>
public class CaptureScreenAndShare : Script
{
    public const string MediaFolder = MediaFiles.Folder + "/ARCapture/";
    public const string UiCanvas = "Canvas_UI";
    public const string WatermarkCanvas = "Canvas_Watermark";
    public const string SnapSound = "Snap_sfx";
    public const string ShareSubject = "Yuk, Belajar Hijaiah dan Doa Bersama Tofi & Tofira";
    public const string ShareText = "Belajar Huruf Hijaiah & Doa Sehari-hari Bersama Tofi & Tofira";
    public const string NotSavedMessage = "Fotonya belum bisa disimpan.\nMinta bantuan Ayah atau Bunda, ya.";

    /// <summary>The keyboard's capture button.</summary>
    public const Key CaptureKey = Key.C;

    /// <summary>How long the "not saved" message stays.</summary>
    public const double MessageSeconds = 4;

    private string screenShotName = "";

    public string SDRootPath = "";

    public string Folder_Tofi_Tofira_Media = "";

    public SceneObject? Panel_Share_Image_Potrait;

    public SceneObject? Panel_Share_Image_Landscape;

    public SceneObject? RawImage_Capture_Potrait;

    public SceneObject? RawImage_Capture_Landscape;

    public AudioSource? snap_sfx;

    public SceneObject? Canvas_Watermark;

    private byte[]? fileData;

    public string path = "";

    /// <summary>The gentle message shown when a picture cannot be kept (shown by scale).</summary>
    public SceneObject? Panel_Pesan;

    /// <summary>The grown-ups' gate in front of sharing; without one, sharing goes straight on.</summary>
    public ParentalGate? Gate;

    private TimedSequence? _message;

    /// <summary>True from <see cref="Capture"/> until the buttons are back.</summary>
    public bool IsCapturing { get; private set; }

    protected override void Start()
    {
        Canvas_Watermark = Engine.Find(WatermarkCanvas);
        SetCanvas(Canvas_Watermark, false);
        snap_sfx = Engine.Find(SnapSound)?.GetPart<AudioSource>();
        SDRootPath = WithSeparator(Engine.Folders.Pictures);
        Folder_Tofi_Tofira_Media = SDRootPath + MediaFolder;
        Hide(Panel_Share_Image_Potrait);
        Hide(Panel_Share_Image_Landscape);
        if (Panel_Pesan != null)
        {
            Panel_Pesan.Transform.LocalScale = Vector3.Zero;
        }

        CreateDirectoryFOLDER();
    }

    protected override void Update()
    {
        screenShotName = MediaFiles.Stamp(Engine.LocalClock.Now) + ".png";
        if (Engine.Input.GetKeyDown(CaptureKey))
        {
            Capture();
        }
    }

    /// <summary>Takes a picture of the AR view and shows it in the preview.</summary>
    public void Capture()
    {
        if (IsCapturing)
        {
            return;
        }

        // A folder that cannot be made keeps the buttons where they are: nothing would be kept.
        if (!CreateDirectoryFOLDER())
        {
            ShowNotSaved();
            return;
        }

        IsCapturing = true;
        SetCanvas(Engine.Find(UiCanvas), false);
        SetCanvas(Canvas_Watermark, true);
        StartSequence(WaitFor());
    }

    /// <summary>Shares the last picture, once a grown-up has passed the gate.</summary>
    public void Share()
    {
        // Before any picture there is nothing to hand over; an empty path is not asked for.
        if (path.Length == 0 || !File.Exists(path))
        {
            Log.Info("Share: no picture taken yet");
            return;
        }

        if (Gate != null)
        {
            Gate.Ask(nameof(ShareAfterGate));
        }
        else
        {
            ShareAfterGate();
        }
    }

    /// <summary>The gate's way back once the grown-up answered right.</summary>
    public void ShareAfterGate() => StartSequence(_Share());

    public void Close_PanelShareImage()
    {
        Panel_Share_Image_Potrait?.SetActive(false);
        ClearPicture(RawImage_Capture_Potrait);
        Panel_Share_Image_Landscape?.SetActive(false);
        ClearPicture(RawImage_Capture_Landscape);
    }

    /// <summary>Makes the capture folder when it is missing; false (and logged) when it cannot be made.</summary>
    public bool CreateDirectoryFOLDER()
    {
        try
        {
            if (!Directory.Exists(Folder_Tofi_Tofira_Media))
            {
                Directory.CreateDirectory(Folder_Tofi_Tofira_Media);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Capture folder {Folder_Tofi_Tofira_Media} cannot be made: {e.Message}");
            return false;
        }
    }

    private IEnumerator<Wait> WaitFor()
    {
        yield return Wait.Seconds(0.5);
        yield return Wait.For(TakeScreenshot());
    }

    private IEnumerator<Wait> TakeScreenshot()
    {
        try
        {
            yield return Wait.EndOfFrame;
            snap_sfx?.Play();
            // The name carries the second only: a second picture within it gets "-2" rather than replacing the first.
            path = MediaFiles.Unused(Folder_Tofi_Tofira_Media + screenShotName);
            var saved = Save(path);
            if (saved)
            {
                Log.Info("Screenshot (" + path + ") saved!");
            }

            yield return Wait.Seconds(0.5);
            if (!saved)
            {
                ShowNotSaved();
            }
            else
            {
                ShowPreview();
            }
        }
        finally
        {
            SetCanvas(Engine.Find(UiCanvas), true);
            SetCanvas(Canvas_Watermark, false);
            IsCapturing = false;
        }
    }

    /// <summary>Reads the finished frame and writes it as an RGB PNG; false (and logged) when nothing was kept.</summary>
    private bool Save(string file)
    {
        var frame = Engine.Service<FrameCapture>().ReadFrame();
        if (frame == null)
        {
            Log.Warning($"Screenshot ({file}) not taken: nothing is drawn here");
            return false;
        }

        try
        {
            File.WriteAllBytes(file, Png.Encode(frame, alpha: false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot ({file}) could not be written: {e.Message}");
            return false;
        }
    }

    private void ShowPreview()
    {
        var portrait = IsPortrait(Engine.Screen.Orientation);
        var landscape = IsLandscape(Engine.Screen.Orientation);
        if (File.Exists(path))
        {
            fileData = File.ReadAllBytes(path);
            var picture = DecodePreview(fileData);
            if (picture != null && portrait)
            {
                SetPicture(RawImage_Capture_Potrait, picture, true);
                SetPicture(RawImage_Capture_Landscape, null, false);
            }
            else if (picture != null && landscape)
            {
                SetPicture(RawImage_Capture_Potrait, null, false);
                SetPicture(RawImage_Capture_Landscape, picture, true);
            }
        }

        var orientation = Engine.Screen.Orientation;
        if (IsPortrait(orientation))
        {
            Show(Panel_Share_Image_Potrait);
            Hide(Panel_Share_Image_Landscape);
        }
        else if (IsLandscape(orientation))
        {
            Hide(Panel_Share_Image_Potrait);
            Show(Panel_Share_Image_Landscape);
        }
    }

    private Image? DecodePreview(byte[] bytes)
    {
        try
        {
            return Png.Decode(bytes);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Screenshot ({path}) cannot be shown: {e.Message}");
            return null;
        }
    }

    private IEnumerator<Wait> _Share()
    {
        yield return Wait.EndOfFrame;
        ShareSheet.Of(Engine).Share(path, ShareSubject, ShareText);
    }

    private void ShowNotSaved()
    {
        if (Panel_Pesan == null)
        {
            return;
        }

        if (Panel_Pesan.GetPartsInChildren<TextLabel>().FirstOrDefault() is { } label)
        {
            label.Text = NotSavedMessage;
        }

        _message?.Stop();
        _message = StartSequence(MessageFor(Panel_Pesan));
    }

    private static IEnumerator<Wait> MessageFor(SceneObject panel)
    {
        panel.Transform.LocalScale = Vector3.One;
        try
        {
            yield return Wait.Seconds(MessageSeconds);
        }
        finally
        {
            panel.Transform.LocalScale = Vector3.Zero;
        }
    }

    private static string WithSeparator(string folder) =>
        folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;

    private static bool IsPortrait(ScreenOrientation o) => o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    private static bool IsLandscape(ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    private static void SetCanvas(SceneObject? holder, bool enabled)
    {
        if (holder?.GetPart<Canvas>() is { } canvas)
        {
            canvas.Enabled = enabled;
        }
    }

    private static void Show(SceneObject? panel)
    {
        if (panel != null)
        {
            panel.Transform.LocalScale = Vector3.One;
            panel.SetActive(true);
        }
    }

    private static void Hide(SceneObject? panel)
    {
        if (panel != null)
        {
            panel.Transform.LocalScale = Vector3.Zero;
            panel.SetActive(false);
        }
    }

    private static void SetPicture(SceneObject? holder, Image? picture, bool enabled)
    {
        if (holder?.GetPart<RawImage>() is { } image)
        {
            if (picture != null)
            {
                image.Image = picture;
            }

            image.Enabled = enabled;
        }
    }

    private static void ClearPicture(SceneObject? holder)
    {
        if (holder?.GetPart<RawImage>() is { } image)
        {
            image.Image = null;
        }
    }
}
