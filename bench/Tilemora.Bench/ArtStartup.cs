using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Tilemora.Art;

namespace Tilemora.Bench;

/// <summary>
/// The art as start-up makes it: the first making in a fresh process, compiling its code and
/// touching fresh memory, measured in child processes (one making each) and reported as medians
/// with their spread. The game's way (<see cref="GameArt.DefaultThreads"/> threads) runs beside the
/// same art made on every core in the same run. Targets, for the game's way: at most 34 MB of fresh
/// arrays (it was 53 MB), at most 10,000 page faults (it was about 22,000), and at most
/// <see cref="GameArt.DefaultThreads"/> cores busy on average. Linux: the CPU time and the page
/// faults come from getrusage. Run from the repository root:
/// <c>dotnet run -c Release --project bench/Tilemora.Bench -- art-startup 11</c>.
/// </summary>
public static class ArtStartup
{
    public const long MaxBytes = 34L << 20;
    public const long MaxPageFaults = 10_000;

    /// <summary>One making of the art in a fresh process.</summary>
    public sealed record Making(double WallMs, double CpuMs, double SystemMs, long PageFaults, long Bytes, double PeakRssGrowthMb, double JitMs)
    {
        public double Cores => CpuMs / WallMs;
    }

    /// <summary>The game's way and every core, each made <paramref name="runs"/> times, alternating.</summary>
    public static (Making[] Game, Making[] EveryCore) Measure(int runs)
    {
        var game = new Making[runs];
        var every = new Making[runs];
        for (int i = 0; i < runs; i++)
        {
            game[i] = MeasureOnce(GameArt.DefaultThreads);
            every[i] = MeasureOnce(Environment.ProcessorCount);
        }
        return (game, every);
    }

    public static int Run(string[] args)
    {
        if (args[0] == ChildMode) return MakeOnce(int.Parse(args[1], CultureInfo.InvariantCulture));
        int runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 11;
        (Making[] game, Making[] every) = Measure(runs);
        Console.WriteLine($"the art's first making in a fresh process, median (min-max) of {runs} runs:");
        Print($"on {GameArt.DefaultThreads} threads (the game)", game);
        Print($"on every core ({Environment.ProcessorCount})", every);
        double bytes = Median(game, m => m.Bytes), faults = Median(game, m => m.PageFaults), cores = Median(game, m => m.Cores);
        Console.WriteLine($"  the game against every core: wall {Median(game, m => m.WallMs) / Median(every, m => m.WallMs):0.00}x, " +
                          $"CPU {Median(game, m => m.CpuMs) / Median(every, m => m.CpuMs):0.00}x, page faults {faults / Median(every, m => m.PageFaults):0.00}x");
        Console.WriteLine($"  targets: fresh arrays at most {MaxBytes >> 20} MB: {Verdict(bytes <= MaxBytes)} ({bytes / (1 << 20):0.0} MB); " +
                          $"page faults at most {MaxPageFaults}: {Verdict(faults <= MaxPageFaults)} ({faults:0}); " +
                          $"cores busy at most {GameArt.DefaultThreads}: {Verdict(cores <= GameArt.DefaultThreads)} ({cores:0.0})");
        return 0;
    }

    private const string ChildMode = "art-once";

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    private static void Print(string label, Making[] m)
    {
        Console.WriteLine($"  {label}:");
        Console.WriteLine($"    wall {Spread(m, x => x.WallMs, "0")} ms, CPU {Spread(m, x => x.CpuMs, "0")} ms (kernel {Spread(m, x => x.SystemMs, "0")}), " +
                          $"cores busy {Spread(m, x => x.Cores, "0.0")}, compiling {Spread(m, x => x.JitMs, "0")} ms");
        Console.WriteLine($"    page faults {Spread(m, x => x.PageFaults, "0")}, fresh arrays {Spread(m, x => x.Bytes / 1048576.0, "0.0")} MB, " +
                          $"peak resident growth {Spread(m, x => x.PeakRssGrowthMb, "0.0")} MB");
    }

    private static string Spread(Making[] m, Func<Making, double> f, string format)
    {
        double[] v = m.Select(f).Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{Median(m, f).ToString(format, CultureInfo.InvariantCulture)} ({v[0].ToString(format, CultureInfo.InvariantCulture)}-{v[^1].ToString(format, CultureInfo.InvariantCulture)})");
    }

    private static double Median(Making[] m, Func<Making, double> f)
    {
        double[] v = m.Select(f).Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static Making MeasureOnce(int threads)
    {
        string self = typeof(ArtStartup).Assembly.Location;
        using Process child = Process.Start(new ProcessStartInfo("dotnet", $"\"{self}\" {ChildMode} {threads}") { RedirectStandardOutput = true })!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"The art's making failed:\n{output}");
        return JsonSerializer.Deserialize<Making>(output.Trim())!;
    }

    private static int MakeOnce(int threads)
    {
        Usage before = Usage.Now();
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        TimeSpan jit = System.Runtime.JitInfo.GetCompilationTime();
        long start = Stopwatch.GetTimestamp();
        GC.KeepAlive(GameArt.Create(threads));
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Usage after = Usage.Now();
        var making = new Making(wall, after.CpuMs - before.CpuMs, after.SystemMs - before.SystemMs, after.PageFaults - before.PageFaults,
            GC.GetTotalAllocatedBytes(precise: true) - bytes, (after.PeakRssKb - before.PeakRssKb) / 1024.0,
            (System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMilliseconds);
        Console.WriteLine(JsonSerializer.Serialize(making));
        return 0;
    }

    private readonly record struct Usage(double CpuMs, double SystemMs, long PageFaults, long PeakRssKb)
    {
        public static Usage Now()
        {
            if (!OperatingSystem.IsLinux() || getrusage(0, out RUsage u) != 0)
                return new Usage(Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds, 0, 0, 0);
            double system = u.SystemSeconds * 1000.0 + u.SystemMicros / 1000.0;
            return new Usage(u.UserSeconds * 1000.0 + u.UserMicros / 1000.0 + system, system, u.MinorFaults + u.MajorFaults, u.MaxRssKb);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros, MaxRssKb, SharedKb, DataKb, StackKb, MinorFaults, MajorFaults;
        public long Swaps, BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);
}
