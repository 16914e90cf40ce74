using TofiAR.App.Activities.Garden;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Letters;

/// <summary>
/// The garden game page, wired in the scene file: while the page is tracked the scene's camera is
/// the AR camera with the footer bar; when the book is lowered it becomes the game camera that
/// follows the walking character and the bar goes. The page's models show and hide with it,
/// without loading effect, rise, sound or page animation.
/// </summary>
public class ScanMarker_HijaiahAR_Game : Script
{
    public enum TrackingStatusFilter
    {
        Tracked = 0,
        Tracked_ExtendedTracked = 1,
        Tracked_ExtendedTracked_Limited = 2,
    }

    /// <summary>The two camera setups: near and far clipping planes and the vertical field of view.</summary>
    public static readonly (float Near, float Far, float FieldOfView) ArSetup = (1f, 5000f, 28f);

    public static readonly (float Near, float Far, float FieldOfView) GameSetup = (70f, 1000f, 28f);

    public TrackingStatusFilter StatusFilter = TrackingStatusFilter.Tracked_ExtendedTracked_Limited;
    public SceneEvent OnTargetFound { get; } = new();
    public SceneEvent OnTargetLost { get; } = new();
    protected bool m_CallbackReceivedOnce;
    public Camera? ARCamera;
    public SceneObject? Button_Show_Footer_AR;
    public int hasPlayed;
    public string Value_NamaTarget_Aktif = "Unknown";
    public bool marker_found;
    public bool _showModel;

    /// <summary>
    /// Scene units in one unit of the setups' clipping planes. The setups are in millimetres, as the
    /// book's page and its miniature garden are measured; a scene in metres sets 0.001.
    /// </summary>
    public float ClipPlaneScale = 1f;

    protected override void Start() => FirstAppRun();

    protected override void OnDestroy()
    {
        // Nothing to undo: the camera, the bar and the models belong to the scene.
    }

    /// <summary>The AR setup (a frame later), then the models' parts on, each controller rebound.</summary>
    public virtual void OnTrackingFound()
    {
        StartSequence(Set_Camera_AR());
        LetterSteps.Show(Object);
    }

    /// <summary>The game setup (a frame later), then the models' parts off; the pending show stays armed.</summary>
    public virtual void OnTrackingLost()
    {
        StartSequence(Set_Camera_Game());
        LetterSteps.Hide(Object);
    }

    /// <summary>Only reads "HasPlayed", for the log.</summary>
    public void FirstAppRun() => hasPlayed = ScanMarkerSteps.ReadBackHasPlayed(Engine);

    /// <summary>The page was found: the show is scheduled for a later frame and armed.</summary>
    public void _TrackFound()
    {
        DelayedCall(ScanMarkerSteps.RiseOperation, 0);
        _showModel = true;
    }

    /// <summary>The delayed show; of several finds in a row only the first runs.</summary>
    public void TrackFound()
    {
        if (!_showModel)
        {
            return;
        }

        OnTrackingFound();
        StartSequence(PLAY_ANIMASI());
        _showModel = false;
    }

    public IEnumerator<Wait> Set_Camera_AR() => Apply(ArSetup, follow: false, footer: true);

    public IEnumerator<Wait> Set_Camera_Game() => Apply(GameSetup, follow: true, footer: false);

    /// <summary>The page sequence: a frame later it ends, for "Unknown", "page_game_garden" and any other name alike.</summary>
    public IEnumerator<Wait> PLAY_ANIMASI()
    {
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> Apply((float Near, float Far, float FieldOfView) setup, bool follow, bool footer)
    {
        yield return Wait.NextFrame;
        ARCamera!.NearClipPlane = setup.Near * ClipPlaneScale;
        ARCamera.FarClipPlane = setup.Far * ClipPlaneScale;
        ARCamera.FieldOfView = setup.FieldOfView;
        ARCamera.GetPart<CameraFollow>()!.Enabled = follow;
        Button_Show_Footer_AR!.SetActive(footer);
    }
}
