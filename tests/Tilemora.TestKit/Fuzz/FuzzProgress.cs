using System.Diagnostics;

namespace Tilemora.TestKit;

/// <summary>
/// Which input the fuzzing thread is reading and since when, for a watchdog on another thread
/// that cannot stop a read but can see one that never ends and report which input it is.
/// </summary>
internal sealed class FuzzProgress
{
    private long _seed;
    private long _index;
    private long _startedAt; // 0 between inputs
    private volatile bool _cancelled;

    public bool Cancelled => _cancelled;

    public void Cancel() => _cancelled = true;

    public void Begin(ulong seed, long index)
    {
        Volatile.Write(ref _seed, (long)seed);
        Volatile.Write(ref _index, index);
        Volatile.Write(ref _startedAt, Stopwatch.GetTimestamp());
    }

    public void End() => Volatile.Write(ref _startedAt, 0);

    /// <summary>The input being read now and how long it has taken so far; false between inputs.</summary>
    public bool Reading(out ulong seed, out long index, out TimeSpan elapsed)
    {
        long startedAt = Volatile.Read(ref _startedAt);
        seed = (ulong)Volatile.Read(ref _seed);
        index = Volatile.Read(ref _index);
        elapsed = startedAt == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(startedAt);
        return startedAt != 0;
    }
}
