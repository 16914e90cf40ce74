using TofiAR.Platform;

namespace TofiAR.App;

/// <summary>
/// The behaviours' one source of random integers, kept as an engine service so a test or a replay
/// can seed it or script its draws.
/// </summary>
public class RandomService
{
    private readonly Random _random;

    public RandomService()
        : this(Random.Shared.Next())
    {
    }

    public RandomService(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>; an empty range gives its lower bound.</summary>
    public virtual int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>The engine's random service, made on first use when the host registered none.</summary>
    public static RandomService Of(Engine engine) => engine.GetService<RandomService>() ?? engine.AddService(new RandomService());
}
