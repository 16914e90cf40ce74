/*
 * Checks the sample ring of SoundCapture, first with counts small enough to follow by hand and
 * then with a writer and a reader on separate threads. Both tests compare the samples read with
 * those written, and check the dropped count.
 */
namespace TofiAR.Platform.Tests;

public class SoundCaptureTests
{
    [Fact]
    public void Samples_come_out_in_order_across_the_ring_and_what_does_not_fit_is_dropped_and_counted()
    {
        // A 10-sample ring: 5 frames of stereo at 1 Hz over 5 seconds.
        using var capture = new SoundCapture(sampleRate: 1, channels: 2, bufferSeconds: 5);
        var into = new float[8];

        capture.Write([1, 2, 3, 4, 5, 6]);
        Assert.Equal(4, capture.Read(into.AsSpan(0, 4)));
        Assert.Equal([1f, 2, 3, 4], into[..4]);

        // Two samples are still unread, so 8 of the 10 places are free: 7 to 14 go in, 15 and 16
        // are dropped.
        capture.Write([7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        Assert.Equal(2, capture.Dropped);
        Assert.Equal(8, capture.Read(into));
        Assert.Equal([5f, 6, 7, 8, 9, 10, 11, 12], into);
        Assert.Equal(2, capture.Read(into));
        Assert.Equal([13f, 14], into[..2]);
        Assert.Equal(0, capture.Read(into));
        // Counts 6 from the first write and 8 from the second, without the dropped ones.
        Assert.Equal(14, capture.Written);
    }

    [Fact]
    public void A_writer_and_a_reader_on_two_threads_lose_and_repeat_nothing()
    {
        using var capture = new SoundCapture(sampleRate: 48000, channels: 2, bufferSeconds: 0.01);
        // Exactly 3125 blocks of 64, so the reader's count can end on it. Floats hold whole
        // numbers of this size exactly.
        const int Total = 200_000;
        var writer = new Thread(() =>
        {
            var block = new float[64];
            for (var n = 0; n < Total; n += block.Length)
            {
                for (var i = 0; i < block.Length; i++)
                {
                    block[i] = n + i;
                }

                // Only into room the reader has made, so nothing is dropped.
                while (capture.Capacity - capture.Unread < block.Length)
                {
                    Thread.Yield();
                }

                capture.Write(block);
            }
        });
        var got = new List<float>(Total);
        var buffer = new float[100];
        writer.Start();
        while (got.Count < Total)
        {
            got.AddRange(buffer.AsSpan(0, capture.Read(buffer)));
        }

        writer.Join();
        Assert.Equal(0, capture.Dropped);
        Assert.Equal(Enumerable.Range(0, Total).Select(i => (float)i), got);
    }
}
