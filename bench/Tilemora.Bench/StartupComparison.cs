using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tilemora.Core.SaveFormat;

namespace Tilemora.Bench;

/// <summary>
/// Start-up time of the game's window beside an empty MonoGame window, like for like: both
/// published ahead of time the same way, both with the default sound driver, in interleaved
/// pairs under the current DISPLAY (an X server such as Xvfb), each timed from its process
/// start to the first picture the X server receives from it (<see cref="FirstDamage"/>); the
/// game's run also reports its draw calls per frame at rest. Run from the repository root:
/// <c>DISPLAY=:99 dotnet run -c Release --project bench/Tilemora.Bench -- startup 11</c>.
/// </summary>
internal static class StartupComparison
{
    /// <summary>The medians of one comparison, with the programs it built (the game's entry assembly and the empty window's).</summary>
    public sealed record Result(int Runs, double GameMs, double EmptyMs, List<double> GameTimes, List<double> EmptyTimes, double DrawCalls,
                                string Game, string Empty, string DataDir);

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 7;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("Set DISPLAY to an X server (for example Xvfb :99) first.");
            return 2;
        }
        Result r = Compare(runs);
        Console.WriteLine($"start-up, process start to the first picture at the X server, median of {runs} interleaved pairs (both published ready-to-run):");
        Console.WriteLine($"  empty MonoGame window: {r.EmptyMs:0} ms   ({string.Join(", ", r.EmptyTimes)})");
        Console.WriteLine($"  Tilemora:              {r.GameMs:0} ms   ({string.Join(", ", r.GameTimes)})");
        Console.WriteLine($"  ratio: {r.GameMs / r.EmptyMs:0.00} (target: at most 1.30)");
        Console.WriteLine($"draw calls per frame of Main at rest: {r.DrawCalls} (target: at most 4)");
        return 0;
    }

    /// <summary>Publishes both programs and starts each <paramref name="runs"/> times in turn under the current DISPLAY.</summary>
    public static Result Compare(int runs)
    {
        string game = Published("src/Tilemora.Desktop", "Tilemora.Desktop");
        string empty = Published("bench/EmptyWindow", "EmptyWindow");

        var gameTimes = new List<double>();
        var emptyTimes = new List<double>();
        double drawCalls = double.NaN;
        string data = Path.Combine(Path.GetTempPath(), "tilemora-startup-bench");
        // A save with the tutorial done (and a fresh game's switches), so every run goes on to "Main".
        Directory.CreateDirectory(data);
        SaveFile.Write(SaveFile.PathIn(data), new Tilemora.Core.Save { playSFX = 1 });
        for (int i = 0; i < runs; i++)
        {
            emptyTimes.Add(Measure(empty, ""));
            string state = Path.Combine(data, "state.json");
            gameTimes.Add(Measure(game, $"--frames 150 --seed 1 --data-dir {data} --dump-state {state}"));
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state));
            if (doc.RootElement.TryGetProperty("drawCalls", out JsonElement calls)) drawCalls = calls.GetDouble();
        }
        return new Result(runs, Median(gameTimes), Median(emptyTimes), gameTimes, emptyTimes, drawCalls, game, empty, data);
    }

    private static readonly Dictionary<string, string> PublishedOnce = new();

    /// <summary>
    /// The program published ahead of time (ReadyToRun, framework-dependent, for this machine),
    /// once a run of this program; its entry assembly.
    /// </summary>
    public static string Published(string project, string name)
    {
        if (PublishedOnce.TryGetValue(project, out string? done)) return done;
        string root = Directory.GetCurrentDirectory();
        string into = Path.Combine(Path.GetTempPath(), "tilemora-bench-programs", name);
        string command = $"publish -c Release -v q -nologo -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o {into} {project}";
        using Process build = Process.Start(new ProcessStartInfo("dotnet", command) { WorkingDirectory = root, RedirectStandardOutput = true })!;
        string said = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"Publishing {project} failed:\n{said}");
        return PublishedOnce[project] = Path.Combine(into, name + ".dll");
    }

    /// <summary>Milliseconds from the process start to its first picture at the X server; the run goes on to its end.</summary>
    private static double Measure(string dll, string arguments)
    {
        using FirstDamage watch = FirstDamage.Watch();
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(new ProcessStartInfo("dotnet", $"{dll} {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        TimeSpan? shown = watch.Wait(clock, TimeSpan.FromSeconds(30));
        p.WaitForExit();
        if (shown is not TimeSpan at || p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(dll)} showed no picture (exit {p.ExitCode}):\n{output.Result}{errors.Result}");
        return Math.Round(at.TotalMilliseconds);
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
