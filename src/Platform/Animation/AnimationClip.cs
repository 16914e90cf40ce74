using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// Keyframed curves over named objects below the controller's object ("" is the object itself,
/// "Body/Arm" a descendant by path). Rotation keys are Euler degrees (x, y, z).
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; init; } = "";

    /// <summary>Seconds; 0 means the time of the last key.</summary>
    public float Length { get; init; }

    public bool Loop { get; init; }

    public List<AnimationCurve> Curves { get; init; } = [];

    /// <summary>The length actually played: the set one or the last key's time.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0)
            {
                return Length;
            }

            var last = 0f;
            foreach (var c in Curves)
            {
                if (c.Keys.Count > 0)
                {
                    last = MathF.Max(last, c.Keys[^1].T);
                }
            }

            return last;
        }
    }
}

public enum AnimatedChannel
{
    Position,
    Rotation,
    Scale,

    /// <summary>RGBA of the object's renderer tint, image tint or label colour.</summary>
    Color,

    /// <summary>Alpha alone of the same colour.</summary>
    Alpha,

    /// <summary>Weight (0 to 100) of blend shape <see cref="AnimationCurve.Index"/> on a skinned renderer.</summary>
    BlendShape,
}

public enum Interpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Eases in and out between keys.</summary>
    Smooth,
}

public sealed class AnimationCurve
{
    public string Path { get; init; } = "";

    public AnimatedChannel Channel { get; init; }

    public int Index { get; init; }

    public Interpolation Interpolation { get; init; }

    /// <summary>Keys in time order.</summary>
    public List<Keyframe> Keys { get; init; } = [];

    /// <summary>How many numbers a key of this channel holds.</summary>
    public int Width => Channel switch
    {
        AnimatedChannel.Position or AnimatedChannel.Rotation or AnimatedChannel.Scale => 3,
        AnimatedChannel.Color => 4,
        _ => 1,
    };

    /// <summary>Evaluates the curve at a time into up to four numbers.</summary>
    public Vector4 Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (time <= Keys[0].T || Keys.Count == 1)
        {
            return Keys[0].Vector;
        }

        var last = Keys[^1];
        if (time >= last.T)
        {
            return last.Vector;
        }

        // Keys are few per curve; a linear scan beats a search's bookkeeping.
        var i = 1;
        while (Keys[i].T < time)
        {
            i++;
        }

        var a = Keys[i - 1];
        var b = Keys[i];
        var span = b.T - a.T;
        var t = span <= 0 ? 1f : (time - a.T) / span;
        t = Interpolation switch
        {
            Interpolation.Step => 0f,
            Interpolation.Smooth => t * t * (3f - (2f * t)),
            _ => t,
        };
        return Vector4.Lerp(a.Vector, b.Vector, t);
    }
}

/// <summary>A value at a time: "t" in seconds, "v" one to four numbers.</summary>
public sealed class Keyframe
{
    private Vector4? _vector;

    public float T { get; init; }

    public float[] V { get; init; } = [];

    internal Vector4 Vector => _vector ??= new Vector4(
        V.Length > 0 ? V[0] : 0f,
        V.Length > 1 ? V[1] : 0f,
        V.Length > 2 ? V[2] : 0f,
        V.Length > 3 ? V[3] : 1f);
}
