using System.Diagnostics;
using System.Globalization;

namespace Tilemora.Bench;

/// <summary>
/// The window session's figures, game and empty window side by side: CPU over the drag's sweep in
/// interleaved pairs, the slow frames of the drag and of the clear from the frame log, and, from
/// one more session traced by the runtime, every method compiled on the frame thread after the
/// first frame. <c>dotnet run -c Release --project bench/Tilemora.Bench -- session 3</c> under an X server.
/// </summary>
internal static class SessionFigures
{
    public sealed record Result(double GameCpu, double EmptyCpu, int DragFrames, int SlowDrag, int SlowClear, List<string> Compiled, bool DrawnInPart);

    /// <summary>The game's line at start-up when its frames are drawn only where they change, over the frame before.</summary>
    private const string InPart = "only what changes is drawn over it";

    public static int Run(string[] args)
    {
        int pairs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 3;
        Result r = Measure(pairs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drag CPU: game {r.GameCpu:0.0}%, empty window {r.EmptyCpu:0.0}% ({r.GameCpu / r.EmptyCpu:0.00}x); {r.DragFrames} frames drawn in the drag, {r.SlowDrag} over 25 ms; {r.SlowClear} over 25 ms in the clear; {(r.DrawnInPart ? "drawn in part over the frame before" : "not drawn in part")}"));
        Console.WriteLine($"compiled on the frame thread after the first frame: {r.Compiled.Count}");
        foreach (string m in r.Compiled) Console.WriteLine("  " + m);
        return 0;
    }

    public static Result Measure(int pairs)
    {
        string game = StartupComparison.Published("src/Tilemora.Desktop", "Tilemora.Desktop");
        string empty = StartupComparison.Published("bench/EmptyWindow", "EmptyWindow");
        string saved = WindowSession.PrepareSave();
        var gameRuns = new List<WindowSession.Run>();
        var emptyCpu = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            emptyCpu.Add(WindowSession.Empty(empty));
            gameRuns.Add(WindowSession.Game(game, saved));
        }
        string trace = Path.Combine(Path.GetTempPath(), "tilemora-bench-jit.nettrace");
        File.Delete(trace);
        WindowSession.Run traced = WindowSession.Game(game, saved, JitTrace.Environment(trace));
        int pid = traced.ProcessId;
        (DateTime first, List<(double At, double Work, bool Drew)> turns) = WindowSession.ReadFrames(traced.FrameLog);
        // Play starts with the turn after the one that loaded "Main" and drew its first frame.
        double loaded = (traced.MainLoaded - first).TotalMilliseconds;
        DateTime after = first.AddMilliseconds(turns.First(t => t.At > loaded).At);
        List<string> compiled = JitTrace.CompiledOn(trace, pid, after, traced.PlayedUntil);
        return new Result(Median(gameRuns.Select(r => r.DragCpuPercent)), Median(emptyCpu), (int)Median(gameRuns.Select(r => (double)r.DragFrames)),
            (int)Median(gameRuns.Select(r => (double)r.SlowDragFrames)), (int)Median(gameRuns.Select(r => (double)r.SlowClearFrames)), compiled,
            gameRuns.All(r => r.Output.Contains(InPart, StringComparison.Ordinal)));
    }

    private static double Median(IEnumerable<double> values) => StartupComparison.Median(values.ToList());
}
