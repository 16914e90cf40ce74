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
    public ParticleEffect? Loading_VFX_01;
    public ParticleEffect? Loading_VFX_02;
    public AudioSource? Loading_SFX;
    public AudioSource? Rise_SFX;
    public SceneObject? Image_Hud_Scan;
    public SceneObject? Model_3D;
    public AnimationController? Anim_Model3D;
    public bool _showModel;
    public SceneObject? Panel_Pertanyaan;
    public SceneObject? TEXT_Parent;
    public string Text_Doa = "";
    public string[] anim_berhasil_tofi = ["", "", "", ""];
    public string[] anim_salah_tofi = ["", "", ""];
    public string[] anim_berhasil_tofira = ["", "", ""];
    public string[] anim_salah_tofira = ["", "", ""];
    public AudioSource?[] vo_benar = new AudioSource?[2];
    public AudioSource?[] vo_salah = new AudioSource?[2];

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
        ScanLoadingEffect.FindAll(this);
        Rise_SFX = LessonSteps.PartOf<AudioSource>(Engine, LessonSteps.RiseSound);
        Loading_SFX = ScanLoadingEffect.FindSound(Engine);
        GET_Anim_Berhasil_Salah();
        GET_VO_Benar_Salah();
    }

    public void GET_Anim_Berhasil_Salah()
    {
        anim_berhasil_tofi = [.. PrayerQuiz.SuccessTofi];
        anim_berhasil_tofira = [.. PrayerQuiz.SuccessTofira];
        anim_salah_tofi = [.. PrayerQuiz.FailureTofi];
        anim_salah_tofira = [.. PrayerQuiz.FailureTofira];
    }

    public void GET_VO_Benar_Salah()
    {
        vo_benar = PrayerQuiz.FindVoices(Engine, PrayerQuiz.CorrectVoices);
        vo_salah = PrayerQuiz.FindVoices(Engine, PrayerQuiz.WrongVoices);
    }

    /// <summary>The page was found; dropped entirely while the question panel is open.</summary>
    public void _TrackFound()
    {
        if (Panel_Pertanyaan?.GetPart<toogle_PanelPertanyaan>() is { Status_Panel_Pertanyaan: true })
        {
            return;
        }

        ScanMarkerSteps.BeginFound(this);
        _showModel = true;
    }

    /// <summary>The delayed rise; of several finds in a row only the first rise runs.</summary>
    public void TrackFound()
        => ScanMarkerSteps.RiseIfArmed(ref _showModel, OnTrackingFound, Anim_Model3D, Rise_SFX, PLAY_ANIMASI);

    public void PLAY_ANIMASI()
    {
        PrayerQuiz.RebindCharacters(Model_3D);
        Text_Doa = PrayerQuiz.ShownText(TEXT_Parent);
        if (PrayerPages.IsQuizPage(Value_NamaTarget_Aktif))
        {
            StartSequence(CEK_DOA());
        }
    }

    public void Validasi_Ketika_Game_Selesai() => PrayerQuiz.Decide(this);

    public IEnumerator<Wait> CEK_DOA() => PrayerQuiz.Check(this);

    public IEnumerator<Wait> Button_Lanjut() => PrayerQuiz.BringInNext(Engine);

    public IEnumerator<Wait> Button_Selesai() => PrayerQuiz.BringInFinish(Engine);

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.ScanMarker);

    ParticleEffect? ILoadingEffectHolder.Loading_VFX_01 { get => Loading_VFX_01; set => Loading_VFX_01 = value; }

    ParticleEffect? ILoadingEffectHolder.Loading_VFX_02 { get => Loading_VFX_02; set => Loading_VFX_02 = value; }

    AudioSource? ILoadingEffectHolder.Loading_SFX => Loading_SFX;

    SceneObject? IScanMarker.Image_Hud_Scan => Image_Hud_Scan;

    SceneObject? IPrayerQuizController.Model_3D => Model_3D;

    string? IPrayerQuizController.PageName => Value_NamaTarget_Aktif;

    string IPrayerQuizController.Text_Doa => Text_Doa;

    string[] IPrayerQuizController.anim_berhasil_tofi => anim_berhasil_tofi;

    string[] IPrayerQuizController.anim_salah_tofi => anim_salah_tofi;

    string[] IPrayerQuizController.anim_berhasil_tofira => anim_berhasil_tofira;

    string[] IPrayerQuizController.anim_salah_tofira => anim_salah_tofira;

    AudioSource?[] IPrayerQuizController.vo_benar => vo_benar;

    AudioSource?[] IPrayerQuizController.vo_salah => vo_salah;
}
