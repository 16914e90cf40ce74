using TofiAR.App;

namespace TofiAR.SceneKit;

/// <summary>Random draws the test decides; each draw's range is kept, and a value outside it fails.</summary>
public sealed class ScriptedRandom : RandomService
{
    private readonly Queue<int> _next = new();

    public List<(int Min, int Max)> Draws { get; } = [];

    /// <summary>Queues the values the next draws give; once they run out a draw gives its lower bound.</summary>
    public void Next(params int[] values)
    {
        foreach (var v in values)
        {
            _next.Enqueue(v);
        }
    }

    public override int Range(int minInclusive, int maxExclusive)
    {
        Draws.Add((minInclusive, maxExclusive));
        if (_next.Count == 0)
        {
            return minInclusive;
        }

        var value = _next.Dequeue();
        if (value < minInclusive || value >= maxExclusive)
        {
            throw new InvalidOperationException($"scripted draw {value} is outside [{minInclusive}, {maxExclusive})");
        }

        return value;
    }
}
