using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Letters;

/// <summary>
/// The hijaiyah cover's controller on the "Cover" target object, called by its dispatcher: Tofi
/// rises with the rise sound, plays his cover animation and stretches twenty seconds later.
/// </summary>
public class ImageTracking_Hijaiyah_Cover : Script, IPageController
{
    public const string CoverParameter = "anim_tofi_cover";
    public const string StretchParameter = "anim_tofi_stretch";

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

    public void OnTrackingFound() => DispatcherCover.CharacterParts.Show(Model_3D_Transform_Child);

    /// <summary>Ends the cover sequence, silences the cover's own sound and hides the model.</summary>
    public void OnTrackingLost()
    {
        StopAllSequences();
        GetPart<AudioSource>()?.Stop();
        DispatcherCover.CharacterParts.Hide(Model_3D_Transform_Child);
    }

    public IEnumerator<Wait> PLAY_ANIMASI(TrackerEvent trackerEvent) =>
        DispatcherCover.Sequence(Engine, Model_3D, Model_3D_Transform_Child, () => ImageTarget_Name, CoverParameter, StretchParameter);
}
