using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>
/// The prayer cover on a page whose found and lost events the scene wires to <see cref="_TrackFound"/>
/// and <see cref="OnTrackingLost"/>: loading effects, then Tofira rises 1.5 s after the find.
/// </summary>
public class ScanMarker_BerdoaAR_Cover : Script, IScanMarker
{
    /// <summary>The page name that plays the cover poses (lower case, unlike the dispatcher's).</summary>
    public const string CoverPage = ScanMarkerCover.CoverPage;

    /// <summary>Tofira alone: renderers, colliders, audio, controllers; hiding does not rebind.</summary>
    public static ModelVisibility Tofira => ScanMarkerCover.CharacterParts;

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
        // Nothing to undo: the model, effects and sounds belong to the scene.
    }

    public virtual void OnTrackingFound() => Tofira.Show(LessonSteps.Child(Model_3D, 0));

    /// <summary>Hint back and Tofira hidden at once; nothing pending is stopped.</summary>
    public virtual void OnTrackingLost()
    {
        ScanMarkerSteps.SetHint(Image_Hud_Scan, shown: true);
        Tofira.Hide(LessonSteps.Child(Model_3D, 0));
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

    public void _TrackFound()
    {
        ScanMarkerSteps.BeginFound(this, Image_Hud_Scan);
        _showModel = true;
    }

    /// <summary>The delayed rise, always with the rise sound.</summary>
    public void TrackFound()
        => ScanMarkerSteps.RiseIfArmed(ref _showModel, OnTrackingFound, Anim_Model3D, Rise_SFX, () => StartSequence(PLAY_ANIMASI()));

    /// <summary>The cover sequence: a frame after the rise, the cover poses when the page is "cover".</summary>
    public IEnumerator<Wait> PLAY_ANIMASI() =>
        ScanMarkerCover.Sequence(LessonSteps.Child(Model_3D, 0), () => Value_NamaTarget_Aktif, PrayerCover.CoverParameter, PrayerCover.StretchParameter);

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.ScanMarker);
}
