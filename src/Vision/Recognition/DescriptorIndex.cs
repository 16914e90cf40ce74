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
    // Each table lists entries in bucket order; the descriptors are kept once, so a scene's index stays a few
    // tens of megabytes, small enough that most of it is in the processor's cache while a frame is matched.
    private readonly int[][] _bucketEntries;
    // Pinned, and each descriptor starts on a 32-byte boundary, so one probe reads one half of a cache line.
    private readonly ulong[] _words;
    private readonly int _first;
    private readonly int _bucketCap;
    public const int FarDistance = 80;
    // Buckets more than this many times fuller than the average are skipped.
    private const int CapFactor = 8;
    private readonly int[] _pointOf;
    // Whose each entry is, read together for a close candidate.
    private readonly Slot[] _slots;

    private DescriptorIndex(ulong[] words, int first, Slot[] slots, int[] pointOf)
    {
        _words = words;
        _first = first;
        _slots = slots;
        _pointOf = pointOf;
        var random = new Random(1207);
        _bitPositions = new int[Tables][];
        _bucketStart = new int[Tables][];
        _bucketEntries = new int[Tables][];
        _bucketCap = (int)(CapFactor * slots.Length / (1 << KeyBits)) + 16;
        var count = slots.Length;
        var keys = new int[count];
        // ORB bits are far from even; keys made of the most balanced bits fill the buckets evenly.
        var ones = new int[256];
        for (var i = 0; i < count; i++)
        {
            for (var b = 0; b < 256; b++)
            {
                ones[b] += (int)((words[first + i * 4 + (b >> 6)] >> (b & 63)) & 1UL);
            }
        }
        var balanced = Enumerable.Range(0, 256).OrderBy(b => Math.Abs(ones[b] - count / 2.0)).Take(128).ToArray();
        var fill = new int[(1 << KeyBits) + 1];
        for (var t = 0; t < Tables; t++)
        {
            _bitPositions[t] = balanced.OrderBy(_ => random.Next()).Take(KeyBits).ToArray();
            var start = new int[(1 << KeyBits) + 1];
            for (var i = 0; i < count; i++)
            {
                keys[i] = Key(_bitPositions[t], words, first + i * 4);
                start[keys[i] + 1]++;
            }
            for (var b = 0; b < 1 << KeyBits; b++)
            {
                start[b + 1] += start[b];
            }
            Array.Copy(start, fill, start.Length);
            var entries = new int[count];
            for (var i = 0; i < count; i++)
            {
                entries[fill[keys[i]]++] = i;
            }
            _bucketStart[t] = start;
            _bucketEntries[t] = entries;
        }
    }

    public int Count => _slots.Length;

    public static DescriptorIndex Build(IReadOnlyList<ImageTarget> targets)
    {
        var total = targets.Sum(t => t.Features.Count);
        var words = GC.AllocateUninitializedArray<ulong>(total * 4 + 4, pinned: true);
        int first;
        unsafe
        {
            fixed (ulong* p = words)
            {
                first = (int)((32 - ((long)p & 31)) & 31) / 8;
            }
        }
        var slots = new Slot[total];
        var pointOf = new int[total];
        var at = 0;
        for (var ti = 0; ti < targets.Count; ti++)
        {
            var f = targets[ti].Features;
            Array.Copy(f.Descriptors, 0, words, first + at * 4, f.Descriptors.Length);
            for (var i = 0; i < f.Count; i++)
            {
                slots[at + i] = new Slot(ti, f.Points[i].X, f.Points[i].Y);
                pointOf[at + i] = i;
            }
            at += f.Count;
        }
        return new DescriptorIndex(words, first, slots, pointOf);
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
        PrefetchDescriptors(keys);
        return Nearest(query, q, keys);
    }

    /// <summary>
    /// Works out query <paramref name="q"/>'s bucket in every table into <paramref name="keys"/> and asks the
    /// memory for the buckets' entry lists. Each probe is a cache miss; asked for while the previous query is
    /// scanned, they arrive together instead of one after another.
    /// </summary>
    public void Prefetch(ulong[] query, int q, Span<int> keys)
    {
        var qi = q * 4;
        for (var t = 0; t < Tables; t++)
        {
            var key = Key(_bitPositions[t], query, qi);
            keys[t] = key;
            // A crowded bucket is skipped by the scan and need not come.
            if (Sse.IsSupported && Scanned(t, key, out var e, out var end))
            {
                unsafe
                {
                    fixed (int* entries = _bucketEntries[t])
                    {
                        for (var p = entries + e; p < entries + end; p += 16)
                        {
                            Sse.Prefetch0(p);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Asks the memory for the descriptors that the buckets <see cref="Prefetch"/> found name: they are spread over
    /// the index, so asked for one query ahead of the scan, as the entry lists are asked for two ahead.
    /// </summary>
    public void PrefetchDescriptors(ReadOnlySpan<int> keys)
    {
        if (!Sse.IsSupported)
        {
            return;
        }
        unsafe
        {
            fixed (ulong* pinned = _words)
            {
                var words = pinned + _first;
                for (var t = 0; t < Tables; t++)
                {
                    if (Scanned(t, keys[t], out var from, out var end))
                    {
                        var entries = _bucketEntries[t];
                        for (var e = from; e < end; e++)
                        {
                            Sse.Prefetch0(words + entries[e] * 4);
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
        unsafe
        {
            fixed (ulong* pinned = _words)
            {
                var words = pinned + _first;
                for (var t = 0; t < Tables; t++)
                {
                    if (!Scanned(t, keys[t], out var from, out var end))
                    {
                        continue;
                    }
                    fixed (int* entries = _bucketEntries[t])
                    {
                        for (var e = from; e < end; e++)
                        {
                            var i = entries[e];
                            var w = words + i * 4;
                            var d = BitOperations.PopCount(w[0] ^ q0) + BitOperations.PopCount(w[1] ^ q1)
                                + BitOperations.PopCount(w[2] ^ q2) + BitOperations.PopCount(w[3] ^ q3);
                            // Farther than any match the recogniser would take, or than the ratio test could use.
                            if (d > FarDistance || (d >= other && d >= same.Distance))
                            {
                                continue;
                            }
                            ref readonly var slot = ref _slots[i];
                            var c = new Candidate(i, d, slot.Target, slot.X, slot.Y);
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
                                top = c;
                            }
                            else if (c.Target != top.Target)
                            {
                                other = Math.Min(other, d);
                            }
                            else if (d < same.Distance && Far(c, top))
                            {
                                same = c;
                            }
                        }
                    }
                }
            }
        }
        return new Neighbours(top.Entry, top.Distance, other, same.Entry, same.Distance);
    }

    /// <summary>
    /// Where bucket <paramref name="key"/> of table <paramref name="t"/> lies in its entry list; false for a crowded
    /// one, which holds a motif every page repeats: slow to scan and telling nothing.
    /// </summary>
    private bool Scanned(int t, int key, out int from, out int end)
    {
        var start = _bucketStart[t];
        (from, end) = (start[key], start[key + 1]);
        return end - from <= _bucketCap;
    }

    private static bool Far(in Candidate a, in Candidate b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy >= 64f;
    }

    private readonly record struct Slot(int Target, float X, float Y);

    internal readonly record struct Candidate(int Entry, int Distance, int Target, float X, float Y);

    /// <summary>What a query found: the nearest entry, the nearest on another target, the nearest elsewhere on the same one.</summary>
    public readonly record struct Neighbours(int Entry, int Best, int OtherTarget, int SameTargetEntry, int SameTarget);

    public int TargetOf(int entry) => _slots[entry].Target;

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
