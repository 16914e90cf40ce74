using TofiAR.Platform;

namespace TofiAR.App.Lessons;

/// <summary>Activates or deactivates its own object; bound to tracker events in the scene (the shalat scanning hint).</summary>
public class ActiveSwitch : Script
{
    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);
}
