using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>
/// The prayer-page controller on each quiz page's target object, called by its dispatcher: the
/// characters rise out of the page and cheer when it belongs to the prayer text shown.
/// </summary>
public class ImageTracking_Berdoa : Script, IPageController, IPrayerQuizController
{
    public SceneObject? Model_3D;
    public string? ImageTarget_Name;
    public AnimationController? Anim_Model3D;
    public SceneObject? Panel_Pertanyaan;
    public SceneObject? TEXT_Parent;
    public AudioSource? Rise_SFX;

    /// <summary>Text_Doa, the four animation tables, vo_benar and vo_salah, as the twin holds them too.</summary>
    public PrayerQuizState Quiz { get; } = new();

    protected override void Start()
    {
        FirstAppRun();
        Model_3D = Engine.Find(LessonSteps.ModelRoot);
        OnTrackingLost();
    }

    public void FirstAppRun()
    {
        LessonSteps.MarkPlayed(Engine);
        Panel_Pertanyaan = Engine.Find("Panel_Pertanyaan");
        Model_3D = Engine.Find(LessonSteps.ModelRoot);
        Anim_Model3D = Model_3D?.GetPart<AnimationController>();
        TEXT_Parent = Engine.Find(PrayerQuiz.TextParent);
        Rise_SFX = LessonSteps.PartOf<AudioSource>(Engine, LessonSteps.RiseSound);
        GET_Anim_Berhasil_Salah();
        GET_VO_Benar_Salah();
    }

    public void GET_Anim_Berhasil_Salah() => Quiz.FillAnimations();

    public void GET_VO_Benar_Salah() => Quiz.FindVoices(Engine);

    public void ImageTarget_FOUND(TrackerEvent trackerEvent)
    {
        // Stored before the sequence starts, because PLAY_ANIMASI and the check read this field,
        // not the event.
        ImageTarget_Name = trackerEvent.CurrentTarget?.Name;
        StartSequence(PLAY_ANIMASI(trackerEvent));
    }

    public void OnTrackingFound() => PrayerQuiz.ShowCharacters(Model_3D);

    public void OnTrackingLost()
    {
        // Sequences end first, so no pending rise, check or button acts on a page that is gone.
        StopAllSequences();
        GetPart<AudioSource>()?.Stop();
        PrayerQuiz.HideButtons(Engine);
        PrayerQuiz.HideCharacters(Model_3D);
    }

    public void Validasi_Ketika_Game_Selesai() => PrayerQuiz.Decide(this, Quiz);

    /// <summary>The page sequence: the rise a tenth of a second after the find, then the check on a quiz page.</summary>
    public IEnumerator<Wait> PLAY_ANIMASI(TrackerEvent trackerEvent)
    {
        yield return Wait.Seconds(0.1);
        LessonSteps.Rise(Model_3D?.GetPart<AnimationController>());
        Rise_SFX?.Play();
        PrayerQuiz.RebindCharacters(Model_3D);
        Quiz.Text_Doa = PrayerQuiz.ShownText(TEXT_Parent);
        if (PrayerPages.IsQuizPage(ImageTarget_Name))
        {
            StartSequence(CEK_DOA());
        }
    }

    public IEnumerator<Wait> CEK_DOA() => PrayerQuiz.Check(this, Quiz, Model_3D, () => ImageTarget_Name);

    public IEnumerator<Wait> Button_Lanjut() => PrayerQuiz.BringInNext(Engine);

    public IEnumerator<Wait> Button_Selesai() => PrayerQuiz.BringInFinish(Engine);
}
