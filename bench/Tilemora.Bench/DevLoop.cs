using System.Diagnostics;

namespace Tilemora.Bench;

/// <summary>
/// The developer's loop beside the empty window's: a build that has nothing to do (the Debug build
/// `dotnet run` makes), in interleaved pairs, and what README's run command adds to starting the
/// built program directly (both asked for their help text, which ends them at once).
/// </summary>
internal static class DevLoop
{
    public sealed record Result(double GameBuild, double EmptyBuild, double Run, double Direct);

    public static Result Measure(int pairs)
    {
        // Once each, so the pairs below find nothing to do.
        Seconds("dotnet", "build -v q -nologo src/Tilemora.Desktop");
        Seconds("dotnet", "build -v q -nologo bench/EmptyWindow");
        var game = new List<double>();
        var empty = new List<double>();
        var run = new List<double>();
        var direct = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            empty.Add(Seconds("dotnet", "build -v q -nologo bench/EmptyWindow"));
            game.Add(Seconds("dotnet", "build -v q -nologo src/Tilemora.Desktop"));
            direct.Add(Seconds("dotnet", "src/Tilemora.Desktop/bin/Debug/net10.0/Tilemora.Desktop.dll --help"));
            run.Add(Seconds("dotnet", "run --project src/Tilemora.Desktop -- --help"));
        }
        return new Result(Median(game), Median(empty), Median(run), Median(direct));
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
