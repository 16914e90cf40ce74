using TofiAR.App.Shell;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Puzzle;

/// <summary>
/// On a tappable 3D object of the puzzle menu: a tap loads <see cref="NamaScene"/> behind the loading
/// panel and, when that scene is the puzzle, saves the object's letter group on the next frame.
/// </summary>
public class LoadLevel_Collider : Script
{
    public SceneLoad? sceneAO;
    public string NamaScene = "";
    public string PuzzleHuruf = "";
    public SceneObject? LoadingPanel;
    public SceneObject? LoadingSlider;

    protected override void Start() => (LoadingPanel, LoadingSlider) = LoadingScreen.FindAndHide(Engine);

    protected override void OnPointerDown(PointerEvent pointer)
    {
        StartSequence(SetNama_Puzzle());
        LoadScene(NamaScene);
    }

    public void LoadScene(string scene)
    {
        LoadingScreen.Show(LoadingPanel, scene);
        sceneAO = Engine.Scenes.LoadInBackground(scene);
        StartSequence(BeganLoad());
    }

    private IEnumerator<Wait> BeganLoad()
    {
        yield return Wait.For(LoadingScreen.Gate(sceneAO!, LoadingSlider, LoadingScreen.GateSeconds));
        sceneAO = null;
    }

    /// <summary>Saves the group a frame after the tap; the gate cannot open before 1.5 s, so the puzzle always finds it.</summary>
    private IEnumerator<Wait> SetNama_Puzzle()
    {
        yield return Wait.NextFrame;
        if (NamaScene == PuzzleGroups.PuzzleScene && PuzzleGroups.IndexOf(PuzzleHuruf) >= 0)
        {
            Engine.Settings.SetText(PuzzleGroups.SavedKey, PuzzleHuruf);
        }
    }
}
