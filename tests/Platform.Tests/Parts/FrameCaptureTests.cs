/*
 * Tests FrameCapture, which copies drawn frames back and hands them to receivers, without a real
 * window. FakeWindow serves as its Backend: the pixels it gives hold the number of the frame in
 * which the copy began, and the engine's frame clock decides when that copy is done. Window builds
 * host, capture and fake together; the tests then step the host and compare frame numbers, pixels
 * and log lines.
 */
namespace TofiAR.Platform.Tests;

public class FrameCaptureTests
{
    /// <summary>A window of 2×1 pixels whose pixels say which frame drew them; a copy is done after <see cref="Lag"/> frames.</summary>
    private sealed class FakeWindow(Engine engine) : IFrameReadback
    {
        public int Lag { get; set; } = 1;

        public bool Broken { get; set; }

        public int Started { get; private set; }

        public int Waited { get; private set; }

        public IFrameCopy Start()
        {
            Started++;
            // The byte cast keeps the frame number modulo 256, enough for these short runs. With
            // Lag 1, a copy begun in frame 7 is done in frame 8.
            return new Copy(this, engine, (byte)engine.Clock.FrameCount, engine.Clock.FrameCount + Lag);
        }

        private sealed class Copy(FakeWindow window, Engine engine, byte drawnIn, long doneOn) : IFrameCopy
        {
            public int Width => 2;

            public int Height => 1;

            public bool IsDone => engine.Clock.FrameCount >= doneOn;

            public void CopyTo(byte[] rgba)
            {
                // Counts a read made before the copy was done, which is how the tests see that the
                // capture had to wait.
                window.Waited += IsDone ? 0 : 1;
                // Broken is looked at here and not in Start, so a copy begun while it was set
                // succeeds if the flag is cleared before the read.
                if (window.Broken)
                {
                    throw new InvalidOperationException("the read-back buffer could not be mapped");
                }

                Array.Fill(rgba, drawnIn);
            }

            public void Dispose()
            {
            }
        }
    }

    private static (HeadlessHost Host, FrameCapture Capture, FakeWindow Window) Window()
    {
        var host = new HeadlessHost();
        var capture = host.Engine.Service<FrameCapture>();
        var window = new FakeWindow(host.Engine);
        capture.Backend = window;
        host.Step();
        return (host, capture, window);
    }

    /// <summary>
    /// With a lag of 5 the copy is not yet done after MaxFramesInFlight frames, so it is read early
    /// at the price of one wait; the shorter lags cost none.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(5, FrameCapture.MaxFramesInFlight, 1)]
    public void A_requested_frame_arrives_once_its_copy_is_done_and_never_later_than_the_frames_in_flight_allow(int lag, int arrivesAfter, int waits)
    {
        var (host, capture, window) = Window();
        window.Lag = lag;
        var asked = host.Engine.Clock.FrameCount + 1;
        var got = new List<(long Frame, long ArrivedIn, byte Pixel)>();
        // The request is made inside the Update of frame asked, so the picture must be of that
        // same frame.
        host.Engine.Hook(FramePhase.Update, () =>
        {
            if (host.Engine.Clock.FrameCount == asked)
            {
                capture.Request(f => got.Add((f.Frame, host.Engine.Clock.FrameCount, f.Image.Pixels[0])));
            }
        });

        host.Step(6);

        Assert.Equal([(asked, asked + arrivesAfter, (byte)asked)], got);
        Assert.Equal(1, window.Started);
        Assert.Equal(waits, window.Waited);
    }

    [Fact]
    public void A_stream_gets_every_frame_once_in_order_until_disposed_and_each_receiver_its_own_picture()
    {
        var (host, capture, _) = Window();
        var streamed = new List<(long Frame, byte Pixel)>();
        var pictures = new List<byte[]>();
        var token = capture.Stream(f =>
        {
            streamed.Add((f.Frame, f.Image.Pixels[0]));
            pictures.Add(f.Image.Pixels);
        });
        capture.Request(f => pictures.Add(f.Image.Pixels));
        var first = host.Engine.Clock.FrameCount + 1;

        host.Step(5);
        token.Dispose();
        host.Step(3);
        capture.Flush();

        // The fifth frame's copy is still under way when the stream is disposed, yet it must be
        // delivered.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => (first + i, (byte)(first + i))), streamed);
        Assert.Equal(6, pictures.Count);
        // Arrays compare by reference here, so six distinct ones mean the stream and the single
        // request shared none, even for the frame both received.
        Assert.Equal(6, pictures.Distinct().Count());
        Assert.Equal(0, capture.InFlight);
    }

    [Fact]
    public void A_given_back_picture_is_used_again_and_a_failing_receiver_is_logged_without_stopping_the_others()
    {
        var (host, capture, _) = Window();
        var seen = new List<byte[]>();
        capture.Stream(f =>
        {
            seen.Add(f.Image.Pixels);
            f.Dispose();
            // A second Dispose of the same frame is allowed and must not upset the reuse checked
            // below.
            f.Dispose();
        });
        capture.Stream(_ => throw new InvalidOperationException("disk full"));
        host.Step(4);

        Assert.True(seen.Count >= 3);
        Assert.Single(seen.Distinct());
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_the_window_cannot_give_back_is_logged_and_skipped_and_the_next_ones_still_come()
    {
        var (host, capture, window) = Window();
        var got = new List<long>();
        capture.Stream(f =>
        {
            got.Add(f.Frame);
            f.Dispose();
        });
        window.Broken = true;
        host.Step(3);
        Assert.Empty(got);
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be read back", StringComparison.Ordinal));

        window.Broken = false;
        host.Step(3);
        Assert.NotEmpty(got);
    }

    [Fact]
    public void Without_a_drawing_host_nothing_is_read_and_requests_are_dropped()
    {
        // No Backend is set here, unlike in Window, so there is nothing to copy from.
        var host = new HeadlessHost();
        var capture = host.Engine.Service<FrameCapture>();
        var got = 0;
        capture.Request(_ => got++);
        host.Step(3);
        capture.Flush();
        Assert.Equal(0, got);
        Assert.Null(capture.ReadFrame());
    }
}
