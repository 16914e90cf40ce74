using System.Numerics;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Recognition;

/// <summary>
/// Multi-probe locality-sensitive hashing over the descriptors of every target at once: each table
/// keys a descriptor by a fixed random choice of its bits, and a query also probes the buckets one bit
/// away. The nearest neighbour found says which target and which target point a frame feature belongs to.
/// </summary>
public sealed class DescriptorIndex
{
    public const int Tables = 8;
    public const int KeyBits = 15;

    private readonly int[][] _bitPositions;
    private readonly int[][] _bucketStart;
    private readonly int[][] _entries;
    private readonly ulong[] _words;
    private readonly int[] _targetOf;
    private readonly int[] _pointOf;
    private readonly float[] _x;
    private readonly float[] _y;

    private DescriptorIndex(ulong[] words, int[] targetOf, int[] pointOf, float[] x, float[] y)
    {
        _words = words;
        _targetOf = targetOf;
        _pointOf = pointOf;
        _x = x;
        _y = y;
        var random = new Random(1207);
        _bitPositions = new int[Tables][];
        _bucketStart = new int[Tables][];
        _entries = new int[Tables][];
        var count = targetOf.Length;
        var keys = new int[count];
        for (var t = 0; t < Tables; t++)
        {
            _bitPositions[t] = Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(KeyBits).ToArray();
            var start = new int[(1 << KeyBits) + 1];
            for (var i = 0; i < count; i++)
            {
                keys[i] = Key(_bitPositions[t], words, i * 4);
                start[keys[i] + 1]++;
            }
            for (var b = 0; b < 1 << KeyBits; b++)
            {
                start[b + 1] += start[b];
            }
            var fill = (int[])start.Clone();
            var entries = new int[count];
            for (var i = 0; i < count; i++)
            {
                entries[fill[keys[i]]++] = i;
            }
            _bucketStart[t] = start;
            _entries[t] = entries;
        }
    }

    public int Count => _targetOf.Length;

    public static DescriptorIndex Build(IReadOnlyList<ImageTarget> targets)
    {
        var total = targets.Sum(t => t.Features.Count);
        var words = new ulong[total * 4];
        var targetOf = new int[total];
        var pointOf = new int[total];
        var x = new float[total];
        var y = new float[total];
        var at = 0;
        for (var ti = 0; ti < targets.Count; ti++)
        {
            var f = targets[ti].Features;
            Array.Copy(f.Descriptors, 0, words, at * 4, f.Descriptors.Length);
            for (var i = 0; i < f.Count; i++)
            {
                targetOf[at + i] = ti;
                pointOf[at + i] = i;
                x[at + i] = f.Points[i].X;
                y[at + i] = f.Points[i].Y;
            }
            at += f.Count;
        }
        return new DescriptorIndex(words, targetOf, pointOf, x, y);
    }

    /// <summary>
    /// Nearest indexed descriptor to query <paramref name="q"/>, with the distance to the nearest one that
    /// is not the same physical point (another target, or the same target more than a few pixels away), for
    /// the ratio test. Duplicates of one point across scales would otherwise fail every ratio test.
    /// </summary>
    public (int Entry, int Best, int Second) Nearest(ulong[] query, int q, Scratch scratch)
    {
        var seen = scratch.Seen(Count);
        var stamp = ++scratch.Stamp;
        int bestEntry = -1, best = 257, second = 257;
        var qi = q * 4;
        for (var t = 0; t < Tables; t++)
        {
            var bits = _bitPositions[t];
            var key = Key(bits, query, qi);
            for (var probe = -1; probe < KeyBits; probe++)
            {
                var k = probe < 0 ? key : key ^ (1 << probe);
                var start = _bucketStart[t];
                var entries = _entries[t];
                for (var e = start[k]; e < start[k + 1]; e++)
                {
                    var i = entries[e];
                    if (seen[i] == stamp)
                    {
                        continue;
                    }
                    seen[i] = stamp;
                    var wi = i * 4;
                    var d = BitOperations.PopCount(_words[wi] ^ query[qi])
                        + BitOperations.PopCount(_words[wi + 1] ^ query[qi + 1])
                        + BitOperations.PopCount(_words[wi + 2] ^ query[qi + 2])
                        + BitOperations.PopCount(_words[wi + 3] ^ query[qi + 3]);
                    if (d < best)
                    {
                        if (bestEntry >= 0 && !SamePoint(bestEntry, i))
                        {
                            second = best;
                        }
                        best = d;
                        bestEntry = i;
                    }
                    else if (d < second && !SamePoint(bestEntry, i))
                    {
                        second = d;
                    }
                }
            }
        }
        return (bestEntry, best, second);
    }

    public int TargetOf(int entry) => _targetOf[entry];

    public int PointOf(int entry) => _pointOf[entry];

    private bool SamePoint(int a, int b)
    {
        if (_targetOf[a] != _targetOf[b])
        {
            return false;
        }
        var dx = _x[a] - _x[b];
        var dy = _y[a] - _y[b];
        return dx * dx + dy * dy < 64f;
    }

    private static int Key(int[] bits, ulong[] words, int offset)
    {
        var key = 0;
        for (var b = 0; b < bits.Length; b++)
        {
            var pos = bits[b];
            key |= (int)((words[offset + (pos >> 6)] >> (pos & 63)) & 1UL) << b;
        }
        return key;
    }

    /// <summary>Per-thread scratch space so queries allocate nothing.</summary>
    public sealed class Scratch
    {
        private int[] _seen = [];

        internal int Stamp;

        internal int[] Seen(int count)
        {
            if (_seen.Length < count)
            {
                _seen = new int[count];
                Stamp = 0;
            }
            return _seen;
        }
    }
}
