using System.Numerics;

namespace TofiAR.Tools.CharGen;

/// <summary>One number of a pose the solver may change: a joint's Euler component or a position axis.</summary>
public sealed record PoseVariable(string Joint, bool IsPosition, int Axis, float Min, float Max)
{
    public static PoseVariable Angle(string joint, int axis, float min, float max) => new(joint, false, axis, min, max);

    public static PoseVariable Offset(string joint, int axis, float min, float max) => new(joint, true, axis, min, max);

    public float Read(Pose pose)
    {
        var v = IsPosition ? pose.Position(Joint) - Rig.RestPosition(Joint) : pose.Rotation(Joint);
        return Axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    }

    public Pose Write(Pose pose, float value)
    {
        value = Math.Clamp(value, Min, Max);
        var v = IsPosition ? pose.Position(Joint) - Rig.RestPosition(Joint) : pose.Rotation(Joint);
        v = Axis switch { 0 => v with { X = value }, 1 => v with { Y = value }, _ => v with { Z = value } };
        return IsPosition ? pose.Place(Joint, v) : pose.Turn(Joint, v.X, v.Y, v.Z);
    }
}

/// <summary>
/// Finds the poses that must touch something (the forehead on the mat, hands on the knees) by
/// pattern search over a few joint angles from a hand-made first guess. Deterministic: the same
/// guess gives the same pose.
/// </summary>
public static class Solver
{
    public static Pose Solve(Pose guess, IReadOnlyList<PoseVariable> variables, Func<Skeleton, float> cost, int rounds = 400)
    {
        var skeleton = new Skeleton();
        var pose = guess;
        float Cost(Pose p)
        {
            skeleton.Apply(p);
            var c = cost(skeleton);
            // Stay near the guess: the poses should read as the guess, only made to fit.
            foreach (var v in variables)
            {
                var d = v.Read(p) - v.Read(guess);
                c += (v.IsPosition ? d * d * 4f : d * d * 1e-6f);
            }

            return c;
        }

        var best = Cost(pose);
        var steps = variables.Select(v => v.IsPosition ? 0.04f : 16f).ToArray();
        for (var round = 0; round < rounds; round++)
        {
            var improved = false;
            for (var i = 0; i < variables.Count; i++)
            {
                foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var trial = variables[i].Write(pose, variables[i].Read(pose) + (sign * steps[i]));
                    var c = Cost(trial);
                    if (c < best)
                    {
                        best = c;
                        pose = trial;
                        improved = true;
                        break;
                    }
                }
            }

            if (!improved)
            {
                for (var i = 0; i < steps.Length; i++)
                {
                    steps[i] *= 0.5f;
                }
            }
        }

        return pose;
    }

    /// <summary>Squared distance of a landmark from where it should be.</summary>
    public static float Near(Skeleton s, string landmark, Vector3 target, float weight = 100f) =>
        weight * Vector3.DistanceSquared(s.Landmark(landmark), target);

    /// <summary>Squared height of a landmark above (or below) the ground.</summary>
    public static float OnGround(Skeleton s, string landmark, float height = 0f, float weight = 100f)
    {
        var d = s.Landmark(landmark).Y - height;
        return weight * d * d;
    }

    /// <summary>Penalty for a landmark sinking below the ground.</summary>
    public static float Above(Skeleton s, string landmark, float height = 0f, float weight = 400f)
    {
        var d = MathF.Min(0f, s.Landmark(landmark).Y - height);
        return weight * d * d;
    }
}
