/*
 * Writes a clip's curve values onto scene objects. The constructor resolves each curve's target
 * and, where the channel needs one, the part to write to; Apply then evaluates the curves at a
 * given time and writes the results without searching again. AnimatedColor picks which part
 * carries an object's colour, and the controller's pose capture uses the same choice, so what is
 * animated is also what gets restored.
 */
namespace TofiAR.Platform;

/// <summary>A clip's curves tied to the objects they move under one controller, found once.</summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// The three arrays run in parallel: index i is one curve, its object and its part.
    /// </summary>
    private readonly AnimationCurve[] _curves;
    private readonly Transform?[] _targets;
    private readonly Part?[] _parts;

    public ClipBinding(AnimationClip clip, AnimationController owner)
    {
        _curves = [.. clip.Curves];
        _targets = new Transform?[_curves.Length];
        _parts = new Part?[_curves.Length];
        for (var i = 0; i < _curves.Length; i++)
        {
            // Looked up only here: an object added later under this path is not picked up while
            // this binding stays cached. A missing one leaves null, which Apply skips.
            var target = owner.FindTarget(_curves[i].Path);
            _targets[i] = target;
            if (target == null)
            {
                continue;
            }

            switch (_curves[i].Channel)
            {
                case AnimatedChannel.Position:
                    // Null for an object without a rectangle, which makes Apply move the local
                    // position instead.
                    _parts[i] = target.Object.GetPart<RectArea>();
                    break;
                case AnimatedChannel.Color or AnimatedChannel.Alpha:
                    _parts[i] = AnimatedColor.Holder(target.Object);
                    if (_parts[i] == null)
                    {
                        owner.LogOnce("colour", _curves[i].Path, $"colours '{_curves[i].Path}', which has no renderer, image or label");
                    }

                    break;
                case AnimatedChannel.BlendShape:
                    _parts[i] = target.Object.GetPart<SkinnedRenderer>();
                    if (_parts[i] == null)
                    {
                        owner.LogOnce("blend", _curves[i].Path, $"moves blend shapes of '{_curves[i].Path}', which has no skinned renderer");
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Curves are written in clip order, so if two drive the same value the later one wins.
    /// </summary>
    public void Apply(float time)
    {
        for (var i = 0; i < _curves.Length; i++)
        {
            var target = _targets[i];
            if (target == null)
            {
                continue;
            }

            var curve = _curves[i];
            var v = curve.Evaluate(time);
            switch (curve.Channel)
            {
                // A UI rectangle moves by its offset from its anchors, in design pixels.
                case AnimatedChannel.Position when _parts[i] is RectArea rect:
                    // Only x and y count here; a z in the key is ignored.
                    rect.Offset = new(v.X, v.Y);
                    break;
                case AnimatedChannel.Position:
                    target.LocalPosition = new(v.X, v.Y, v.Z);
                    break;
                case AnimatedChannel.Rotation:
                    target.LocalRotation = Transform.Euler(v.X, v.Y, v.Z);
                    break;
                case AnimatedChannel.Scale:
                    target.LocalScale = new(v.X, v.Y, v.Z);
                    break;
                case AnimatedChannel.Color when _parts[i] != null:
                    // A key with just three numbers gets alpha 1, the default for the fourth.
                    AnimatedColor.Write(_parts[i]!, new Color(v.X, v.Y, v.Z, v.W));
                    break;
                case AnimatedChannel.Alpha when _parts[i] != null:
                    // Reads the present colour first so red, green and blue survive; a colour
                    // curve earlier in the clip therefore keeps its RGB and loses only its alpha.
                    AnimatedColor.Write(_parts[i]!, AnimatedColor.Read(_parts[i]!).WithAlpha(v.X));
                    break;
                case AnimatedChannel.BlendShape when _parts[i] is SkinnedRenderer skinned:
                    skinned.SetBlendShapeWeight(curve.Index, v.X);
                    break;
            }
        }
    }
}

/// <summary>The colour an animation drives on an object: a renderer's tint, an image's tint or a label's colour.</summary>
internal static class AnimatedColor
{
    /// <summary>
    /// The order decides when an object has several: renderer, then image, then label. Null when it
    /// has none of them.
    /// </summary>
    public static Part? Holder(SceneObject obj) =>
        (Part?)obj.GetPart<Renderer>() ?? (Part?)obj.GetPart<RawImage>() ?? obj.GetPart<TextLabel>();

    public static Color? Read(SceneObject obj) => Holder(obj) is { } p ? Read(p) : null;

    /// <summary>
    /// White is the answer for a part of another kind, which Write in turn leaves alone.
    /// </summary>
    public static Color Read(Part p) => p switch
    {
        Renderer r => r.Tint,
        RawImage i => i.Tint,
        TextLabel l => l.Color,
        _ => Color.White,
    };

    /// <summary>
    /// Does nothing on an object without a colour part.
    /// </summary>
    public static void Write(SceneObject obj, Color c)
    {
        if (Holder(obj) is { } p)
        {
            Write(p, c);
        }
    }

    public static void Write(Part p, Color c)
    {
        switch (p)
        {
            case Renderer r:
                r.Tint = c;
                break;
            case RawImage i:
                i.Tint = c;
                break;
            case TextLabel l:
                l.Color = c;
                break;
        }
    }
}
