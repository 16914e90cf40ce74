namespace TofiAR.Platform;

/// <summary>
/// A particle effect as data. Ranges are [min, max] drawn uniformly per particle; curves over a
/// particle's life are keys of [age fraction, value...] with straight lines between them.
/// </summary>
public sealed class EffectDefinition
{
    public string Name { get; init; } = "";

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>Emission starts a new cycle at the end of each one.</summary>
    public bool Loop { get; init; }

    /// <summary>Live particles above this are not emitted.</summary>
    public int MaxParticles { get; init; } = 1000;

    /// <summary>Particles per second during a cycle.</summary>
    public float Rate { get; init; }

    public List<Burst> Bursts { get; init; } = [];

    public float[] Lifetime { get; init; } = [1f, 1f];

    public float[] Speed { get; init; } = [1f, 1f];

    public float[] Size { get; init; } = [0.1f, 0.1f];

    /// <summary>World acceleration in units per second², added to every particle.</summary>
    public float[] Gravity { get; init; } = [0f, 0f, 0f];

    /// <summary>Velocity kept per second (1 keeps all, 0.5 halves it every second).</summary>
    public float Drag { get; init; } = 1f;

    public EmitterShape Shape { get; init; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees, around the object's up axis.</summary>
    public float Angle { get; init; } = 25f;

    /// <summary>Radius of the sphere or cone base particles start in.</summary>
    public float Radius { get; init; }

    /// <summary>Start colours, one picked at random per particle (RGBA each).</summary>
    public List<float[]> Colors { get; init; } = [[1f, 1f, 1f, 1f]];

    /// <summary>[age, factor] keys multiplying the start size.</summary>
    public List<float[]> SizeOverLife { get; init; } = [];

    /// <summary>[age, r, g, b, a] keys multiplying the start colour.</summary>
    public List<float[]> ColorOverLife { get; init; } = [];

    /// <summary>Degrees per second of spin, [min, max].</summary>
    public float[] Spin { get; init; } = [0f, 0f];

    /// <summary>The texture asset each particle shows; empty for a soft dot.</summary>
    public string Texture { get; init; } = "";

    /// <summary>Adds light instead of covering what is behind.</summary>
    public bool Additive { get; init; }

    /// <summary>Particles move with the object (local) instead of staying where they were born (world).</summary>
    public bool Local { get; init; }

    /// <summary>Random seed; the same seed gives the same particles.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Checks the definition; the reasons found, empty when sound.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        CheckRange(nameof(Lifetime), Lifetime, positive: true);
        CheckRange(nameof(Speed), Speed, positive: false);
        CheckRange(nameof(Size), Size, positive: false);
        CheckRange(nameof(Spin), Spin, positive: false, allowNegative: true);
        if (Gravity.Length != 3)
        {
            problems.Add("gravity needs three numbers");
        }

        if (Duration <= 0)
        {
            problems.Add("duration must be above 0");
        }

        if (MaxParticles <= 0)
        {
            problems.Add("maxParticles must be above 0");
        }

        if (Colors.Count == 0 || Colors.Exists(c => c.Length is < 3 or > 4))
        {
            problems.Add("colors need three or four numbers each");
        }

        for (var i = 1; i < Bursts.Count; i++)
        {
            if (Bursts[i].Time < Bursts[i - 1].Time)
            {
                problems.Add("bursts must be in time order");
                break;
            }
        }

        CheckKeys(nameof(SizeOverLife), SizeOverLife, 2);
        CheckKeys(nameof(ColorOverLife), ColorOverLife, 5);
        return problems;

        void CheckRange(string name, float[] r, bool positive, bool allowNegative = false)
        {
            if (r.Length != 2 || r[0] > r[1] || (positive && r[0] <= 0) || (!allowNegative && r[0] < 0))
            {
                problems.Add($"{char.ToLowerInvariant(name[0])}{name[1..]} must be [min, max] with 0 {(positive ? "<" : "<=")} min <= max");
            }
        }

        void CheckKeys(string name, List<float[]> keys, int width)
        {
            for (var i = 0; i < keys.Count; i++)
            {
                if (keys[i].Length != width || (i > 0 && keys[i][0] < keys[i - 1][0]))
                {
                    problems.Add($"{char.ToLowerInvariant(name[0])}{name[1..]} key {i} must be {width} numbers, ages rising");
                }
            }
        }
    }
}

public sealed class Burst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time { get; init; }

    public int Count { get; init; }
}

public enum EmitterShape
{
    /// <summary>All from the object's position, in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of <see cref="EffectDefinition.Radius"/>, outwards.</summary>
    Sphere,

    /// <summary>Along the object's up axis, spread by <see cref="EffectDefinition.Angle"/>.</summary>
    Cone,
}
