using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Lessons;

/// <summary>Shows or hides its panel by scale, so the panel stays active and findable by name; bound to buttons.</summary>
public class PanelScale : Script
{
    public void Show() => Transform.LocalScale = Vector3.One;

    public void Hide() => Transform.LocalScale = Vector3.Zero;
}
