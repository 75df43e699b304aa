using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Tilemora.Bench;

/// <summary>
/// The methods the JIT compiled on a program's main thread (the frame thread: on Linux its
/// thread id is the process id) after a given moment, from the runtime's own JIT events,
/// written by the runtime's event pipe to a trace file while the program runs.
/// </summary>
internal static class JitTrace
{
    /// <summary>What to add to a program's environment so that it writes its JIT events to <paramref name="path"/>.</summary>
    public static Dictionary<string, string> Environment(string path) => new()
    {
        ["DOTNET_EnableEventPipe"] = "1",
        ["DOTNET_EventPipeOutputPath"] = path,
        ["DOTNET_EventPipeOutputStreaming"] = "1",
        // The runtime provider's JIT and interop keywords, at the verbose level that carries the method names:
        // an interop stub is named only by the method it was made for.
        ["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x2010:5",
    };

    /// <summary>Each method compiled on thread <paramref name="thread"/> from <paramref name="afterUtc"/> to <paramref name="untilUtc"/>, with its tier, in order.</summary>
    public static List<string> CompiledOn(string path, int thread, DateTime afterUtc, DateTime untilUtc)
    {
        var methods = new List<string>();
        var stubsFor = new Dictionary<long, string>();
        using var source = new EventPipeEventSource(path);
        source.Clr.ILStubStubGenerated += (ILStubGeneratedTraceData e) =>
            stubsFor[e.StubMethodID] = $"{e.ManagedInteropMethodNamespace}.{e.ManagedInteropMethodName}";
        source.Clr.MethodLoadVerbose += (MethodLoadUnloadVerboseTraceData e) =>
        {
            // Code the JIT made, not a ready-to-run image's code being looked up.
            if (e.ThreadID != thread || e.TimeStamp.ToUniversalTime() <= afterUtc || e.TimeStamp.ToUniversalTime() > untilUtc || (e.MethodFlags & MethodFlags.Jitted) == 0) return;
            string forWhat = stubsFor.TryGetValue((long)e.MethodID, out string? interop) ? $" (for {interop})" : "";
            methods.Add($"{e.MethodNamespace}.{e.MethodName}{forWhat} [{e.OptimizationTier}] at +{(e.TimeStamp.ToUniversalTime() - afterUtc).TotalMilliseconds:0} ms");
        };
        source.Process();
        return methods;
    }
}
