using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// The scan loading feedback on its own object, for scene events to bind to (<see cref="PLAY_SCAN_VFX"/>,
/// <see cref="STOP_SCAN_VFX"/>). Whatever the scene sets in the fields is replaced before the first frame.
/// </summary>
public class Loading_VFX : Script, ILoadingEffectHolder
{
    public ParticleEffect? Loading_VFX_01;
    public ParticleEffect? Loading_VFX_02;
    public AudioSource? Loading_SFX;

    ParticleEffect? ILoadingEffectHolder.Loading_VFX_01 { get => Loading_VFX_01; set => Loading_VFX_01 = value; }

    ParticleEffect? ILoadingEffectHolder.Loading_VFX_02 { get => Loading_VFX_02; set => Loading_VFX_02 = value; }

    AudioSource? ILoadingEffectHolder.Loading_SFX => Loading_SFX;

    protected override void Start()
    {
        ScanLoadingEffect.FindAll(this);
        Loading_SFX = ScanLoadingEffect.FindSound(Engine);
    }

    public void PLAY_SCAN_VFX() => StartSequence(PlayLoadingVFX());

    public void STOP_SCAN_VFX() => StartSequence(StopLoadingVFX());

    public IEnumerator<Wait> PlayLoadingVFX() => ScanLoadingEffect.Play(this, ScanLoadingEffect.AtOnce);

    public IEnumerator<Wait> StopLoadingVFX() => ScanLoadingEffect.Stop(this, ScanLoadingEffect.AtOnce);

    public IEnumerator<Wait> Get_ParticleSystem_01() => ScanLoadingEffect.FindDots(this, ScanLoadingEffect.AtOnce);

    public IEnumerator<Wait> Get_ParticleSystem_02() => ScanLoadingEffect.FindTwinkle(this, ScanLoadingEffect.AtOnce);
}
