using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// On the footer's label of an AR scene: the words follow the tracker, a scanning hint while no
/// page is in view and a short instruction while one is, so the footer never asks for a page
/// that the child already holds up.
/// </summary>
public class TrackingHint : Script
{
    /// <summary>While searching: where to point the camera.</summary>
    public string Teks_Mencari = "";

    /// <summary>While a page is tracked and its characters stand on it.</summary>
    public string Teks_Terlacak = "";

    private TextLabel? _label;

    protected override void Start()
    {
        _label = GetPart<TextLabel>();
        Update();
    }

    protected override void Update()
    {
        if (_label == null)
        {
            return;
        }

        var text = AnyPageTracked() ? Teks_Terlacak : Teks_Mencari;
        if (_label.Text != text)
        {
            _label.Text = text;
        }
    }

    private bool AnyPageTracked()
    {
        foreach (var target in Engine.Tracker.Targets)
        {
            if (target.IsTracked && !target.Object.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
