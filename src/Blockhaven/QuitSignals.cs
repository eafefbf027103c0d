using System.Runtime.InteropServices;

namespace Blockhaven.Host;

/// <summary>
/// Ctrl+C in the terminal and SIGTERM (a logout, a supervisor) ask the run to end as `quit` or the window's close
/// button would: the game saves and the state is dumped. A second signal, while that end hangs, ends the process.
/// Taken for the whole run, so none is lost in start-up.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    // Set from a signal handler's thread, read by the frame loop.
    private volatile bool _asked;

    public QuitSignals()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Ask);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Ask);
    }

    /// <summary>True once a signal asked the run to end.</summary>
    public bool asked => _asked;

    private void Ask(PosixSignalContext context)
    {
        context.Cancel = !_asked;
        _asked = true;
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }
}
