using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>
/// The prayer quiz on a page whose found and lost events the scene wires to <see cref="_TrackFound"/>
/// and <see cref="OnTrackingLost"/>: loading effects first, the characters rise 1.5 s after the find.
/// </summary>
public class ScanMarker_BerdoaAR : Script, IScanMarker, IPrayerQuizController
{
    public int hasPlayed;
    public string Value_NamaTarget_Aktif = "Unknown";
    public bool marker_found;
    /// <summary>Loading_VFX_01, Loading_VFX_02 and Loading_SFX: the loading effect's dots, twinkle and sound.</summary>
    public LoadingEffectParts Loading { get; } = new();
    public AudioSource? Rise_SFX;
    public SceneObject? Image_Hud_Scan;
    public SceneObject? Model_3D;
    public AnimationController? Anim_Model3D;
    public bool _showModel;
    public SceneObject? Panel_Pertanyaan;
    public SceneObject? TEXT_Parent;

    /// <summary>Text_Doa, the four animation tables, vo_benar and vo_salah, as the twin holds them too.</summary>
    public PrayerQuizState Quiz { get; } = new();

    protected override void Start() => FirstAppRun();

    protected override void OnDestroy()
    {
        // Nothing to undo: the models, effects and sounds belong to the scene.
    }

    public virtual void OnTrackingFound() => PrayerQuiz.ShowCharacters(Model_3D);

    /// <summary>Hint back and models hidden at once; the pending rise and running sequences go on.</summary>
    public virtual void OnTrackingLost()
    {
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: true);
        PrayerQuiz.HideButtons(Engine);
        PrayerQuiz.HideCharacters(Model_3D);
    }

    public void FirstAppRun()
    {
        LessonSteps.MarkPlayed(Engine);
        Panel_Pertanyaan = Engine.Find("Panel_Pertanyaan");
        hasPlayed = ScanMarkerSteps.ReadBackHasPlayed(Engine);
        Model_3D = Engine.Find(LessonSteps.ModelRoot);
        Anim_Model3D = Model_3D?.GetPart<AnimationController>();
        TEXT_Parent = Engine.Find(PrayerQuiz.TextParent);
        Image_Hud_Scan = ScanMarkerSteps.FindHint(Engine);
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: true);
        Loading.FindAll(Engine);
        Rise_SFX = LessonSteps.PartOf<AudioSource>(Engine, LessonSteps.RiseSound);
        GET_Anim_Berhasil_Salah();
        GET_VO_Benar_Salah();
    }

    public void GET_Anim_Berhasil_Salah() => Quiz.FillAnimations();

    public void GET_VO_Benar_Salah() => Quiz.FindVoices(Engine);

    /// <summary>The page was found; dropped entirely while the question panel is open.</summary>
    public void _TrackFound()
    {
        if (Panel_Pertanyaan?.GetPart<toogle_PanelPertanyaan>() is { Status_Panel_Pertanyaan: true })
        {
            return;
        }

        ScanMarkerSteps.BeginFound(this, Image_Hud_Scan);
        _showModel = true;
    }

    /// <summary>The delayed rise; of several finds in a row only the first rise runs.</summary>
    public void TrackFound()
        => ScanMarkerSteps.RiseIfArmed(ref _showModel, OnTrackingFound, Anim_Model3D, Rise_SFX, PLAY_ANIMASI);

    public void PLAY_ANIMASI()
    {
        PrayerQuiz.RebindCharacters(Model_3D);
        Quiz.Text_Doa = PrayerQuiz.ShownText(TEXT_Parent);
        if (PrayerPages.IsQuizPage(Value_NamaTarget_Aktif))
        {
            StartSequence(CEK_DOA());
        }
    }

    public void Validasi_Ketika_Game_Selesai() => PrayerQuiz.Decide(this, Quiz);

    public IEnumerator<Wait> CEK_DOA() => PrayerQuiz.Check(this, Quiz, Model_3D, () => Value_NamaTarget_Aktif);

    public IEnumerator<Wait> Button_Lanjut() => PrayerQuiz.BringInNext(Engine);

    public IEnumerator<Wait> Button_Selesai() => PrayerQuiz.BringInFinish(Engine);

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.ScanMarker);
}
