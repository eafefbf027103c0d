using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blockhaven.Host;

/// <summary>
/// Hushes the system sound library's own error printing (dozens of lines when there is no sound card) by giving it an
/// empty error handler. The sound device opens the same library later, so the handler is in place by then.
/// </summary>
internal static class AlsaQuiet
{
    private static nint _library;

    /// <summary>Installs the empty handler where the library is present; elsewhere does nothing.</summary>
    public static unsafe void Install()
    {
        if (!OperatingSystem.IsLinux() || _library != 0) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out _library)) return;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // The library calls it with a format and variable arguments; the caller pops them, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }
}
