using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// A clip described as poses at times, with the face on its own track: when the eyes blink or
/// smile shut, and when the mouth opens. Every clip keys every joint, so a state never inherits
/// a limb from the state before it.
/// </summary>
public sealed class Motion
{
    private readonly List<(float T, Pose Pose)> _keys = [];
    private readonly List<(float T, float Open)> _eyes = [];
    private readonly List<(float T, float Open)> _mouth = [];

    public Motion(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    public float Length => _keys.Count == 0 ? 0 : _keys[^1].T;

    public IReadOnlyList<(float T, Pose Pose)> Keys => _keys;

    /// <summary>The pose the clip ends in (and, for a loop, starts in).</summary>
    public Pose Last => _keys[^1].Pose;

    public Pose First => _keys[0].Pose;

    public Motion At(float t, Pose pose)
    {
        if (_keys.Count > 0 && t <= _keys[^1].T)
        {
            throw new ArgumentException($"{Name}: key at {t} s is not after {_keys[^1].T} s", nameof(t));
        }

        _keys.Add((t, pose));
        return this;
    }

    /// <summary>Eyes from open (1) to shut (0) at given times; without any, the clip blinks on its own.</summary>
    public Motion Eyes(float t, float open)
    {
        _eyes.Add((t, open));
        return this;
    }

    /// <summary>The mouth from shut (0) to open (1) at given times.</summary>
    public Motion Mouth(float t, float open)
    {
        _mouth.Add((t, open));
        return this;
    }

    /// <summary>A mouth that opens wide between two times: a cheer, a yawn.</summary>
    public Motion MouthOpenBetween(float from, float to) =>
        Mouth(0, 0).Mouth(from, 0).Mouth(from + 0.12f, 1).Mouth(to - 0.12f, 1).Mouth(to, 0);

    /// <summary>Happy half-shut eyes between two times.</summary>
    public Motion HappyEyesBetween(float from, float to) =>
        Eyes(0, 1).Eyes(from, 1).Eyes(from + 0.1f, 0.35f).Eyes(to - 0.1f, 0.35f).Eyes(to, 1);

    public AnimationClip ToClip()
    {
        if (_keys.Count == 0)
        {
            throw new InvalidOperationException($"{Name} has no keys");
        }

        var curves = new List<AnimationCurve>();
        foreach (var joint in Rig.Rotated)
        {
            curves.Add(Curve(joint.Name, AnimatedChannel.Rotation, k => k.Rotation(joint.Name)));
        }

        foreach (var joint in Rig.Positioned)
        {
            curves.Add(Curve(joint, AnimatedChannel.Position, k => k.Position(joint)));
        }

        var eyes = _eyes.Count > 0 ? _eyes : Blinks(Length);
        foreach (var eye in (ReadOnlySpan<string>)["Eye_L", "Eye_R"])
        {
            curves.Add(FaceCurve(eye, eyes, open => new Vector3(1, 0.08f + (0.92f * open), 1)));
        }

        var mouth = _mouth.Count > 0 ? _mouth : [(0f, 0f)];
        curves.Add(FaceCurve("MouthOpen", mouth, open => new Vector3(1, 0.02f + (0.98f * open), 1)));
        return new AnimationClip { Name = Name, Length = Length, Loop = Loop, Curves = curves };
    }

    private AnimationCurve Curve(string joint, AnimatedChannel channel, Func<Pose, Vector3> read)
    {
        var keys = new List<Keyframe>();
        var first = read(_keys[0].Pose);
        var constant = _keys.All(k => Vector3.DistanceSquared(read(k.Pose), first) < 1e-10f);
        foreach (var (t, pose) in constant ? _keys.Take(1) : _keys)
        {
            keys.Add(Key(t, read(pose)));
        }

        return new AnimationCurve { Path = Rig.PathOf(joint), Channel = channel, Interpolation = Interpolation.Smooth, Keys = keys };
    }

    private static AnimationCurve FaceCurve(string joint, List<(float T, float Open)> track, Func<float, Vector3> scale) =>
        new()
        {
            Path = Rig.PathOf(joint),
            Channel = AnimatedChannel.Scale,
            Interpolation = Interpolation.Smooth,
            Keys = track.Select(k => Key(k.T, scale(k.Open))).ToList(),
        };

    // A blink about every three seconds, the first soon after the clip starts.
    private static List<(float T, float Open)> Blinks(float length)
    {
        var track = new List<(float T, float Open)> { (0, 1) };
        for (var t = 1.4f; t + 0.16f < length; t += 2.9f)
        {
            track.Add((t, 1));
            track.Add((t + 0.07f, 0));
            track.Add((t + 0.16f, 1));
        }

        return track;
    }

    private static Keyframe Key(float t, Vector3 v) => new() { T = Round(t), V = [Round(v.X), Round(v.Y), Round(v.Z)] };

    // Short numbers keep the files readable; a thousandth of a degree or unit is below what shows.
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;
}
