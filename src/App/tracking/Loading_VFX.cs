using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// The scan loading feedback on its own object, for scene events to bind to (<see cref="PLAY_SCAN_VFX"/>,
/// <see cref="STOP_SCAN_VFX"/>). Whatever the scene sets in the fields is replaced before the first frame.
/// </summary>
public class Loading_VFX : Script, ILoadingEffectHolder
{

    /// <summary>Loading_VFX_01, Loading_VFX_02 and Loading_SFX: the loading effect's dots, twinkle and sound.</summary>
    public LoadingEffectParts Loading { get; } = new();

    protected override void Start()
    {
        Loading.FindAll(Engine);
    }

    public void PLAY_SCAN_VFX() => StartSequence(PlayLoadingVFX());

    public void STOP_SCAN_VFX() => StartSequence(StopLoadingVFX());

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.AtOnce);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.AtOnce);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.AtOnce);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.AtOnce);
}
