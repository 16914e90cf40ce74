using System.Numerics;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// Joint rotations (Euler degrees, as the clips key them) and the positions of the root and hips.
/// A joint not named keeps its rest rotation (zero); poses are built by changing a few joints.
/// </summary>
public sealed class Pose
{
    private readonly Dictionary<string, Vector3> _rotations;
    private readonly Dictionary<string, Vector3> _positions;

    public Pose()
    {
        _rotations = new(StringComparer.Ordinal);
        _positions = new(StringComparer.Ordinal);
    }

    private Pose(Pose from)
    {
        _rotations = new(from._rotations, StringComparer.Ordinal);
        _positions = new(from._positions, StringComparer.Ordinal);
    }

    public Vector3 Rotation(string joint) => _rotations.TryGetValue(joint, out var r) ? r : Vector3.Zero;

    public Vector3 Position(string joint) => _positions.TryGetValue(joint, out var p) ? p : Rig.RestPosition(joint);

    /// <summary>A copy with one joint turned to (x, y, z) degrees.</summary>
    public Pose Turn(string joint, float x = 0, float y = 0, float z = 0)
    {
        var p = new Pose(this);
        p._rotations[joint] = new Vector3(x, y, z);
        return p;
    }

    /// <summary>A copy with one joint turned further by (x, y, z) degrees.</summary>
    public Pose Add(string joint, float x = 0, float y = 0, float z = 0)
    {
        var r = Rotation(joint);
        return Turn(joint, r.X + x, r.Y + y, r.Z + z);
    }

    /// <summary>A copy with a left joint turned further and its right twin mirrored.</summary>
    public Pose AddBoth(string side, float x = 0, float y = 0, float z = 0) =>
        Add(side + "_L", x, y, z).Add(side + "_R", x, -y, -z);

    /// <summary>A copy with a left joint turned and its right twin mirrored (y and z negated).</summary>
    public Pose Both(string side, float x = 0, float y = 0, float z = 0) =>
        Turn(side + "_L", x, y, z).Turn(side + "_R", x, -y, -z);

    /// <summary>A copy with a positioned joint moved by this much from where this pose has it.</summary>
    public Pose Move(string joint, float dx = 0, float dy = 0, float dz = 0)
    {
        var p = new Pose(this);
        p._positions[joint] = Position(joint) + new Vector3(dx, dy, dz);
        return p;
    }

    /// <summary>A copy with a positioned joint put this far from its rest place.</summary>
    public Pose Place(string joint, Vector3 offset)
    {
        var p = new Pose(this);
        p._positions[joint] = Rig.RestPosition(joint) + offset;
        return p;
    }

    /// <summary>A copy with other's named joints laid over this one's.</summary>
    public Pose With(Pose other)
    {
        var p = new Pose(this);
        foreach (var (k, v) in other._rotations)
        {
            p._rotations[k] = v;
        }

        foreach (var (k, v) in other._positions)
        {
            p._positions[k] = v;
        }

        return p;
    }

    /// <summary>A copy with every rotation and position mirrored left to right.</summary>
    public Pose Mirrored()
    {
        var p = new Pose();
        foreach (var (k, v) in _rotations)
        {
            p._rotations[Swap(k)] = new Vector3(v.X, -v.Y, -v.Z);
        }

        foreach (var (k, v) in _positions)
        {
            p._positions[Swap(k)] = new Vector3(-v.X, v.Y, v.Z);
        }

        return p;

        static string Swap(string name) =>
            name.EndsWith("_L", StringComparison.Ordinal) ? name[..^2] + "_R"
            : name.EndsWith("_R", StringComparison.Ordinal) ? name[..^2] + "_L"
            : name;
    }
}
