using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Shows and hides a panel by its scale, for buttons that open a panel directly.</summary>
public class PanelSwitch : Script
{
    public SceneObject? Panel;

    public void Show() => Panel!.Transform.LocalScale = Vector3.One;

    public void Hide() => Panel!.Transform.LocalScale = Vector3.Zero;
}
