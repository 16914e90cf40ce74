/*
 * Reloads the active scene by name, holding activation back until progress reaches 0.9 and a
 * further half second has passed.
 */
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Behind a reload button: loads the active scene again in the background.</summary>
public class RefreshCurrentScene : Script
{
    public SceneLoad? sceneAO;

    public void RefreshScene()
    {
        sceneAO = Engine.Scenes.LoadInBackground(Engine.ActiveScene.Name);
        StartSequence(_Refresh());
    }

    private IEnumerator<Wait> _Refresh()
    {
        // The local keeps this load's handle even if another RefreshScene call replaces the field
        // meanwhile.
        var load = sceneAO!;
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            if (load.Progress >= 0.9f)
            {
                yield return Wait.Seconds(0.5);
                load.AllowActivation = true;
            }

            yield return Wait.NextFrame;
        }

        sceneAO = null;
    }
}
