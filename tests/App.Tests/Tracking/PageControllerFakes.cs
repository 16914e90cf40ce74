using TofiAR.App.Tracking;
using TofiAR.Platform;

// Stand-ins named as the four controller kinds the dispatcher knows; it finds them by kind name.
namespace TofiAR.App.Tests.Tracking.Fakes;

public abstract class RecordingController : Script, IPageController
{
    public List<string> Calls = [];

    /// <summary>Whether "Hud_Scan" was already set when the controller was called.</summary>
    public Func<string>? Probe;

    private string Kind => GetType().Name;

    public void ImageTarget_FOUND(TrackerEvent trackerEvent) => Calls.Add($"{Kind}.ImageTarget_FOUND({trackerEvent.CurrentTarget?.Name}){Probe?.Invoke()}");

    public void OnTrackingFound() => Calls.Add($"{Kind}.OnTrackingFound");

    public void OnTrackingLost() => Calls.Add($"{Kind}.OnTrackingLost{Probe?.Invoke()}");
}

public sealed class ImageTracking_Berdoa_Cover : RecordingController;

public sealed class ImageTracking_Berdoa : RecordingController;

public sealed class ImageTracking_Hijaiyah_Cover : RecordingController;

public sealed class ImageTracking_Hijaiyah : RecordingController;
