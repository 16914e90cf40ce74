using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TofiAR.Platform;

/// <summary>
/// Reads a file that must be an ordinary file. A named pipe or a device in its place would block
/// an ordinary open until something writes to it, so on Linux the file is opened without waiting
/// and anything that is not a plain file is refused with an <see cref="IOException"/>.
/// </summary>
public static class RegularFile
{
    private const int ReadOnlyNoWait = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC

    public static byte[] ReadAllBytes(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return File.ReadAllBytes(path);
        }

        var fd = open(path, ReadOnlyNoWait);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno == 13 ? new UnauthorizedAccessException($"{path}: permission denied") : new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }

        using var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        if (!stream.CanSeek)
        {
            throw new IOException($"{path} is not a plain file (a pipe or a device)");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public static string ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        var bom = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
