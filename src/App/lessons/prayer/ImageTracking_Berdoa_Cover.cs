using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>
/// The prayer section's cover controller on the "Cover" target object, called by its dispatcher:
/// Tofira rises with the rise sound, plays her cover animation and stretches twenty seconds later.
/// </summary>
public class ImageTracking_Berdoa_Cover : Script, IPageController
{
    public const string CoverPage = DispatcherCover.CoverPage;

    /// <summary>Tofira alone: audio, controllers, renderers, colliders, canvases; hiding does not rebind.</summary>
    public static ModelVisibility Tofira => DispatcherCover.CharacterParts;

    public SceneObject? Model_3D;
    public Transform? Model_3D_Transform_Child;
    public string? ImageTarget_Name;

    protected override void Start()
    {
        Model_3D = LessonSteps.ModelRootOf(this);
        Model_3D_Transform_Child = LessonSteps.Child(Model_3D, 0);
        OnTrackingLost();
    }

    public void ImageTarget_FOUND(TrackerEvent trackerEvent)
    {
        ImageTarget_Name = trackerEvent.CurrentTarget?.Name;
        StartSequence(PLAY_ANIMASI(trackerEvent));
    }

    public void OnTrackingFound() => Tofira.Show(Model_3D_Transform_Child);

    public void OnTrackingLost()
    {
        StopAllSequences();
        GetPart<AudioSource>()?.Stop();
        Tofira.Hide(Model_3D_Transform_Child);
    }

    /// <summary>The cover sequence: the rise a tenth of a second after the find; on the cover itself, sound and poses.</summary>
    public IEnumerator<Wait> PLAY_ANIMASI(TrackerEvent trackerEvent) =>
        DispatcherCover.Sequence(Engine, Model_3D, Model_3D_Transform_Child, () => ImageTarget_Name, PrayerCover.CoverParameter, PrayerCover.StretchParameter);
}
