using System.Diagnostics;

namespace Tilemora.Desktop.Window;

/// <summary>
/// The window's 60 steps a second on the real clock, counted as MonoGame's fixed time step counts
/// them: the same step length, the time left over carried exactly to the next step, as many steps
/// as are due run back to back after a long frame, and at most half a second caught up. The wait
/// for the next step is spent asleep: MonoGame's own wait spins through the last two milliseconds
/// of every step, which alone keeps a core a seventh busy while the window shows nothing new.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>MonoGame's step at 60 a second, rounded to whole ticks as its TargetElapsedTime is.</summary>
    public static readonly TimeSpan Step = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private static readonly TimeSpan MaxCarried = TimeSpan.FromMilliseconds(500);

    private long _last;
    private TimeSpan _carried;
    private bool _running;

    /// <summary>Starts counting from now: the first step is due one step later.</summary>
    public void Start()
    {
        _last = Stopwatch.GetTimestamp();
        _carried = TimeSpan.Zero;
        _running = true;
    }

    /// <summary>The steps that have come due since the last call, now to be run; none before <see cref="Start"/>.</summary>
    public int TakeDue()
    {
        if (!_running) return 0;
        long now = Stopwatch.GetTimestamp();
        _carried += Stopwatch.GetElapsedTime(_last, now);
        _last = now;
        if (_carried > MaxCarried) _carried = MaxCarried;
        int due = (int)(_carried.Ticks / Step.Ticks);
        _carried -= Step * due;
        return due;
    }

    /// <summary>Sleeps until the next step is due, waking at most a millisecond after it.</summary>
    public void WaitForNext()
    {
        if (!_running) return;
        TimeSpan left = Step - _carried - Stopwatch.GetElapsedTime(_last);
        if (left <= TimeSpan.Zero) return;
        Thread.Sleep((int)Math.Ceiling(left.TotalMilliseconds));
    }
}
