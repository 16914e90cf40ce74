using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// The overlay button "Start" that starts the tracker's markerless mode: what the scene's instant
/// target carries stands in the middle of whatever the camera sees and stays on that surface. A view
/// the tracker cannot follow shows the scene's hint "Text_Markerless" for a while instead.
/// </summary>
public class MarkerlessHelp : Script
{
    public const string HintObject = "Text_Markerless";

    public const double HintSeconds = 6;

    public const string TooPlainHint = "Permukaannya terlalu polos untuk kamera. Arahkan ke meja bercorak, taplak, atau buku, lalu tekan Start lagi.";

    public const string NoPictureHint = "Kameranya belum memberi gambar. Tunggu sebentar, lalu tekan Start lagi.";

    private double _hintUntil = double.NegativeInfinity;
    private SceneObject? _hint;

    protected override void Start()
    {
        // Found while it shows: once hidden it is no longer found by name.
        _hint = Engine.Find(HintObject);
        _hint?.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.Time >= _hintUntil && _hint is { ActiveSelf: true })
        {
            _hint.SetActive(false);
        }
    }

    protected override void OnGui()
    {
        // While a picture is taken the scene's buttons step aside; this one does too.
        if (Engine.Find("Canvas_UI")?.GetPart<Canvas>() is { Enabled: false })
        {
            return;
        }

        var gui = Engine.Service<Gui>();
        var u = 0.1f * Engine.Screen.Height;
        gui.ButtonStyle.FontSize = 36;
        if (gui.Button(new GuiRect(Engine.Screen.Width - (3 * u), 20, 3 * u, u), "Start"))
        {
            StartMarkerless();
        }
    }

    public void StartMarkerless()
    {
        var picture = Engine.Tracker.StartMarkerless();
        if (picture.File != null)
        {
            Log.Info($"Markerless: started on the middle of the view ({picture.Features} features)");
            _hintUntil = double.NegativeInfinity;
            _hint?.SetActive(false);
            return;
        }

        Log.Info($"Markerless: not started, {picture.Problem} ({picture.Features} features)");
        if (_hint != null)
        {
            _hint.SetActive(true);
            foreach (var label in _hint.GetPartsInChildren<TextLabel>())
            {
                label.Text = picture.Problem == InstantPicture.TooLittleTexture ? TooPlainHint : NoPictureHint;
            }

            _hintUntil = Time.Time + HintSeconds;
        }
    }
}
