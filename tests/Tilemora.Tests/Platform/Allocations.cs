using System.Runtime;

namespace Tilemora.Tests.Platform;

/// <summary>
/// What some steady-state work allocates on this thread, as the runtime's per-thread counter
/// says. That counter also moves for two things the work does not do, and each window is guarded
/// against both:
/// - the runtime compiling code on this thread (a method seen for the first time, or one it moves
///   to optimised code while a loop in it runs) allocates here too: such a window is run again;
/// - while the whole suite runs, the counter now and then jumps by up to one allocation buffer
///   (under 8 KB) in a frame that allocated nothing, when the thread holds a part-used buffer:
///   a collection just before the window leaves the thread holding none.
/// </summary>
internal static class Allocations
{
    private const int Attempts = 5;

    public static long Of(Action window)
    {
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (JitInfo.GetCompiledMethodCount(currentThread: true) == compiled) return allocated;
        }
        throw new InvalidOperationException($"The runtime compiled code on this thread in each of {Attempts} windows, so none measured the work alone.");
    }
}

/// <summary>
/// Tests that count allocations run on their own, after the tests that run side by side: another
/// thread's compiling and allocating is then not going on beside the measured frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
