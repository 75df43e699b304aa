using System.Runtime.InteropServices;

namespace Tilemora.Desktop;

/// <summary>
/// Ctrl+C, a logout's hang-up and a plain kill ask the run to quit like closing the window
/// does: the frame loop stops at the next frame and the quit notification, the state dump and
/// the screenshot follow. Until a frame loop is there to hear it (<see cref="LoopListens"/>), and
/// for a second signal while that quit is under way, the signal ends the process at once, so a
/// start that waits on something, or a run that hangs, can still be stopped by the first signal.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource _quit = new();
    private readonly List<PosixSignalRegistration> _registrations = new(3);

    public QuitSignals()
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* Windows has no hang-up; the others still count */ }
        }
    }

    private volatile bool _loopListens;

    public CancellationToken Token => _quit.Token;

    /// <summary>From now on a signal asks the frame loop to quit, which saves.</summary>
    public void LoopListens() => _loopListens = true;

    private void OnSignal(PosixSignalContext context)
    {
        if (!_loopListens || _quit.IsCancellationRequested) return;
        context.Cancel = true;
        _quit.Cancel();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations) r.Dispose();
        _quit.Dispose();
    }
}
