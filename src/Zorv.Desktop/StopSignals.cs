using System.Runtime.InteropServices;

namespace Zorv.Desktop;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM as a request to stop: the frame loop ends, everything is disposed (the content
/// server too) and the program exits with the shell's code for the signal, 130 or 143. Registered before the
/// content server starts, so that its host cannot swallow them.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private readonly PosixSignalRegistration[] _registrations;
    private volatile int _exitCode;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Stop(context, InterruptExitCode)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Stop(context, TerminateExitCode)),
        ];
    }

    public bool StopRequested => _exitCode != 0;

    /// <summary>The exit code of the signal that asked to stop; 0 when none did.</summary>
    public int ExitCode => _exitCode;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private void Stop(PosixSignalContext context, int exitCode)
    {
        context.Cancel = true;
        _exitCode = exitCode;
    }
}
