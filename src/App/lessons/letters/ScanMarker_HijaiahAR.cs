using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Letters;

/// <summary>
/// A hijaiyah letter or game page whose found and lost events the scene wires to
/// <see cref="_TrackFound"/> and <see cref="OnTrackingLost"/>: loading effects first, the
/// characters rise 1.5 s after the find and play the page's animations.
/// </summary>
public class ScanMarker_HijaiahAR : Script, IScanMarker
{
    public enum TrackingStatusFilter
    {
        Tracked = 0,
        Tracked_ExtendedTracked = 1,
        Tracked_ExtendedTracked_Limited = 2,
    }

    public TrackingStatusFilter StatusFilter = TrackingStatusFilter.Tracked_ExtendedTracked_Limited;
    public SceneEvent OnTargetFound { get; } = new();
    public SceneEvent OnTargetLost { get; } = new();
    protected bool m_CallbackReceivedOnce;
    public int hasPlayed;
    public string Value_NamaTarget_Aktif = "Unknown";
    public bool marker_found;
    /// <summary>Loading_VFX_01, Loading_VFX_02 and Loading_SFX: the loading effect's dots, twinkle and sound.</summary>
    public LoadingEffectParts Loading { get; } = new();
    public AudioSource? Rise_SFX;
    public SceneObject? Image_Hud_Scan;
    public AnimationController? Anim_Model3D;
    public bool _showModel;
    public AnimationController? Panel_Pilih_Karakter;

    protected override void Start() => FirstAppRun();

    protected override void OnDestroy()
    {
        // Nothing to undo: the models, effects and sounds belong to the scene.
    }

    public virtual void OnTrackingFound() => LetterSteps.Show(Object);

    /// <summary>Hint back, panel out, models hidden; the pending rise and running sequences go on.</summary>
    public virtual void OnTrackingLost()
    {
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: true);
        Panel_Pilih_Karakter?.SetBool(LetterPages.CharacterPanelShown, false);
        LetterSteps.Hide(Object);
    }

    public void FirstAppRun()
    {
        LessonSteps.MarkPlayed(Engine);
        hasPlayed = ScanMarkerSteps.ReadBackHasPlayed(Engine);
        Anim_Model3D = LessonSteps.ControllerOf(Object, 0);
        Image_Hud_Scan = ScanMarkerSteps.FindHint(Engine);
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: true);
        Loading.FindAll(Engine);
        Rise_SFX = LessonSteps.PartOf<AudioSource>(Engine, LessonSteps.RiseSound);
        Panel_Pilih_Karakter = LessonSteps.PartOf<AnimationController>(Engine, LetterPages.CharacterPanel);
    }

    /// <summary>The page was found: loading effects, hint hidden, the rise scheduled.</summary>
    public void _TrackFound()
    {
        ScanMarkerSteps.BeginFound(this, Image_Hud_Scan);
        _showModel = true;
    }

    /// <summary>The delayed rise; of several finds in a row only the first rise runs.</summary>
    public void TrackFound()
        => ScanMarkerSteps.RiseIfArmed(ref _showModel, OnTrackingFound, Anim_Model3D, Rise_SFX, () => StartSequence(PLAY_ANIMASI()));

    /// <summary>The letter sequence: a frame after the rise, the characters' rebinds and the page's decision.</summary>
    public IEnumerator<Wait> PLAY_ANIMASI()
    {
        yield return Wait.NextFrame;
        var modelRoot = LetterSteps.ModelRoot(Object);
        LetterSteps.RebindCharacters(modelRoot);
        yield return Wait.For(LetterSteps.PageAnimation(Engine, Value_NamaTarget_Aktif, modelRoot, Panel_Pilih_Karakter));
    }

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.ScanMarker);
}
