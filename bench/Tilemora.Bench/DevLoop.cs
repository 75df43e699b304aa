using System.Diagnostics;
using System.Globalization;

namespace Tilemora.Bench;

/// <summary>
/// The developer's loop beside the empty window's: a build that has nothing to do (the Debug build
/// `dotnet run` makes), in interleaved pairs, and what README's run command adds to starting the
/// built program directly (the game asked for its help text, which ends it at once). The empty
/// window's own `dotnet run` is the floor any project pays for the command's restore, build and
/// evaluation; it shows one frame, under DISPLAY or an Xvfb of the run's own.
/// </summary>
internal static class DevLoop
{
    public sealed record Result(double GameBuild, double EmptyBuild, double Run, double Direct, double EmptyRun, double EmptyDirect);

    private const string GameDll = "src/Tilemora.Desktop/bin/Debug/net10.0/Tilemora.Desktop.dll", EmptyDll = "bench/EmptyWindow/bin/Debug/net10.0/EmptyWindow.dll";

    /// <summary><c>devloop [pairs]</c>: the figures alone, without the rest of the table.</summary>
    public static int Run(string[] args)
    {
        int pairs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 5;
        using BenchTable.Xvfb? own = Environment.GetEnvironmentVariable("DISPLAY") is null ? BenchTable.Xvfb.Start() : null;
        Result r = Measure(pairs);
        Console.WriteLine($"developer loop, median of {pairs} interleaved pairs:");
        Console.WriteLine($"  no-op build: game {r.GameBuild:0.00} s, empty window {r.EmptyBuild:0.00} s: {r.GameBuild / r.EmptyBuild:0.00}x (target: at most 2.00x)");
        Console.WriteLine($"  `dotnet run` beyond the built program started directly: game +{r.Run - r.Direct:0.00} s ({r.Run:0.00} against {r.Direct:0.00} s; target: at most +1.50 s)");
        Console.WriteLine($"                                                  empty window +{r.EmptyRun - r.EmptyDirect:0.00} s ({r.EmptyRun:0.00} against {r.EmptyDirect:0.00} s)");
        return 0;
    }

    public static Result Measure(int pairs)
    {
        // Once each, so the pairs below find nothing to do.
        Seconds("dotnet", "build -v q -nologo src/Tilemora.Desktop");
        Seconds("dotnet", "build -v q -nologo bench/EmptyWindow");
        var game = new List<double>();
        var empty = new List<double>();
        var run = new List<double>();
        var direct = new List<double>();
        var emptyRun = new List<double>();
        var emptyDirect = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            empty.Add(Seconds("dotnet", "build -v q -nologo bench/EmptyWindow"));
            game.Add(Seconds("dotnet", "build -v q -nologo src/Tilemora.Desktop"));
            direct.Add(Seconds("dotnet", $"{GameDll} --help"));
            run.Add(Seconds("dotnet", "run --project src/Tilemora.Desktop -- --help"));
            emptyDirect.Add(Seconds("dotnet", $"{EmptyDll} --frames 1"));
            emptyRun.Add(Seconds("dotnet", "run --project bench/EmptyWindow -- --frames 1"));
        }
        return new Result(Median(game), Median(empty), Median(run), Median(direct), Median(emptyRun), Median(emptyDirect));
    }

    private static double Seconds(string program, string arguments)
    {
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {arguments} failed:\n{output.Result}{errors.Result}");
        return clock.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> values) => StartupComparison.Median(values);
}
