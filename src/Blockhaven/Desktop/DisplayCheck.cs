using System.Runtime.InteropServices;

namespace Blockhaven.Host;

/// <summary>Asks X for a display before raylib does: raylib's InitWindow without one crashes in native code.</summary>
public static partial class DisplayCheck
{
    public const string NoDisplay = "blockhaven: no display found (set DISPLAY or run under Xvfb); cannot open the game window.";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, else the line to print.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return NoDisplay;
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "blockhaven: libX11.so.6 is missing (install libx11-6); cannot open the game window.";
        }
    }
}
