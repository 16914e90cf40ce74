using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TofiAR.Desktop;

/// <summary>A press or release of the left mouse button, where the cursor was then (window pixels from the top-left).</summary>
public readonly record struct MouseEdge(bool Pressed, Vector2 Position);

/// <summary>
/// Every press and release of the left mouse button, in order. Raylib keeps only whether the
/// button is down when a frame begins, so a press and release inside one frame vanish; the window
/// library under it calls a callback for each edge. Raylib's build links that library in without
/// exporting it, so its callback setter is found by name in the library's own symbol table; ours
/// records the edge and hands it on to Raylib's, which keeps working as before. The callback runs
/// on the main thread inside <c>EndDrawing</c>'s event poll, so the queue needs no lock.
/// Without the symbol, <see cref="TryInstall"/> says why and the host reads the frame's edges.
/// </summary>
internal static unsafe partial class MouseButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback";

    private static readonly List<MouseEdge> Queue = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static bool _installed;

    public static bool Installed => _installed;

    /// <summary>Installs the callback on the open window; null on success, else the reason it could not.</summary>
    public static string? TryInstall()
    {
        if (_installed)
        {
            return null;
        }

        // Without a window (the display went away during start-up) there is nothing to hook,
        // and the setter would follow a null window.
        var window = (nint)Raylib.GetWindowHandle();
        if (!Raylib.IsWindowReady() || window == 0)
        {
            return "no window is open";
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var known = NativeLibrary.GetExport(library, "GetWindowHandle");
            if (DlAddr(known, out var info) == 0 || info.FileName == 0)
            {
                return "the window library's file was not found";
            }

            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var offset = ElfSymbols.FindFunction(path, Setter);
            if (offset == null)
            {
                return $"{Setter} is not in {Path.GetFileName(path)}";
            }

            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(info.Base + (nint)offset.Value);
            _previous = set(window, &OnButton);
            _installed = true;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The edges since the last call, oldest first.</summary>
    public static void Drain(List<MouseEdge> into)
    {
        into.AddRange(Queue);
        Queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }

        // 0 is the left button; 1 is a press, 0 a release (2 would be a repeat).
        if (button == 0 && action is 0 or 1)
        {
            var p = Raylib.GetMousePosition();
            Queue.Add(new MouseEdge(action == 1, new Vector2(p.X, p.Y)));
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
