using System.Runtime.InteropServices;
using TofiAR.Desktop;
using TofiAR.Platform;

namespace TofiAR.HeapTests;

public class NativeHeapTests
{
    /// <summary>
    /// What a thread other than the main one frees stays at the top of its own arena, where a trim does
    /// not reach it; while pages are built, it is given back as it is freed.
    /// </summary>
    [Fact]
    public void A_pool_threads_freed_pictures_are_given_back_while_pages_are_built()
    {
        if (!NativeHeap.Configure(new DebugLog(() => 0)))
        {
            Assert.Fail("this machine's C library has no thresholds to set");
        }

        // Freeing is measured from after the taking, so an arena a finished thread left with free room at
        // its top counts the same as a new one.
        const int blocks = 96;
        const int blockBytes = 256 << 10;
        double HeldAfterFreeing(bool building)
        {
            var held = 0.0;
            var thread = new Thread(() =>
            {
                using var scope = building ? NativeHeap.Building() : default;
                var taken = Enumerable.Range(0, blocks).Select(_ => Marshal.AllocHGlobal(blockBytes)).ToList();
                var afterTaking = NativeHeap.Usage().Free;
                foreach (var block in Enumerable.Reverse(taken))
                {
                    Marshal.FreeHGlobal(block);
                }

                held = NativeHeap.Usage().Free - afterTaking;
            });
            thread.Start();
            thread.Join();
            return held;
        }

        // 24 MB taken and freed: given back while building, kept whole at the frame loop's threshold (the
        // second thread takes over the first one's arena, so building comes first).
        var whileBuilding = HeldAfterFreeing(building: true);
        var otherwise = HeldAfterFreeing(building: false);
        Assert.True(whileBuilding is >= -64 and <= 4, $"{whileBuilding:0.0} MB kept while building");
        Assert.True(otherwise is >= 16 and <= 64, $"{otherwise:0.0} MB kept otherwise");
    }
}
