using System.Numerics;
using System.Runtime.InteropServices;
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
        NativeGl.ReadPixels(0, 0, width, height, NativeGl.Rgba, NativeGl.UnsignedByte, null);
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

            MakeOpaque(rgba.AsSpan(0, size));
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

    /// <summary>The window has no use for see-through pixels; a picture of it should not have them either.</summary>
    private static void MakeOpaque(Span<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
            for (var v = 0; v < vectors.Length; v++)
            {
                vectors[v] |= mask;
            }

            i = vectors.Length * Vector<uint>.Count;
        }

        for (; i < pixels.Length; i++)
        {
            pixels[i] |= alpha;
        }
    }
}
