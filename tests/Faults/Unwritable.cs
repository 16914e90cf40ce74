using System.Diagnostics;

namespace TofiAR.Tests.Faults;

/// <summary>
/// Folders and files that refuse to be written, as a read-only home or a full disk does. Root
/// ignores file permissions, so a read-only folder is a read-only mount for root and a folder
/// without write permission for anyone else.
/// </summary>
public static class Unwritable
{
    /// <summary>
    /// Makes <paramref name="folder"/> (which <paramref name="fill"/> fills first) read-only; false
    /// when this machine lets this user do neither.
    /// </summary>
    public static bool TryMakeReadOnly(string folder, Action<string> fill)
    {
        Directory.CreateDirectory(folder);
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        if (Environment.UserName != "root")
        {
            fill(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return Refuses(folder);
        }

        if (!Run("mount", "-t", "tmpfs", "-o", "size=64m", "tmpfs", folder))
        {
            return false;
        }

        fill(folder);
        return Run("mount", "-o", "remount,ro", folder) && Refuses(folder);
    }

    /// <summary>Undoes <see cref="TryMakeReadOnly"/>, so the folder can be deleted.</summary>
    public static void Release(string folder)
    {
        if (!Directory.Exists(folder) || OperatingSystem.IsWindows())
        {
            return;
        }

        if (Environment.UserName == "root")
        {
            // Lazily, so a file still open in it cannot keep the mount behind.
            Run("umount", "-l", folder);
        }
        else
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The ways writing a file fails, as a table of cases.</summary>
    public static TheoryData<string> WriteFaults => ["read-only folder", "disk full", "folder in the way", "file in the folder's way"];

    /// <summary>
    /// Makes every write of <paramref name="file"/> (through a temporary file beside it) fail as
    /// <paramref name="fault"/> says; false when this machine cannot make a read-only folder.
    /// <see cref="Release"/> its folder afterwards.
    /// </summary>
    public static bool BreakWrites(string fault, string file)
    {
        var folder = Path.GetDirectoryName(file)!;
        switch (fault)
        {
            case "read-only folder":
                return TryMakeReadOnly(folder, _ => { });
            case "disk full":
                DiskFull(file + ".tmp");
                return true;
            case "folder in the way":
                Directory.CreateDirectory(file);
                return true;
            default:
                Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
                File.WriteAllText(folder, "");
                return true;
        }
    }

    /// <summary>Puts a link to a device that is always full in <paramref name="file"/>'s place: every write fails with "no space".</summary>
    public static void DiskFull(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.CreateSymbolicLink(file, "/dev/full");
    }

    private static bool Refuses(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, ".probe"), "");
            File.Delete(Path.Combine(folder, ".probe"));
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
