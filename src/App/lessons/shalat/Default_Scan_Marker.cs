using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Shalat;

/// <summary>
/// One shalat page's controller, with the page's found and lost events wired to it in the scene:
/// the one praying model "Model3D_Shalat" rises and shows the page's movement with its sound.
/// </summary>
public class Default_Scan_Marker : Script, ILoadingEffectHolder
{
    public const string PrayingModel = "Model3D_Shalat";
    public const string Hint = "img_Hud_Scan";

    private static readonly ModelVisibility PrayingParts = ModelVisibility.WholeCharacter;

    public int hasPlayed;
    public string Value_NamaTarget_Aktif = "Unknown";
    /// <summary>Loading_VFX_01, Loading_VFX_02 and Loading_SFX: the loading effect's dots, twinkle and sound.</summary>
    public LoadingEffectParts Loading { get; } = new();
    public AudioSource? Rise_SFX;
    public SceneObject? img_Hud_Scan;
    public SceneObject? Model_3D;
    public AnimationController? Anim_Model3D;
    public bool _showModel;

    private Transform? Praying => LessonSteps.Child(Model_3D, 0);

    protected override void Start()
    {
        FirstAppRun();
        Loading.FindAll(Engine);
        Rise_SFX = LessonSteps.PartOf<AudioSource>(Engine, LessonSteps.RiseSound);
        Model_3D = Engine.Find(PrayingModel);
        Anim_Model3D = Model_3D?.GetPart<AnimationController>();
        img_Hud_Scan = Engine.Find(Hint);
        img_Hud_Scan?.SetActive(true);
    }

    public void FirstAppRun()
    {
        hasPlayed = Engine.Settings.GetInt(LessonSteps.HasPlayedKey);
        Engine.Log.Info(hasPlayed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The page was found: shows its movement, once per scene visit. Seen again, the movement and
    /// its sound do not repeat, but the praying model stands on the page again in its last pose and
    /// the scanning hint stays away from a page that is tracked.
    /// </summary>
    public void TrackFound()
    {
        if (!_showModel)
        {
            PrayingParts.Reveal(Praying);
            return;
        }

        LessonSteps.MarkPlayed(Engine);
        FirstAppRun();
        OnTrackingFound();
        LessonSteps.Rise(Anim_Model3D);
        Rise_SFX?.Play();
        StartSequence(PLAY_ANIMASI());
        _showModel = false;
    }

    public void OnTrackingFound() => PrayingParts.Show(Praying);

    /// <summary>The model hides and the page sound stops; a running movement goes on, unseen.</summary>
    public void OnTrackingLost()
    {
        _showModel = false;
        GetPart<AudioSource>()?.Stop();
        PrayingParts.Hide(Praying);
    }

    /// <summary>The movement sequence: a frame after the rise, the praying model's default pose, then the page's steps.</summary>
    public IEnumerator<Wait> PLAY_ANIMASI()
    {
        yield return Wait.NextFrame;
        var praying = Praying?.Object.GetPart<AnimationController>();
        praying?.Rebind();
        if (!ShalatMovements.Pages.TryGetValue(Value_NamaTarget_Aktif, out var steps))
        {
            yield break;
        }

        foreach (var step in steps)
        {
            switch (step.Action)
            {
                case MovementAction.Wait:
                    yield return Wait.Seconds(step.Seconds);
                    break;
                case MovementAction.Sound:
                    GetPart<AudioSource>()?.Play();
                    break;
                case MovementAction.Set:
                    praying?.SetBool(step.Parameter, true);
                    break;
                case MovementAction.Freeze:
                    if (praying != null)
                    {
                        praying.Enabled = false;
                    }

                    break;
                case MovementAction.Unfreeze:
                    if (praying != null)
                    {
                        praying.Enabled = true;
                    }

                    break;
            }
        }
    }

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.ScanMarker);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.ScanMarker);
}
