using System.Runtime.Intrinsics;
using Raylib_cs;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// The window's frame read back through pixel-pack buffers: at the end of a frame the drawn pixels
/// are copied into a buffer on the GPU's side and a fence is set behind the copy; a frame or two
/// later the buffer is mapped and read, by when the copy is long done, so the frame loop does not
/// wait for the GPU. Buffers are kept for the next frames. Main thread (the window's GL context) only.
/// </summary>
internal sealed unsafe class FrameReadback : IFrameReadback, IDisposable
{
    private const int KeptBuffers = FrameCapture.MaxFramesInFlight + 2;
    private const ulong PatienceNanoseconds = 1_000_000_000;

    private readonly Stack<(uint Buffer, int Size)> _free = new();

    public IFrameCopy Start()
    {
        // What is still waiting in the draw batch is part of the frame too.
        Rlgl.DrawRenderBatchActive();
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        var size = width * height * 4;
        var buffer = Take(size);
        NativeGl.BindBuffer(NativeGl.PixelPackBuffer, buffer);
        NativeGl.PixelStorei(NativeGl.PackAlignment, 4);
        // Blue first is how the window keeps its pixels, so the copy is a plain one; the picture's order is made on reading.
        NativeGl.ReadPixels(0, 0, width, height, NativeGl.Bgra, NativeGl.UnsignedByte, null);
        var fence = NativeGl.FenceSync(NativeGl.SyncGpuCommandsComplete, 0);
        NativeGl.BindBuffer(NativeGl.PixelPackBuffer, 0);
        return new Copy(this, buffer, size, width, height, fence);
    }

    private uint Take(int size)
    {
        while (_free.TryPop(out var kept))
        {
            if (kept.Size == size)
            {
                return kept.Buffer;
            }

            Delete(kept.Buffer);
        }

        uint buffer;
        NativeGl.GenBuffers(1, &buffer);
        NativeGl.BindBuffer(NativeGl.PixelPackBuffer, buffer);
        NativeGl.BufferData(NativeGl.PixelPackBuffer, size, null, NativeGl.StreamRead);
        NativeGl.BindBuffer(NativeGl.PixelPackBuffer, 0);
        return buffer;
    }

    private void Give(uint buffer, int size)
    {
        if (_free.Count < KeptBuffers)
        {
            _free.Push((buffer, size));
        }
        else
        {
            Delete(buffer);
        }
    }

    private static void Delete(uint buffer) => NativeGl.DeleteBuffers(1, &buffer);

    public void Dispose()
    {
        while (_free.TryPop(out var kept))
        {
            Delete(kept.Buffer);
        }
    }

    private sealed class Copy(FrameReadback owner, uint buffer, int size, int width, int height, nint fence) : IFrameCopy
    {
        private nint _fence = fence;
        private bool _disposed;

        public int Width => width;

        public int Height => height;

        public bool IsDone => _fence == 0 || NativeGl.ClientWaitSync(_fence, 0, 0) is NativeGl.AlreadySignaled or NativeGl.ConditionSatisfied;

        public void CopyTo(byte[] rgba)
        {
            if (_fence != 0)
            {
                NativeGl.ClientWaitSync(_fence, NativeGl.SyncFlushCommandsBit, PatienceNanoseconds);
            }

            NativeGl.BindBuffer(NativeGl.PixelPackBuffer, buffer);
            var mapped = NativeGl.MapBufferRange(NativeGl.PixelPackBuffer, 0, size, NativeGl.MapReadBit);
            try
            {
                if (mapped == null)
                {
                    throw new InvalidOperationException("the read-back buffer could not be mapped");
                }

                // GL's rows run bottom first; a picture's top first.
                var stride = width * 4;
                var source = new ReadOnlySpan<byte>(mapped, size);
                for (var y = 0; y < height; y++)
                {
                    source.Slice((height - 1 - y) * stride, stride).CopyTo(rgba.AsSpan(y * stride, stride));
                }
            }
            finally
            {
                NativeGl.UnmapBuffer(NativeGl.PixelPackBuffer);
                NativeGl.BindBuffer(NativeGl.PixelPackBuffer, 0);
            }

            ToOpaqueRgba(rgba.AsSpan(0, size));
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (_fence != 0)
            {
                NativeGl.DeleteSync(_fence);
                _fence = 0;
            }

            owner.Give(buffer, size);
        }
    }

    /// <summary>
    /// Blue, green, red, alpha to red, green, blue, alpha, made opaque: the window has no use for
    /// see-through pixels, and a picture of it should not have them either.
    /// </summary>
    private static void ToOpaqueRgba(Span<byte> pixels)
    {
        var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
        var opaque = Vector128.Create(0xFF000000u).AsByte();
        var i = 0;
        for (; i + 16 <= pixels.Length; i += 16)
        {
            var block = Vector128.Create<byte>(pixels.Slice(i, 16));
            (Vector128.Shuffle(block, order) | opaque).CopyTo(pixels.Slice(i, 16));
        }

        for (; i + 4 <= pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
            pixels[i + 3] = 255;
        }
    }
}
