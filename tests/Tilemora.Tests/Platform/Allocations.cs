using System.Runtime;

namespace Tilemora.Tests.Platform;

/// <summary>
/// What some steady-state work allocates on this thread. The runtime now and then compiles code
/// on the thread that runs it (a method it moves to optimised code while a loop in it runs), and
/// that compilation allocates on the same thread: under load it lands in a measured window now
/// and then. Such a window says nothing about the work, so it is run again; a window without it
/// must come out exact.
/// </summary>
internal static class Allocations
{
    private const int Attempts = 5;

    public static long Of(Action window)
    {
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (JitInfo.GetCompiledMethodCount(currentThread: true) == compiled) return allocated;
        }
        throw new InvalidOperationException($"The runtime compiled code on this thread in each of {Attempts} windows, so none measured the work alone.");
    }
}
