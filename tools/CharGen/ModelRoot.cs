using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// The model roots' controller: the springy rise out of the page, by scale only, since the
/// tracker places the root every frame. The root waits unseen until a rise plays, so a model
/// shown a moment before its rise does not flash at full size. Size a character in a scene with
/// its own object's scale: the rise ends the root at 1 (or 0.6 for the small one).
/// </summary>
public static class ModelRoot
{
    public const string Name = "model_rise";

    public static ControllerDefinition Controller() => new()
    {
        Name = Name,
        DefaultState = "Menunggu",
        States =
        [
            new StateDefinition { Name = "Menunggu", Clip = "model_menunggu" },
            new StateDefinition { Name = "Show_Model3D", Clip = "show_model3d" },
            new StateDefinition { Name = "Show_Model3D_Small", Clip = "show_model3d_small" },
        ],
        Clips = [Hidden(), Rise("show_model3d", 1f), Rise("show_model3d_small", 0.6f)],
    };

    private static AnimationClip Hidden() => new()
    {
        Name = "model_menunggu",
        Curves = [Scale((0, new Vector3(0.001f)))],
    };

    // Up out of the page stretched tall, a squash as it lands, then two smaller wobbles.
    private static AnimationClip Rise(string name, float size) => new()
    {
        Name = name,
        Curves =
        [
            Scale(
                (0f, new Vector3(0.001f)),
                (0.22f, new Vector3(0.8f, 1.22f, 0.8f) * size),
                (0.42f, new Vector3(1.14f, 0.86f, 1.14f) * size),
                (0.6f, new Vector3(0.95f, 1.06f, 0.95f) * size),
                (0.76f, new Vector3(1.02f, 0.98f, 1.02f) * size),
                (0.9f, new Vector3(size))),
        ],
    };

    private static AnimationCurve Scale(params (float T, Vector3 V)[] keys) => new()
    {
        Path = "",
        Channel = AnimatedChannel.Scale,
        Interpolation = Interpolation.Smooth,
        Keys = keys.Select(k => new Keyframe { T = k.T, V = [k.V.X, k.V.Y, k.V.Z] }).ToList(),
    };
}
