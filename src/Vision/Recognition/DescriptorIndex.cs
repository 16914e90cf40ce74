using System.Numerics;
using System.Runtime.Intrinsics.X86;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Recognition;

/// <summary>
/// Locality-sensitive hashing over the descriptors of every target at once: each table keys a descriptor by
/// a fixed random choice of its most balanced bits. The nearest neighbour found says which target and which
/// target point a frame feature belongs to.
/// </summary>
public sealed class DescriptorIndex
{
    // Fifteen-bit keys leave about a dozen descriptors in a bucket, so a query compares a few hundred at most;
    // twelve tables still bring a close neighbour into one of them.
    public const int Tables = 12;
    public const int KeyBits = 15;

    private readonly int[][] _bitPositions;
    private readonly int[][] _bucketStart;
    // Each table keeps its own copy of the descriptors in bucket order: a probe then reads one run of memory.
    private readonly ulong[][] _bucketWords;
    // Who each slot belongs to, in the same bucket order, so a close candidate costs no jump either.
    private readonly Slot[][] _slots;
    private readonly int _bucketCap;
    public const int FarDistance = 80;
    // Buckets more than this many times fuller than the average are skipped.
    private const int CapFactor = 8;
    private readonly int[] _targetOf;
    private readonly int[] _pointOf;

    private DescriptorIndex(ulong[] words, int[] targetOf, int[] pointOf, float[] x, float[] y)
    {
        _targetOf = targetOf;
        _pointOf = pointOf;
        var random = new Random(1207);
        _bitPositions = new int[Tables][];
        _bucketStart = new int[Tables][];
        _bucketWords = new ulong[Tables][];
        _bucketCap = (int)(CapFactor * targetOf.Length / (1 << KeyBits)) + 16;
        _slots = new Slot[Tables][];
        var count = targetOf.Length;
        var keys = new int[count];
        // ORB bits are far from even; keys made of the most balanced bits fill the buckets evenly.
        var ones = new int[256];
        for (var i = 0; i < count; i++)
        {
            for (var b = 0; b < 256; b++)
            {
                ones[b] += (int)((words[i * 4 + (b >> 6)] >> (b & 63)) & 1UL);
            }
        }
        var balanced = Enumerable.Range(0, 256).OrderBy(b => Math.Abs(ones[b] - count / 2.0)).Take(128).ToArray();
        for (var t = 0; t < Tables; t++)
        {
            _bitPositions[t] = balanced.OrderBy(_ => random.Next()).Take(KeyBits).ToArray();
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
            var ordered = new ulong[count * 4];
            var slots = new Slot[count];
            for (var e = 0; e < count; e++)
            {
                var i = entries[e];
                Array.Copy(words, i * 4, ordered, e * 4, 4);
                slots[e] = new Slot(i, targetOf[i], x[i], y[i]);
            }
            _slots[t] = slots;
            _bucketStart[t] = start;
            _bucketWords[t] = ordered;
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
    /// Nearest indexed descriptor to query <paramref name="q"/>; the nearest one on any other target, for the
    /// ratio test between pages; and the nearest elsewhere on the same target (repeated motifs of one page),
    /// which the homography can still tell apart from the true one.
    /// </summary>
    public Neighbours Nearest(ulong[] query, int q)
    {
        Span<int> keys = stackalloc int[Tables];
        Prefetch(query, q, keys);
        return Nearest(query, q, keys);
    }

    /// <summary>
    /// Works out query <paramref name="q"/>'s bucket in every table into <paramref name="keys"/> and asks the
    /// memory for them. Each probe of a large index is a cache miss; asked for while the previous query is
    /// scanned, they arrive together instead of one after another.
    /// </summary>
    public void Prefetch(ulong[] query, int q, Span<int> keys)
    {
        var qi = q * 4;
        for (var t = 0; t < Tables; t++)
        {
            var key = Key(_bitPositions[t], query, qi);
            keys[t] = key;
            if (Sse.IsSupported)
            {
                var e = _bucketStart[t][key];
                unsafe
                {
                    fixed (ulong* words = _bucketWords[t])
                    fixed (Slot* slots = _slots[t])
                    {
                        // The whole bucket: a crowded one is skipped by the scan and need not come.
                        var end = _bucketStart[t][key + 1];
                        if (end - e <= _bucketCap)
                        {
                            for (var w = words + e * 4; w < words + end * 4; w += 8)
                            {
                                Sse.Prefetch0(w);
                            }
                            for (var x = slots + e; x < slots + end; x += 4)
                            {
                                Sse.Prefetch0(x);
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>As <see cref="Nearest(ulong[], int)"/>, with the buckets <see cref="Prefetch"/> found.</summary>
    public Neighbours Nearest(ulong[] query, int q, ReadOnlySpan<int> keys)
    {
        // One pass: the running nearest, the nearest on a different target than it, and the nearest far
        // from it on its own target. When the nearest moves to another target the old one becomes "other".
        Candidate top = new(-1, 257, -1, 0, 0);
        var other = 257;
        Candidate same = new(-1, 257, -1, 0, 0);
        var qi = q * 4;
        var (q0, q1, q2, q3) = (query[qi], query[qi + 1], query[qi + 2], query[qi + 3]);
        for (var t = 0; t < Tables; t++)
        {
            var key = keys[t];
            var start = _bucketStart[t];
            var slots = _slots[t];
            unsafe
            {
                fixed (ulong* words = _bucketWords[t])
                {
                    {
                        var end = start[key + 1];
                        if (end - start[key] > _bucketCap)
                        {
                            // A crowded bucket holds a motif every page repeats: slow to scan and telling nothing.
                            continue;
                        }
                        for (var e = start[key]; e < end; e++)
                        {
                            var w = words + e * 4;
                            var d = BitOperations.PopCount(w[0] ^ q0) + BitOperations.PopCount(w[1] ^ q1)
                                + BitOperations.PopCount(w[2] ^ q2) + BitOperations.PopCount(w[3] ^ q3);
                            // Farther than any match the recogniser would take, or than the ratio test could use.
                            if (d > FarDistance || (d >= other && d >= same.Distance))
                            {
                                continue;
                            }
                            ref readonly var slot = ref slots[e];
                            var c = new Candidate(slot.Entry, d, slot.Target, slot.X, slot.Y);
                            if (d < top.Distance)
                            {
                                if (c.Target != top.Target)
                                {
                                    if (top.Entry >= 0)
                                    {
                                        other = top.Distance;
                                    }
                                    same = new Candidate(-1, 257, -1, 0, 0);
                                }
                                else if (c.Entry != top.Entry && Far(c, top))
                                {
                                    same = top;
                                }
                                top = c with { Distance = d };
                            }
                            else if (c.Target != top.Target)
                            {
                                other = Math.Min(other, d);
                            }
                            else if (d < same.Distance && Far(c, top))
                            {
                                same = c with { Distance = d };
                            }
                        }
                    }
                }
            }
        }
        return new Neighbours(top.Entry, top.Distance, other, same.Entry, same.Distance);
    }

    private static bool Far(in Candidate a, in Candidate b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy >= 64f;
    }

    private readonly record struct Slot(int Entry, int Target, float X, float Y);

    internal readonly record struct Candidate(int Entry, int Distance, int Target, float X, float Y);

    /// <summary>What a query found: the nearest entry, the nearest on another target, the nearest elsewhere on the same one.</summary>
    public readonly record struct Neighbours(int Entry, int Best, int OtherTarget, int SameTargetEntry, int SameTarget);

    public int TargetOf(int entry) => _targetOf[entry];

    public int PointOf(int entry) => _pointOf[entry];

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
}
