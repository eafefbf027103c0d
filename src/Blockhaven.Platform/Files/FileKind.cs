using System.Runtime.InteropServices;

namespace Blockhaven.Platform.Files;

/// <summary>
/// What a path names, links followed, without opening it: opening a FIFO blocks and reading a device never ends,
/// so the store, the script and the dump look first and accept regular files only.
/// </summary>
public static class FileKind
{
    public enum Kind { Missing, Regular, Folder, Other }

    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        var info = new FileInfo(path);
        bool link = info.LinkTarget != null;
        // A broken link is neither missing nor a file: writing through it would create its target somewhere else.
        if (link && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true }) return Kind.Other;
        if (!File.Exists(path)) return Kind.Missing;
        return ModeOf(path) is { } mode && (mode & TypeMask) != RegularType ? Kind.Other : Kind.Regular;
    }

    /// <summary>Null when the path can be used for a file that may not exist yet; else what is wrong, for one line.</summary>
    public static string? Problem(string path, bool mayBeMissing)
    {
        if (path.Length == 0) return "the path is empty";
        return Of(path) switch
        {
            Kind.Folder => "it is a folder, not a file",
            Kind.Other => "it is not a regular file (a device, a pipe, a socket or a broken link)",
            Kind.Missing when !mayBeMissing => "there is no such file",
            _ => null,
        };
    }

    private const uint TypeMask = 0xF000;
    private const uint RegularType = 0x8000;
    private const uint StatxType = 0x1;

    // statx's buffer has the same layout on every architecture, unlike stat's.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatxBuffer
    {
        public uint mask;
        public uint blockSize;
        public ulong attributes;
        public uint links;
        public uint uid;
        public uint gid;
        public ushort mode;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirFd, string path, int flags, uint mask, out StatxBuffer buffer);

    private const int CurrentFolder = -100;

    private static uint? ModeOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Statx(CurrentFolder, path, 0, StatxType, out var b) == 0 ? b.mode : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }
}
