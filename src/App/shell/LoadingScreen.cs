using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// The by-name scene load behind "LoadingPanel" that a scene's buttons (<see cref="LoadLevel"/>) and
/// tappable menu objects share: the panel hidden by its scale at the start, shown when a load
/// begins, and the load's gate kept closed until it reports 0.9 and a fixed wait has passed.
/// </summary>
public static class LoadingScreen
{
    public const string PanelObject = "LoadingPanel";

    public const string SliderObject = "Slider_Loading";

    /// <summary>Seconds between a load reaching 0.9 and its gate opening.</summary>
    public const double GateSeconds = 1.5;

    /// <summary>Before the first frame: the screen kept awake, the panel and its slider found and the panel hidden.</summary>
    public static (SceneObject? Panel, SceneObject? Slider) FindAndHide(Engine engine)
    {
        engine.Screen.SleepTimeout = Screen.NeverSleep;
        var panel = engine.Find(PanelObject);
        var slider = engine.Find(SliderObject);
        if (panel != null)
        {
            panel.Transform.LocalScale = Vector3.Zero;
        }

        return (panel, slider);
    }

    /// <summary>Shows the panel, its hint line worded for <paramref name="scene"/>, the scene about to load.</summary>
    public static void Show(SceneObject? panel, string scene)
    {
        if (panel != null)
        {
            panel.Transform.LocalScale = Vector3.One;
            foreach (var hint in panel.GetPartsInChildren<LoadingHint>())
            {
                hint.For(scene);
            }
        }
    }

    /// <summary>
    /// Closes the gate, then once a frame follows the progress on the slider (when there is one);
    /// from 0.9 on, waits <paramref name="gateSeconds"/> and opens the gate, until the load is done.
    /// </summary>
    public static IEnumerator<Wait> Gate(SceneLoad load, SceneObject? slider, double gateSeconds)
    {
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            if (slider?.GetPart<Slider>() is { } bar)
            {
                bar.Value = load.Progress;
            }

            if (load.Progress >= 0.9f)
            {
                yield return Wait.Seconds(gateSeconds);
                load.AllowActivation = true;
            }

            yield return Wait.NextFrame;
        }
    }
}
