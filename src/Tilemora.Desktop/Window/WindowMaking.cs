using System.Runtime;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Window;

/// <summary>
/// MonoGame, as it makes its window, hands SDL its own icon in a managed array that nothing holds
/// and that is pinned only for the call that gives SDL the address; SDL reads it in the next call.
/// A collection in between, on any thread, moves or frees the array, and one that hands freed
/// memory back to the system (the art's aggressive collection) makes SDL's read end the process
/// with a segmentation fault. So no collection runs while the window is made: the one asked for
/// through <see cref="Collect"/> waits for it, and those that the other start-up threads'
/// allocations would bring about are held off by a no-collection region.
/// </summary>
internal static class WindowMaking
{
    /// <summary>
    /// Three times what the start-up threads (the art, the first frame, the warm-up) allocate at
    /// most while the window is made (0.4 to 11 MB measured); a region that runs out ends in a
    /// collection, which is the risk again.
    /// </summary>
    private const long AllocationBudget = 32L * 1024 * 1024;

    private static readonly Lock Gate = new();

    /// <summary>Runs <paramref name="make"/> with no collection on any thread until it returns.</summary>
    public static T Make<T>(ILog log, Func<T> make)
    {
        lock (Gate)
        {
            bool held = HoldCollections(log);
            try
            {
                return make();
            }
            finally
            {
                // A region outgrown has already ended in a collection, and ending it again would throw.
                if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
            }
        }
    }

    /// <summary>Runs a collection asked for by the program, never while a window is being made.</summary>
    public static void Collect(Action collect)
    {
        lock (Gate) collect();
    }

    private static bool HoldCollections(ILog log)
    {
        try
        {
            // Making room takes a young-generation collection; a full one would cost the start-up far more.
            return GC.TryStartNoGCRegion(AllocationBudget, disallowFullBlockingGC: true);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            log.Warning($"Collections could not be held off while the window is made ({e.Message}).");
            return false;
        }
    }
}
