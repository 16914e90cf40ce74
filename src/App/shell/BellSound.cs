using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>A sound whose pitch follows a value the scene drives.</summary>
public class BellSound : Script
{
    public float startingPitch = 2.0f;
    public AudioSource? audioSource;
    public float _PitchValue;

    protected override void Start()
    {
        audioSource = GetPart<AudioSource>();
        audioSource!.Pitch = startingPitch;
    }

    protected override void Update() => audioSource!.Pitch = _PitchValue + startingPitch;
}
