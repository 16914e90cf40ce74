using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>In the first scene: loads the scene at build index 1 in the background behind a slider.</summary>
public class StartBeganLoadScene : Script
{
    public SceneLoad? sceneAO;
    public Slider? slider_Loading;

    protected override void Start()
    {
        slider_Loading!.Value = 0;
        LoadScene(1);
    }

    public void LoadScene(int level)
    {
        sceneAO = Engine.Scenes.LoadInBackground(level);
        StartSequence(BeganLoad());
    }

    private IEnumerator<Wait> BeganLoad()
    {
        var load = sceneAO!;
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            yield return Wait.Seconds(2);
            // Progress is a float: 0.9 as a double would stay out of reach.
            if (load.Progress >= 0.9f)
            {
                slider_Loading!.Value = load.Progress + 0.1f;
                yield return Wait.Seconds(2);
                load.AllowActivation = true;
            }
        }

        sceneAO = null;
    }
}
