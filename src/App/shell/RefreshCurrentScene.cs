using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Behind a reload button: loads the active scene again in the background.</summary>
public class RefreshCurrentScene : Script
{
    public SceneLoad? sceneAO;

    /// <summary>A reload has nothing new to show, so its gate opens sooner than a scene change's.</summary>
    public const double ReloadGateSeconds = 0.5;

    public void RefreshScene()
    {
        sceneAO = Engine.Scenes.LoadInBackground(Engine.ActiveScene.Name);
        StartSequence(_Refresh());
    }

    private IEnumerator<Wait> _Refresh()
    {
        yield return Wait.For(LoadingScreen.Gate(sceneAO!, slider: null, ReloadGateSeconds));
        sceneAO = null;
    }
}
