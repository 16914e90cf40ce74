/*
 * Holds three looping particle definitions and two small scripts used by the built-in scene.
 * Emitter wraps a definition in a placed object that plays on awake. KeysHint draws its text anew
 * on each GUI pass, whereas PressCounter subscribes once in Awake and then acts only when its
 * button is pressed.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Particle effects made in code for the built-in scenes: twinkles, rising dots and confetti.</summary>
public static class SampleEffects
{
    /// <summary>
    /// Additive blending makes overlapping particles brighten. The size curve starts at 0.2, peaks
    /// at 1 by 0.3 and ends at 0, so a particle shrinks away instead of vanishing at full size.
    /// </summary>
    public static readonly EffectDefinition Twinkle = new()
    {
        Name = "DesktopTwinkle",
        Duration = 1f,
        Loop = true,
        Rate = 40,
        Lifetime = [0.6f, 1.2f],
        Speed = [0.1f, 0.4f],
        Size = [0.08f, 0.2f],
        Shape = EmitterShape.Sphere,
        Radius = 0.6f,
        Colors = [[1f, 0.9f, 0.45f, 1f], [1f, 1f, 1f, 1f]],
        SizeOverLife = [[0f, 0.2f], [0.3f, 1f], [1f, 0f]],
        Additive = true,
        Seed = 7,
    };

    public static readonly EffectDefinition Dots = new()
    {
        Name = "DesktopDots",
        Duration = 1f,
        Loop = true,
        Rate = 25,
        Lifetime = [1.2f, 1.8f],
        Speed = [0.5f, 0.9f],
        Size = [0.06f, 0.12f],
        Shape = EmitterShape.Cone,
        Angle = 20,
        Colors = [[0.4f, 0.8f, 1f, 0.9f], [0.6f, 1f, 0.7f, 0.9f]],
        ColorOverLife = [[0f, 1f, 1f, 1f, 1f], [1f, 1f, 1f, 1f, 0f]],
        Seed = 11,
    };

    public static readonly EffectDefinition Confetti = new()
    {
        Name = "DesktopConfetti",
        Duration = 2f,
        Loop = true,
        Rate = 30,
        Lifetime = [1.5f, 2.2f],
        Speed = [1.5f, 2.5f],
        Size = [0.07f, 0.12f],
        Gravity = [0f, -2.5f, 0f],
        Drag = 0.7f,
        Shape = EmitterShape.Cone,
        Angle = 35,
        Colors = [[1f, 0.35f, 0.4f, 1f], [1f, 0.85f, 0.3f, 1f], [0.35f, 0.7f, 1f, 1f], [0.5f, 0.9f, 0.45f, 1f]],
        Spin = [-180f, 180f],
        Seed = 13,
    };

    /// <summary>
    /// Hands over the definition instance it is given, not a copy, so emitters made from one static
    /// field start from the same object.
    /// </summary>
    public static SceneObject Emitter(string name, EffectDefinition definition, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        var effect = obj.AddPart<ParticleEffect>();
        effect.Effect = definition.Name;
        effect.Definition = definition;
        effect.PlayOnAwake = true;
        return obj;
    }
}

/// <summary>The keys of the window, as an immediate-mode label in the corner.</summary>
public sealed class KeysHint : Script
{
    protected override void OnGui()
    {
        var gui = Engine.Service<Gui>();
        // The style is set on the Gui service and not passed to Label, so it must be set before
        // the call.
        gui.LabelStyle.FontSize = 16;
        gui.LabelStyle.TextColor = new Color(0.15f, 0.2f, 0.3f);
        gui.Label(new GuiRect(12, 10, 640, 24), "F11 full screen · Esc back · Ctrl+drag pinch · Shift+drag twist");
    }
}

/// <summary>Counts presses of its button on its label and in the log, so a click can be seen and checked.</summary>
public sealed class PressCounter : Script
{
    private int _presses;

    protected override void Awake()
    {
        var button = GetPart<Button>();
        // Without a Button on the same object nothing is subscribed, and the count stays at zero.
        button?.OnClick.Listen(Pressed, Object);
    }

    private void Pressed()
    {
        _presses++;
        // Looked up at each press, so a label added or replaced later is found. If it is missing,
        // only the text is skipped: the press is still counted and logged.
        var label = Transform.Find("Text")?.Object.GetPart<TextLabel>();
        if (label != null)
        {
            label.Text = $"Next ({_presses})";
        }

        Engine.Log.Info($"{Object.Name} pressed {_presses} time(s)");
    }
}
