/*
 * Compares the descriptor index with a brute-force search over the same three pages. Each query is
 * a stored descriptor with some bits flipped; the index answers it, then plain loops find the true
 * nearest entry and the nearest one in another target. The index may miss, but the distances it
 * reports must be real. The fixed seed repeats the same random choices on each run.
 */
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;

namespace TofiAR.Vision.Tests;

public sealed class DescriptorIndexTests
{
    [Fact]
    public void The_index_finds_what_a_search_of_every_descriptor_finds()
    {
        using var folder = new PageFolder(3);
        var database = new TargetDatabase(cachePath: null);
        database.AddRange([.. folder.Pages.Select(p => (p, Path.GetFileNameWithoutExtension(p), 0.2f))]);
        var targets = database.Targets;
        var index = database.Current.Index;
        Assert.Equal(targets.Sum(t => t.Features.Count), index.Count);
        var random = new Random(3);
        var exact = 0;
        const int queries = 300;
        for (var n = 0; n < queries; n++)
        {
            // A target's own descriptor with a few bits changed, as the same corner seen again.
            var owner = random.Next(targets.Count);
            var features = targets[owner].Features;
            // A descriptor is 256 bits in four ulongs, so entry i starts at i * 4. ToArray copies
            // it, which keeps the flips below out of the database.
            var query = features.Descriptors.AsSpan(random.Next(features.Count) * 4, 4).ToArray();
            for (var flip = 0; flip < 12; flip++)
            {
                var bit = random.Next(256);
                // Bit 70, for example, is bit 6 of word 1. A bit drawn twice flips back, so the
                // query ends at most 12 bits from its source.
                query[bit >> 6] ^= 1UL << (bit & 63);
            }
            var found = index.Nearest(query, 0);
            var best = int.MaxValue;
            var bestTarget = -1;
            for (var t = 0; t < targets.Count; t++)
            {
                for (var i = 0; i < targets[t].Features.Count; i++)
                {
                    var d = OrbFeatures.Hamming(query, 0, targets[t].Features.Descriptors, i * 4);
                    if (d < best)
                    {
                        (best, bestTarget) = (d, t);
                    }
                }
            }
            var otherBest = Enumerable.Range(0, targets.Count).Where(t => t != bestTarget)
                .Min(t => Enumerable.Range(0, targets[t].Features.Count).Min(i => OrbFeatures.Hamming(query, 0, targets[t].Features.Descriptors, i * 4)));
            // Hashing may miss a neighbour, never invent one: what it reports is a real distance to a real entry.
            if (found.Entry < 0)
            {
                // A miss is not added to exact, so it counts against the 5 per cent allowed at the
                // end: 15 of 300 queries.
                continue;
            }
            Assert.Equal(found.Best, OrbFeatures.Hamming(query, 0, targets[index.TargetOf(found.Entry)].Features.Descriptors, index.PointOf(found.Entry) * 4));
            // No reported distance may beat the true one. For the other target, a value below the
            // true one is accepted only when it lies beyond FarDistance.
            Assert.True(found.Best >= best && (found.OtherTarget >= otherBest || found.OtherTarget > DescriptorIndex.FarDistance), $"query {n}");
            exact += found.Best == best && index.TargetOf(found.Entry) == bestTarget ? 1 : 0;
        }
        Assert.True(exact >= queries * 0.95, $"the true nearest in {exact} of {queries}");
    }
}
