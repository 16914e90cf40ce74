using System.Runtime.InteropServices;

namespace TofiAR.Desktop;

/// <summary>The one OpenGL call the window library does not offer: clearing depth alone.</summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x100;

    public static void ClearDepth() => GlClear(DepthBufferBit);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
