using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Letters;

/// <summary>
/// The hijaiyah cover on a page whose found and lost events the scene wires to
/// <see cref="_TrackFound"/> and <see cref="OnTrackingLost"/>: Tofi rises 1.5 s after the find,
/// with no loading effect, and on "cover" plays his cover animation, then stretches.
/// </summary>
public class ScanMarker_HijaiahAR_Cover : Script, IScanMarker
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
    public SceneObject? Model_3D;
    public AnimationController? Anim_Model3D;
    public bool _showModel;
    public string Marker_Doa = "";

    protected override void Start() => FirstAppRun();

    protected override void OnDestroy()
    {
        // Nothing to undo: the models, effects and sounds belong to the scene.
    }

    public virtual void OnTrackingFound() => ScanMarkerCover.CharacterParts.Show(LessonSteps.Child(Model_3D, 0));

    /// <summary>Hint back and the model hidden; nothing else stops.</summary>
    public virtual void OnTrackingLost()
    {
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: true);
        ScanMarkerCover.CharacterParts.Hide(LessonSteps.Child(Model_3D, 0));
    }

    public void FirstAppRun()
    {
        LessonSteps.MarkPlayed(Engine);
        hasPlayed = ScanMarkerSteps.ReadBackHasPlayed(Engine);
        Model_3D = LessonSteps.ModelRootOf(this);
        Anim_Model3D = Model_3D?.GetPart<AnimationController>();
        Image_Hud_Scan = ScanMarkerSteps.FindHint(Engine);
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: true);
        Loading.FindAll(Engine);
        Rise_SFX = LessonSteps.PartOf<AudioSource>(Engine, LessonSteps.RiseSound);
    }

    /// <summary>The page was found: hint hidden and the rise scheduled; the cover starts no loading effect.</summary>
    public void _TrackFound()
    {
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: false);
        DelayedCall(ScanMarkerSteps.RiseOperation, ScanMarkerSteps.RiseDelaySeconds);
        _showModel = true;
    }

    public void TrackFound()
        => ScanMarkerSteps.RiseIfArmed(ref _showModel, OnTrackingFound, Anim_Model3D, Rise_SFX, () => StartSequence(PLAY_ANIMASI()));

    public IEnumerator<Wait> PLAY_ANIMASI() =>
        ScanMarkerCover.Sequence(LessonSteps.Child(Model_3D, 0), () => Value_NamaTarget_Aktif, ImageTracking_Hijaiyah_Cover.CoverParameter, ImageTracking_Hijaiyah_Cover.StretchParameter);

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.ScanMarker);
}
