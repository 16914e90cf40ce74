/*
 * Buttons call LoadScene, which shows the panel, starts a background load and leaves a sequence to
 * hold the load's gate. Start finds the panel and slider that this path uses. Update separately
 * polls the keys each frame for quitting and reloading.
 */
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>A scene's scene changes: loads by name behind "LoadingPanel", quits on Back twice, reloads on "r".</summary>
public class LoadLevel : Script
{
    public bool quitBool;
    public SceneLoad? sceneAO;
    public string NamaScene = "";
    public SceneObject? LoadingPanel;
    public SceneObject? LoadingSlider;

    protected override void Start() => (LoadingPanel, LoadingSlider) = LoadingScreen.FindAndHide(Engine);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount > 1)
        {
            quitBool = false;
        }

        // Tested before quitBool is updated below, so a first Back press only arms it and a second
        // quits; another key in between disarms it.
        if (input.GetKeyDown(Key.Back) && quitBool)
        {
            Engine.Quit();
        }

        if (input.AnyKey)
        {
            quitBool = input.GetKey(Key.Back);
        }

        if (input.GetKeyDown(Key.R))
        {
            Engine.Scenes.Load(Engine.ActiveScene.Name);
        }
    }

    public void LoadScene(string scene)
    {
        LoadingScreen.Show(LoadingPanel, scene);
        // Stored before the sequence starts, because BeganLoad reads it.
        sceneAO = Engine.Scenes.LoadInBackground(scene);
        StartSequence(BeganLoad());
    }

    public void DestroyThisSession() => Engine.Find("DontDestroySession")?.Destroy();

    private IEnumerator<Wait> BeganLoad()
    {
        yield return Wait.For(LoadingScreen.Gate(sceneAO!, LoadingSlider, LoadingScreen.GateSeconds));
        sceneAO = null;
    }
}
