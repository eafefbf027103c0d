using System.Runtime.InteropServices;

namespace Blockhaven.Platform.Files;

/// <summary>The few system calls .NET does not offer: a hard link, and syncing a folder after a rename.</summary>
internal static class Posix
{
    [DllImport("libc", SetLastError = true, EntryPoint = "link")]
    private static extern int Link(string existing, string newName);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open(string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>True when the link was made; false where links are not to be had.</summary>
    public static bool TryHardLink(string existing, string newName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            return Link(existing, newName) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Makes a rename inside the folder durable, so a power cut cannot bring back the older file.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    public static bool ProcessAlive(int pid) =>
        OperatingSystem.IsLinux() ? Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture)) : Alive(pid);

    private static bool Alive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
