using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tilemora.Core.SaveFormat;

namespace Tilemora.Bench;

/// <summary>
/// Start-up time of the game's window beside an empty MonoGame window: each program runs
/// several times under the current DISPLAY (an X server such as Xvfb) and reports the
/// milliseconds from its process start to its first presented frame; the game's run also
/// reports its draw calls per frame at rest. Run from the repository root:
/// <c>DISPLAY=:99 dotnet run -c Release --project bench/Tilemora.Bench -- startup 7</c>;
/// add <c>ready-to-run</c> to compare both as published ahead of time, as they would ship.
/// </summary>
internal static partial class StartupComparison
{
    [GeneratedRegex(@"First frame presented after (\d+) ms")]
    private static partial Regex GameLine();

    [GeneratedRegex(@"first-frame-ms (\d+)")]
    private static partial Regex EmptyLine();

    /// <summary>The medians of one comparison, with the programs it built (the game's entry assembly and the empty window's).</summary>
    public sealed record Result(int Runs, double GameMs, double EmptyMs, List<double> GameTimes, List<double> EmptyTimes, double DrawCalls,
                                string Game, string Empty, string DataDir);

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 7;
        bool readyToRun = args.Contains("ready-to-run");
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("Set DISPLAY to an X server (for example Xvfb :99) first.");
            return 2;
        }
        Result r = Compare(runs, readyToRun);
        Console.WriteLine($"start-up, process start to first presented frame, median of {runs} runs ({(readyToRun ? "published ready-to-run" : "Release build")}):");
        Console.WriteLine($"  empty MonoGame window: {r.EmptyMs:0} ms   ({string.Join(", ", r.EmptyTimes)})");
        Console.WriteLine($"  Tilemora:              {r.GameMs:0} ms   ({string.Join(", ", r.GameTimes)})");
        Console.WriteLine($"  ratio: {r.GameMs / r.EmptyMs:0.00} (target: at most 1.30)");
        Console.WriteLine($"draw calls per frame of Main at rest: {r.DrawCalls} (target: at most 4)");
        return 0;
    }

    /// <summary>Builds both programs and starts each <paramref name="runs"/> times in turn under the current DISPLAY.</summary>
    public static Result Compare(int runs, bool readyToRun)
    {
        string root = Directory.GetCurrentDirectory();
        string output = Path.Combine(Path.GetTempPath(), "tilemora-startup-bench-programs");
        string game = Build(root, "src/Tilemora.Desktop", "Tilemora.Desktop", readyToRun, output);
        string empty = Build(root, "bench/EmptyWindow", "EmptyWindow", readyToRun, output);

        var gameTimes = new List<double>();
        var emptyTimes = new List<double>();
        double drawCalls = double.NaN;
        string data = Path.Combine(Path.GetTempPath(), "tilemora-startup-bench");
        // A save with the tutorial done (and a fresh game's switches), so every run goes on to "Main".
        Directory.CreateDirectory(data);
        SaveFile.Write(SaveFile.PathIn(data), new Tilemora.Core.Save { playSFX = 1 });
        for (int i = 0; i < runs; i++)
        {
            emptyTimes.Add(Measure(empty, "", EmptyLine()));
            string state = Path.Combine(data, "state.json");
            gameTimes.Add(Measure(game, $"--frames 150 --seed 1 --data-dir {data} --dump-state {state}", GameLine()));
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state));
            if (doc.RootElement.TryGetProperty("drawCalls", out JsonElement calls)) drawCalls = calls.GetDouble();
        }
        return new Result(runs, Median(gameTimes), Median(emptyTimes), gameTimes, emptyTimes, drawCalls, game, empty, data);
    }

    /// <returns>The program's entry assembly.</returns>
    private static string Build(string root, string project, string name, bool readyToRun, string output)
    {
        string into = Path.Combine(output, name);
        string command = readyToRun
            ? $"publish -c Release -v q -nologo -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o {into} {project}"
            : $"build -c Release -v q -nologo {project}";
        using Process build = Process.Start(new ProcessStartInfo("dotnet", command)
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"Building {project} failed.");
        return readyToRun ? Path.Combine(into, name + ".dll") : Path.Combine(root, project, "bin/Release/net10.0", name + ".dll");
    }

    private static double Measure(string dll, string arguments, Regex line)
    {
        var start = new ProcessStartInfo("dotnet", $"{dll} {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Match m = line.Match(output);
        if (!m.Success) throw new InvalidOperationException($"{Path.GetFileName(dll)} did not report its first frame:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
