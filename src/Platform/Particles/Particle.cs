using System.Numerics;

namespace TofiAR.Platform;

/// <summary>One live particle, as the host draws it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Rotation;
    public float Spin;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float LifeFraction => Lifetime <= 0 ? 1f : Age / Lifetime;
}

/// <summary>A small, fast, seeded random source (xorshift), the same numbers for the same seed.</summary>
public struct SeededRandom
{
    private uint _state;

    public SeededRandom(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + ((max - min) * Next());

    public float Range(float[] range) => range.Length >= 2 ? Range(range[0], range[1]) : range.Length == 1 ? range[0] : 0f;

    /// <summary>A direction spread evenly over the unit sphere.</summary>
    public Vector3 OnSphere()
    {
        var z = (Next() * 2f) - 1f;
        var a = Next() * 2f * MathF.PI;
        var r = MathF.Sqrt(1f - (z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(r * cos, r * sin, z);
    }
}
