namespace Tilemora.Tests.Window;

/// <summary>
/// The time a long test has in all, however many waits it makes. Each wait of the process and
/// window helpers keeps its own limit but ends at the test's deadline if that comes first, and
/// the failure names the test's limit and what it was doing (with the seed, where there is one).
/// The test's cancellation ends the waits too. Without <see cref="Start"/>, a wait keeps only its
/// own limit.
/// </summary>
internal static class TestDeadline
{
    private sealed record Run(DateTime At, TimeSpan Limit, string What);

    private static readonly AsyncLocal<Run?> Current = new();

    /// <param name="what">What the test does, as its failure should name it, for example "12 kills (seed 1103)".</param>
    public static IDisposable Start(TimeSpan limit, string what)
    {
        Run? outer = Current.Value;
        Current.Value = new Run(DateTime.UtcNow + limit, limit, what);
        return new Ending(outer);
    }

    /// <summary>The shorter of a wait's own limit and the time the test has left.</summary>
    public static TimeSpan Cap(TimeSpan wait)
    {
        if (Current.Value is not { } run) return wait;
        TimeSpan left = run.At - DateTime.UtcNow;
        return left <= TimeSpan.Zero ? TimeSpan.Zero : left < wait ? left : wait;
    }

    /// <summary>Fails once the test is cancelled or its time is up.</summary>
    public static void Check()
    {
        TestContext.Current.CancellationToken.ThrowIfCancellationRequested();
        if (Current.Value is { } run && DateTime.UtcNow >= run.At)
            throw new TimeoutException($"{run.What}: not done within the test's limit of {run.Limit.TotalSeconds:0} s.");
    }

    private sealed class Ending(Run? outer) : IDisposable
    {
        public void Dispose() => Current.Value = outer;
    }
}
