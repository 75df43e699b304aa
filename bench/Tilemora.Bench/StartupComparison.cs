using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tilemora.Core.SaveFormat;

namespace Tilemora.Bench;

/// <summary>
/// Start-up time of the game's window beside an empty MonoGame window, like for like: both
/// published ahead of time the same way, twice over (ReadyToRun, as the developer's Release
/// build runs, and NativeAOT, as the Linux release ships), both with the default sound driver,
/// in interleaved pairs under the current DISPLAY (an X server such as Xvfb), each timed from
/// its process start to the first picture the X server receives from it (<see cref="FirstDamage"/>);
/// the game's run also reports its draw calls per frame at rest. Run from the repository root:
/// <c>DISPLAY=:99 dotnet run -c Release --project bench/Tilemora.Bench -- startup 11</c>.
/// </summary>
internal static class StartupComparison
{
    public const string GameProject = "src/Tilemora.Desktop", GameName = "Tilemora.Desktop", EmptyProject = "bench/EmptyWindow", EmptyName = "EmptyWindow";

    /// <summary>One way of building both programs: the medians of its interleaved runs and every run's time.</summary>
    public sealed record Pair(double GameMs, double EmptyMs, List<double> GameTimes, List<double> EmptyTimes)
    {
        public double Ratio => GameMs / EmptyMs;
    }

    /// <summary>
    /// One comparison: the ReadyToRun pair, with the programs it built (the game's entry assembly and
    /// the empty window's), and the NativeAOT pair.
    /// </summary>
    public sealed record Result(int Runs, Pair ReadyToRun, Pair Native, double DrawCalls, string Game, string Empty, string DataDir)
    {
        public double GameMs => ReadyToRun.GameMs;
        public double EmptyMs => ReadyToRun.EmptyMs;
    }

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 7;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("Set DISPLAY to an X server (for example Xvfb :99) first.");
            return 2;
        }
        Result r = Compare(runs);
        Console.WriteLine($"start-up, process start to the first picture at the X server, median of {runs} interleaved pairs of each build:");
        Print("both published ReadyToRun", r.ReadyToRun);
        Print("both published NativeAOT, as the release", r.Native);
        Console.WriteLine($"draw calls per frame of Main at rest: {r.DrawCalls} (target: at most 4)");
        return 0;
    }

    private static void Print(string build, Pair pair)
    {
        Console.WriteLine($"{build}:");
        Console.WriteLine($"  empty MonoGame window: {pair.EmptyMs:0} ms   ({string.Join(", ", pair.EmptyTimes)})");
        Console.WriteLine($"  Tilemora:              {pair.GameMs:0} ms   ({string.Join(", ", pair.GameTimes)})");
        Console.WriteLine($"  ratio: {pair.Ratio:0.00} (target: at most 1.30)");
    }

    /// <summary>
    /// Publishes both programs both ways and starts each <paramref name="runs"/> times in turn under the
    /// current DISPLAY, the four runs of a round one after another, so that a change in the machine's
    /// load falls on every one of them alike.
    /// </summary>
    public static Result Compare(int runs)
    {
        string game = Published(GameProject, GameName), empty = Published(EmptyProject, EmptyName);
        string nativeGame = PublishedNative(GameProject, GameName), nativeEmpty = PublishedNative(EmptyProject, EmptyName);

        var times = new List<double>[4];
        for (int i = 0; i < times.Length; i++) times[i] = new List<double>(runs);
        double drawCalls = double.NaN;
        string data = Scratch("tilemora-startup-bench");
        // A save with the tutorial done (and a fresh game's switches), so every run goes on to "Main".
        Directory.CreateDirectory(data);
        SaveFile.Write(SaveFile.PathIn(data), new Tilemora.Core.Save { playSFX = 1 });
        string state = Path.Combine(data, "state.json");
        string gameArguments = $"--frames 150 --seed 1 --data-dir {data} --dump-state {state}";
        for (int i = 0; i < runs; i++)
        {
            times[0].Add(Measure("dotnet", empty));
            times[1].Add(Measure("dotnet", $"{game} {gameArguments}"));
            using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state)))
                if (doc.RootElement.TryGetProperty("drawCalls", out JsonElement calls)) drawCalls = calls.GetDouble();
            times[2].Add(Measure(nativeEmpty, ""));
            times[3].Add(Measure(nativeGame, gameArguments));
        }
        return new Result(runs, new Pair(Median(times[1]), Median(times[0]), times[1], times[0]),
                          new Pair(Median(times[3]), Median(times[2]), times[3], times[2]), drawCalls, game, empty, data);
    }

    private static readonly Dictionary<string, string> PublishedOnce = new();

    /// <summary>
    /// The program published ahead of time (ReadyToRun, framework-dependent, for this machine),
    /// once a run of this program; its entry assembly.
    /// </summary>
    public static string Published(string project, string name) =>
        PublishOnce(project, name, "ready-to-run", "--self-contained false -p:PublishReadyToRun=true", name + ".dll");

    /// <summary>
    /// The program published as the Linux release publishes it (scripts/publish): NativeAOT,
    /// self-contained, trimmed, with its native libraries beside it; once a run of this program; its executable.
    /// </summary>
    public static string PublishedNative(string project, string name) =>
        PublishOnce(project, name, "native", "-p:TilemoraReadyToRun=false -p:DebugType=none -p:SatelliteResourceLanguages=en -p:PublishAot=true -p:SelfContained=true", name);

    private static string PublishOnce(string project, string name, string build, string settings, string entry)
    {
        string key = $"{project} {build}";
        if (PublishedOnce.TryGetValue(key, out string? done)) return done;
        string root = Directory.GetCurrentDirectory();
        string into = Path.Combine(Scratch("tilemora-bench-programs"), build, name);
        string command = $"publish -c Release -v q -nologo -r linux-x64 {settings} -o {into} {project}";
        using Process publish = Process.Start(new ProcessStartInfo("dotnet", command) { WorkingDirectory = root, RedirectStandardOutput = true })!;
        string said = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0) throw new InvalidOperationException($"Publishing {project} ({build}) failed:\n{said}");
        return PublishedOnce[key] = Path.Combine(into, entry);
    }

    /// <summary>
    /// A folder in the temporary folder of this checkout's own: two checkouts benchmarked on one
    /// machine at once would otherwise publish over each other's programs and take each other's data folder.
    /// </summary>
    private static string Scratch(string name) =>
        Path.Combine(Path.GetTempPath(), $"{name}{Directory.GetCurrentDirectory().Replace(Path.DirectorySeparatorChar, '-')}");

    /// <summary>Milliseconds from the process start to its first picture at the X server; the run goes on to its end.</summary>
    private static double Measure(string program, string arguments)
    {
        using FirstDamage watch = FirstDamage.Watch();
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        TimeSpan? shown = watch.Wait(clock, TimeSpan.FromSeconds(30));
        p.WaitForExit();
        if (shown is not TimeSpan at || p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {arguments} showed no picture (exit {p.ExitCode}):\n{output.Result}{errors.Result}");
        return Math.Round(at.TotalMilliseconds);
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
