using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Puzzle;

/// <summary>
/// On each draggable letter piece of the puzzle scene: follows the finger at its slot's size,
/// snaps into its own slot when released over it (and says its letter), goes back to where it
/// started anywhere else; every release checks whether the three pieces of the group are home.
/// </summary>
public class puzzle_hijaiah : Script
{
    public const string DoneLine = "DONE";
    public const string NopeLine = "NOPE";
    public const string PanelParameter = "Panel_Back_Puzzle";

    public const double LetterAfterSnapSeconds = 0.5;
    public const double ConfettiAfterCheckSeconds = 0.5;
    public const double WinSoundsAfterConfettiSeconds = 1.0;
    public const double PanelAfterWinSoundsSeconds = 1.0;

    /// <summary>How far above the other pictures a held piece draws.</summary>
    private const int HeldSortingLift = 100;

    public SceneObject? detector;
    public SceneObject? Panel_Back_Puzzle;
    public Vector3 pos_awal;
    public Vector3 scale_awal;
    private bool on_pos;
    public AudioSource? sfx_win;
    public AudioSource? sfx_yeay;
    public AudioSource? sfx_salah;
    public AudioSource? sfx_soundrag;
    public AudioSource? sfx_pop;
    public ParticleEffect? Confetti_VFX;
    public SceneObject? Pop_VFX;
    public bool OnPosition;

    // The finger that picked the piece up: a second finger on the same piece moves nothing.
    private int? _finger;
    private int _sortingOrder;

    protected override void Start()
    {
        sfx_win = Sound("Win_SFX");
        sfx_yeay = Sound("Yeay_SFX");
        sfx_salah = Sound("SFX_Salah");
        sfx_soundrag = Sound("SFX_SoundDrag");
        sfx_pop = Sound("Confetti_Pop_SFX");
        Confetti_VFX = Engine.Find("Confetti_VFX")?.GetPart<ParticleEffect>();
        Pop_VFX = Engine.Find("Pop_VFX");
        Panel_Back_Puzzle = Engine.Find("Panel_Back_Puzzle");
        Panel_Back_Puzzle?.GetPart<AnimationController>()?.SetBool(PanelParameter, false);
        scale_awal = Transform.LocalScale;
        pos_awal = Transform.Position;
        _sortingOrder = GetPart<SpriteRenderer>()?.SortingOrder ?? 0;
    }

    protected override void OnPointerDown(PointerEvent pointer)
    {
        if (_finger == null)
        {
            _finger = pointer.FingerId;
            Lift(true);
        }
    }

    protected override void OnPointerDrag(PointerEvent pointer)
    {
        if (pointer.FingerId == _finger)
        {
            FollowPointer(pointer.Position);
        }
    }

    protected override void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.FingerId != _finger)
        {
            return;
        }

        _finger = null;
        Lift(false);
        if (on_pos)
        {
            Transform.Position = detector!.Transform.Position;
            Transform.LocalScale = detector.Transform.LocalScale;
            StartSequence(Play_Audio_On_Pos());
            OnPosition = true;
            GetPart<BoxCollider2D>()!.Enabled = false;
            if (Pop_VFX != null)
            {
                Pop_VFX.Transform.LocalPosition = detector.Transform.LocalPosition;
                Pop_VFX.Transform.GetChild(0).Object.GetPart<ParticleEffect>()?.Play();
            }
        }
        else
        {
            Transform.Position = pos_awal;
            Transform.LocalScale = scale_awal;
            sfx_salah?.Play();
            OnPosition = false;
        }

        StartSequence(Get_Child_Status());
    }

    protected override void OnTriggerStay2D(Part other)
    {
        if (other.Object == detector)
        {
            on_pos = true;
        }
    }

    protected override void OnTriggerExit2D(Part other)
    {
        if (other.Object == detector)
        {
            on_pos = false;
        }
    }

    /// <summary>The piece under the finger: the screen point at depth 0 through the main camera, on the plane z = 0, at its slot's size.</summary>
    private void FollowPointer(Vector2 screen)
    {
        if (Camera.Main(Engine) is not { } camera)
        {
            return;
        }

        var world = camera.ScreenToWorld(new Vector3(screen, 0));
        Transform.Position = new Vector3(world.X, world.Y, 0);
        Transform.LocalScale = detector!.Transform.LocalScale;
    }

    // A held piece draws over the other pieces and the slots; let go, it goes back among them.
    private void Lift(bool held)
    {
        if (GetPart<SpriteRenderer>() is { } sprite)
        {
            sprite.SortingOrder = _sortingOrder + (held ? HeldSortingLift : 0);
        }
    }

    private AudioSource? Sound(string name) => Engine.Find(name)?.GetPart<AudioSource>();

    private IEnumerator<Wait> Play_Audio_On_Pos()
    {
        sfx_soundrag?.Play();
        yield return Wait.Seconds(LetterAfterSnapSeconds);
        GetPart<AudioSource>()?.Play();
    }

    /// <summary>The win check: only the release that places the last of the three finds them all home.</summary>
    private IEnumerator<Wait> Get_Child_Status()
    {
        yield return Wait.NextFrame;
        var pieces = Engine.Find("DragImage")?.Transform;
        for (var i = 0; i < 3; i++)
        {
            if (pieces == null || i >= pieces.ChildCount || pieces.GetChild(i).Object.GetPart<puzzle_hijaiah>() is not { OnPosition: true })
            {
                Log.Info(NopeLine);
                yield break;
            }
        }

        Log.Info(DoneLine);
        yield return Wait.Seconds(ConfettiAfterCheckSeconds);
        sfx_pop?.Play();
        Confetti_VFX?.Play();
        yield return Wait.Seconds(WinSoundsAfterConfettiSeconds);
        sfx_win?.Play();
        sfx_yeay?.Play();
        yield return Wait.Seconds(PanelAfterWinSoundsSeconds);
        Panel_Back_Puzzle?.GetPart<AnimationController>()?.SetBool(PanelParameter, true);
    }
}
