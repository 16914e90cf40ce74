using System.Runtime.InteropServices;

namespace TofiAR.Desktop;

/// <summary>
/// Tells whether a window can open at all. The window library aborts the process when it finds
/// no display, so the host asks X itself first and can fail with a message instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display answers, else why not, in words for the user.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display: DISPLAY is not set (start the app on a desktop, or under xvfb-run for tests)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "no display: libX11.so.6 is missing (install libx11-6)";
        }

        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            var display = open(name);
            if (display == IntPtr.Zero)
            {
                return $"no display: cannot open X display '{name}'";
            }

            close(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);
}
