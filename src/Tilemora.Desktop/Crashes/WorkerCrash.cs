using System.Runtime.ExceptionServices;

namespace Tilemora.Desktop.Crashes;

/// <summary>
/// An exception that escaped the work of one of the program's workers (the art's jobs, the
/// sound output's worker). It is handed to the frame thread, which ends the run with a crash
/// report at its next frame, or at once when it waits for that work.
/// </summary>
public sealed class WorkerCrashException(string worker, Exception inner) : Exception($"{inner.GetType().Name} in the {worker}: {inner.Message}", inner)
{
    public string Worker { get; } = worker;

    private static WorkerCrashException? _pending;

    /// <summary>Runs a worker's work; whatever escapes it is handed to the frame thread and rethrown.</summary>
    public static T Guard<T>(string worker, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            // A failure that came from another worker's work (the art, asked for by the sound) keeps its name.
            WorkerCrashException crash = e as WorkerCrashException ?? new WorkerCrashException(worker, e);
            Interlocked.CompareExchange(ref _pending, crash, null);
            if (ReferenceEquals(crash, e)) throw;
            throw crash;
        }
    }

    public static void Guard(string worker, Action work) => Guard<bool>(worker, () =>
    {
        work();
        return true;
    });

    /// <summary>On the frame thread, before each frame: a worker's failure ends the run here.</summary>
    public static void ThrowIfPending()
    {
        if (Volatile.Read(ref _pending) is { } crash) ExceptionDispatchInfo.Throw(crash);
    }
}
