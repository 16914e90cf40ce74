/*
 * Changes scenes and handles the quit and reload keys. LoadScene raises the loading panel, starts
 * a background load and leaves BeganLoad to feed the slider and hold back activation until the
 * load is nearly done. Update polls the keys each frame, with quitBool carrying the first Back
 * press over to the second.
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

    protected override void Start()
    {
        Engine.Screen.SleepTimeout = Screen.NeverSleep;
        LoadingPanel = Engine.Find("LoadingPanel");
        LoadingSlider = Engine.Find("Slider_Loading");
        if (LoadingPanel != null)
        {
            LoadingPanel.Transform.LocalScale = new(0, 0, 0);
        }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount > 1)
        {
            quitBool = false;
        }

        // Tested before quitBool is updated below, so the first Back press only arms it and the
        // second quits. Another key in between, or a second finger on the screen, disarms it; no
        // time limit applies.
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
        if (LoadingPanel != null)
        {
            LoadingPanel.Transform.LocalScale = new(1, 1, 1);
        }

        sceneAO = Engine.Scenes.LoadInBackground(scene);
        StartSequence(BeganLoad());
    }

    public void DestroyThisSession() => Engine.Find("DontDestroySession")?.Destroy();

    private IEnumerator<Wait> BeganLoad()
    {
        var load = sceneAO!;
        // Keeps the new scene from taking over until progress reaches 0.9 and a further 1.5
        // seconds have passed.
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            if (LoadingSlider?.GetPart<Slider>() is { } slider)
            {
                slider.Value = load.Progress;
            }

            if (load.Progress >= 0.9f)
            {
                yield return Wait.Seconds(1.5);
                load.AllowActivation = true;
            }

            yield return Wait.NextFrame;
        }

        sceneAO = null;
    }
}
