using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Letters;

/// <summary>
/// The hijaiyah letter and game pages' controller on each page's target object, called by its
/// dispatcher: the page's two characters rise at once and play the page's animations.
/// </summary>
public class ImageTracking_Hijaiyah : Script, IPageController
{
    public string? ImageTarget_Name;
    public AnimationController? Panel_Pilih_Karakter;
    public AudioSource? Rise_SFX;

    protected override void Start() => FirstAppRun();

    public void FirstAppRun()
    {
        LessonSteps.MarkPlayed(Engine);
        Rise_SFX = LessonSteps.PartOf<AudioSource>(Engine, LessonSteps.RiseSound);
        Panel_Pilih_Karakter = LessonSteps.PartOf<AnimationController>(Engine, LetterPages.CharacterPanel);
    }

    public void ImageTarget_FOUND(TrackerEvent trackerEvent)
    {
        ImageTarget_Name = trackerEvent.CurrentTarget?.Name;
        StartSequence(PLAY_ANIMASI(trackerEvent));
    }

    public void OnTrackingFound() => LetterSteps.Show(Object);

    /// <summary>The panel goes out and the models hide; the page sequence and sounds go on.</summary>
    public void OnTrackingLost()
    {
        Panel_Pilih_Karakter?.SetBool(LetterPages.CharacterPanelShown, false);
        LetterSteps.Hide(Object);
    }

    /// <summary>The letter sequence: the small rise 0.05 s after the find, then the page's decision.</summary>
    public IEnumerator<Wait> PLAY_ANIMASI(TrackerEvent trackerEvent)
    {
        yield return Wait.Seconds(0.05);
        var modelRoot = LetterSteps.ModelRoot(Object);
        var rootController = modelRoot?.GetPart<AnimationController>();
        rootController?.Rebind();
        rootController?.Play(LetterPages.SmallRiseState);
        Rise_SFX?.Play();
        LetterSteps.RebindCharacters(modelRoot);
        yield return Wait.For(LetterSteps.PageAnimation(Engine, ImageTarget_Name, modelRoot, Panel_Pilih_Karakter));
    }
}
