using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// Two overlay buttons: "Add Target" makes a page of the panda picture shipped with the app, with a
/// cube on it, and has the tracker look for it; "Clear Target" has it stop.
/// </summary>
public class DynamicLoadHelp : Script
{
    public const string TargetImage = "Panda.jpg";

    /// <summary>The picture the cube wears.</summary>
    public const string Material = "art/dynamicMaterial.png";

    private string markerName = "";

    protected override void OnGui()
    {
        var gui = Engine.Service<Gui>();
        var u = 0.1f * Engine.Screen.Height;
        var x = Engine.Screen.Width - (3 * u);
        if (gui.Button(new GuiRect(x, 20, 3 * u, u), "Add Target"))
        {
            AddTarget();
        }

        if (gui.Button(new GuiRect(x, u + 40, 3 * u, u), "Clear Target"))
        {
            RemoveTarget();
        }
    }

    public void AddTarget()
    {
        var target = Engine.CreateObject("ImageTarget1");
        target.Transform.LocalPosition = Vector3.Zero;
        target.Transform.LocalRotation = Quaternion.Identity;
        target.Transform.LocalScale = Vector3.One;
        var behaviour = target.AddPart(new ImageTargetBehaviour());
        // On the phones the picture is read from inside the app's package; here it is a file.
        behaviour.Image = Engine.Application.Platform == PlatformKind.Android
            ? TargetImage
            : Engine.Application.StreamingAssetsPath + "/" + TargetImage;
        markerName = behaviour.Image;

        var cube = Engine.CreateObject("Cube");
        cube.AddPart(new Renderer { Mesh = "Box", Texture = Material });
        cube.Transform.SetParent(target.Transform);
        // Measured in page widths, as a tracked page is one unit across; here it is placed in metres.
        var width = behaviour.WidthMeters;
        cube.Transform.LocalPosition = new Vector3(0, 0.25f, 0) * width;
        cube.Transform.LocalRotation = Quaternion.Identity;
        cube.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f) * width;

        Engine.Tracker.AddTarget(behaviour, target);
        Engine.Tracker.FinishAddingTargets();
    }

    public void RemoveTarget()
    {
        if (Engine.Tracker.TargetExists(markerName))
        {
            Engine.Tracker.RemoveTarget(markerName);
        }
    }

    /// <summary>Nothing in the app calls it.</summary>
    public void OnFind(string metadata, bool isFind) => Log.Info("LocalFind = " + metadata);
}
