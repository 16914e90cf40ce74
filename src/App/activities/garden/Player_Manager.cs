using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Garden;

/// <summary>
/// The idle timer with its stretch, and the finish: the "Player" entering this object's trigger
/// cheers, pops the confetti, says well done and brings in the finish button, and from then on
/// every frame holds the character at its finish pose.
/// </summary>
public class Player_Manager : Script
{
    public SceneObject? PlayerFBX_TOFI;
    public SceneObject? PlayerCharacter_TOFI;
    public SceneObject? PlayerFBX_TOFIRA;
    public SceneObject? PlayerCharacter_TOFIRA;
    public int FixedTime = 5;
    public float timeRemaining;
    public ParticleEffect? Confetti_VFX;
    public SceneObject? Button_Selesai;
    public Vector3 FinishPosition;
    public Quaternion FinishRotation = Quaternion.Identity;
    public bool finish;

    protected override void Start()
    {
        timeRemaining = FixedTime;
        Button_Selesai?.GetPart<AnimationController>()?.SetBool(GardenGame.FinishButtonShown, false);
    }

    protected override void Update()
    {
        if (timeRemaining >= 1.0f)
        {
            timeRemaining -= (float)Time.DeltaTime;
        }
        else
        {
            StartSequence(PLAY_ANIM());
            timeRemaining = FixedTime;
        }

        if (finish && GardenGame.Active(PlayerCharacter_TOFI, PlayerCharacter_TOFI, PlayerCharacter_TOFIRA) is { } root)
        {
            root.Transform.LocalPosition = FinishPosition;
            root.Transform.LocalRotation = FinishRotation;
        }
    }

    protected override void OnTriggerEnter(Part other)
    {
        if (other.Object.Tag != GardenGame.PlayerTag)
        {
            return;
        }

        Log.Info(GardenGame.FinishLogLine);
        finish = true;
        GAME_FINISH();
    }

    public void GAME_FINISH()
    {
        ActiveModel()?.GetPart<AnimationController>()?.SetBool(GardenGame.CheerParameter, true);
        Engine.Find(GardenGame.ConfettiSound)?.GetPart<AudioSource>()?.Play();
        Confetti_VFX?.Play();
        Engine.Find(GardenGame.WellDoneVoice)?.GetPart<AudioSource>()?.Play();
        Button_Selesai?.GetPart<AnimationController>()?.SetBool(GardenGame.FinishButtonShown, true);
    }

    /// <summary>The stretch: set on the model active now and cleared on that same model half a second later.</summary>
    private IEnumerator<Wait> PLAY_ANIM()
    {
        var model = ActiveModel()?.GetPart<AnimationController>();
        model?.SetBool(GardenGame.StretchParameter, true);
        yield return Wait.Seconds(GardenGame.StretchSeconds);
        model?.SetBool(GardenGame.StretchParameter, false);
    }

    private SceneObject? ActiveModel() => GardenGame.Active(PlayerFBX_TOFI, PlayerFBX_TOFI, PlayerFBX_TOFIRA);
}
