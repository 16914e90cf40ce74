using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// The image-target component of a lesson page: turns the page's found and lost events into calls
/// on the lesson controllers of the same object and switches the scene's one scanning hint.
/// </summary>
public class ImageTargetBehaviour : ImageTargetBase
{
    /// <summary>The controller kinds asked for, always in this order.</summary>
    public static readonly IReadOnlyList<string> ControllerOrder =
    [
        "ImageTracking_Berdoa_Cover",
        "ImageTracking_Berdoa",
        "ImageTracking_Hijaiyah_Cover",
        "ImageTracking_Hijaiyah",
    ];

    public const string HudObject = "Image_Hud_Scan";

    /// <summary>True while the scanning hint is to be shown.</summary>
    public const string HudParameter = "Hud_Scan";

    public AnimationController? Image_Hud;

    private IDisposable? _foundListener;
    private IDisposable? _lostListener;

    protected override void Awake()
    {
        _foundListener = RegisterListener(TrackerEventKind.Found, OnTargetFound);
        _lostListener = RegisterListener(TrackerEventKind.Lost, OnTargetLost);
        Image_Hud = Engine.Find(HudObject)?.GetPart<AnimationController>();
    }

    protected override void OnDestroy()
    {
        _foundListener?.Dispose();
        _lostListener?.Dispose();
    }

    private void OnTargetFound(TrackerEvent trackerEvent)
    {
        Image_Hud?.SetBool(HudParameter, false);
        foreach (var controller in Controllers())
        {
            // Found before shown: the page sequence starts while the models are still hidden.
            controller.ImageTarget_FOUND(trackerEvent);
            controller.OnTrackingFound();
        }
    }

    private void OnTargetLost(TrackerEvent trackerEvent)
    {
        Image_Hud?.SetBool(HudParameter, true);
        foreach (var controller in Controllers())
        {
            controller.OnTrackingLost();
        }
    }

    /// <summary>The first controller of each kind on this object, in <see cref="ControllerOrder"/>.</summary>
    private List<IPageController> Controllers()
    {
        var found = new List<IPageController>();
        foreach (var kind in ControllerOrder)
        {
            foreach (var part in Object.Parts)
            {
                if (part is IPageController controller && part.GetType().Name == kind)
                {
                    found.Add(controller);
                    break;
                }
            }
        }

        return found;
    }
}
