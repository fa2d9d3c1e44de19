using System.Runtime.InteropServices;

namespace Zov.Engine;

/// <summary>
/// Takes the terminal's and the session's quit signals (SIGTERM, SIGINT, SIGHUP) as a request to
/// quit, so the run ends the way a window close does: the frame finishes, the quit callbacks run
/// and the store is saved and closed. A second signal while that is under way ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] sSignals = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };

    readonly List<PosixSignalRegistration> mRegistrations = new();
    int mReceived;

    /// <summary>The signal that asked to quit, or null.</summary>
    public PosixSignal? Received { get; private set; }

    QuitSignals() { }

    /// <summary>Starts taking the signals; disposing gives them back their default action.</summary>
    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        foreach (var s in sSignals)
        {
            try { signals.mRegistrations.Add(PosixSignalRegistration.Create(s, signals.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref mReceived) > 1)
            return;
        context.Cancel = true;
        Received = context.Signal;
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in mRegistrations)
            r.Dispose();
        mRegistrations.Clear();
    }
}
