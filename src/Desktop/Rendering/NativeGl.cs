/*
 * Binds a handful of OpenGL entry points straight from the system library, with the constants they
 * take or return. The calls act on whichever context is current on the calling thread. An
 * asynchronous read-back binds a pixel-pack buffer, reads pixels into it, places a fence, waits on
 * the fence, and only then maps the buffer, copies and unmaps it.
 */
using System.Runtime.InteropServices;

namespace TofiAR.Desktop;

/// <summary>
/// The OpenGL calls the window library does not offer: clearing depth alone, and the pixel-pack
/// buffers and fences of the asynchronous read-back. Main thread (the window's context) only.
/// </summary>
internal static unsafe partial class NativeGl
{
    public const uint PixelPackBuffer = 0x88EB;
    public const uint StreamRead = 0x88E1;
    public const uint PackAlignment = 0x0D05;
    public const uint Bgra = 0x80E1;
    public const uint UnsignedByte = 0x1401;
    public const uint MapReadBit = 0x0001;
    public const uint SyncGpuCommandsComplete = 0x9117;
    public const uint SyncFlushCommandsBit = 0x0001;
    public const uint AlreadySignaled = 0x911A;
    public const uint ConditionSatisfied = 0x911C;

    private const uint DepthBufferBit = 0x100;
    private const string Gl = "libGL.so.1";

    /// <summary>
    /// OpenGL applies the depth mask to clears too, so depth writes must be enabled or this clears
    /// nothing.
    /// </summary>
    public static void ClearDepth() => GlClear(DepthBufferBit);

    [LibraryImport(Gl, EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport(Gl, EntryPoint = "glGenBuffers")]
    public static partial void GenBuffers(int n, uint* buffers);

    [LibraryImport(Gl, EntryPoint = "glDeleteBuffers")]
    public static partial void DeleteBuffers(int n, uint* buffers);

    [LibraryImport(Gl, EntryPoint = "glBindBuffer")]
    public static partial void BindBuffer(uint target, uint buffer);

    [LibraryImport(Gl, EntryPoint = "glBufferData")]
    public static partial void BufferData(uint target, nint size, void* data, uint usage);

    [LibraryImport(Gl, EntryPoint = "glPixelStorei")]
    public static partial void PixelStorei(uint name, int value);

    /// <summary>
    /// While a buffer is bound to PixelPackBuffer, the last argument is a byte offset into that
    /// buffer, not a memory address.
    /// </summary>
    [LibraryImport(Gl, EntryPoint = "glReadPixels")]
    public static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport(Gl, EntryPoint = "glMapBufferRange")]
    public static partial void* MapBufferRange(uint target, nint offset, nint length, uint access);

    /// <summary>
    /// GLboolean is one byte, hence the explicit marshalling. False means the buffer's contents
    /// were lost while mapped.
    /// </summary>
    [LibraryImport(Gl, EntryPoint = "glUnmapBuffer")]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool UnmapBuffer(uint target);

    [LibraryImport(Gl, EntryPoint = "glFenceSync")]
    public static partial nint FenceSync(uint condition, uint flags);

    /// <summary>
    /// AlreadySignaled and ConditionSatisfied both mean the fence has passed; a timeout of zero
    /// polls without blocking.
    /// </summary>
    [LibraryImport(Gl, EntryPoint = "glClientWaitSync")]
    public static partial uint ClientWaitSync(nint sync, uint flags, ulong timeoutNanoseconds);

    [LibraryImport(Gl, EntryPoint = "glDeleteSync")]
    public static partial void DeleteSync(nint sync);
}
