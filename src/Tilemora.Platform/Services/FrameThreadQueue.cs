using System.Collections.Concurrent;

namespace Tilemora.Platform.Services;

/// <summary>
/// Calls that a service may post from any thread, run later on the frame thread between two
/// frames: game code that answers them changes scene objects, which only the frame thread may touch.
/// </summary>
public sealed class FrameThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action call) => _pending.Enqueue(call);

    /// <summary>
    /// Posts a call for each of <paramref name="listeners"/> as they stand when it runs: one that
    /// has gone away by then (with its scene) is not called.
    /// </summary>
    public void PostToEach<T>(List<T> listeners, Action<T> call) => Post(() =>
    {
        T[] now = listeners.ToArray();
        foreach (T listener in now) call(listener);
    });

    public bool IsEmpty => _pending.IsEmpty;

    /// <summary>
    /// Runs what was posted, in order; a call posted while running waits for the next drain.
    /// A call that throws stops the drain there (the caller reports it); the rest run next time.
    /// </summary>
    public void Drain()
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out Action? call); i++) call();
    }
}
