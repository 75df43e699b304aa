using System.Diagnostics;
using System.Globalization;
using Tilemora.Core.SaveFormat;

namespace Tilemora.Bench;

/// <summary>
/// A window program's use of the machine over a run of a fixed number of frames under the current
/// DISPLAY: the share of one core it keeps busy once it has come to rest (from 5 s to 10 s after it
/// started; the game's opening is over after 3 s), and its peak resident memory (the kernel's high
/// water mark, read until it exits), with the machine's default sound driver, and how much of the
/// largest resident size seen was anonymous memory (heaps, GPU copies of textures in a software
/// driver, thread stacks) rather than mapped files. Linux only: all come from /proc.
/// </summary>
internal static class WindowUsage
{
    public sealed record Usage(double RestCpuPercent, double PeakMb, double PeakAnonymousMb);

    private static readonly TimeSpan RestFrom = TimeSpan.FromSeconds(5), RestTo = TimeSpan.FromSeconds(10);

    /// <summary>
    /// <c>memory [runs] [other-game.dll]</c>: the peak resident memory alone, in interleaved runs of the game,
    /// the empty window and the empty window drawing one sprite, and of another build of the game where one
    /// is given (a build before a change, so that the two are measured side by side). Under the current DISPLAY.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 5;
        string? other = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
        string game = StartupComparison.Published("src/Tilemora.Desktop", "Tilemora.Desktop");
        string empty = StartupComparison.Published("bench/EmptyWindow", "EmptyWindow");
        string data = Path.Combine(Path.GetTempPath(), "tilemora-memory-bench");
        Directory.CreateDirectory(data);
        SaveFile.Write(SaveFile.PathIn(data), new Tilemora.Core.Save { playSFX = 1 });
        string gameArguments = $"--frames 720 --seed 1 --data-dir {data}";
        var figures = new Dictionary<string, List<Usage>> { ["game"] = [], ["empty window"] = [], ["empty window, one sprite"] = [] };
        if (other is not null) figures[other] = [];
        for (int i = 0; i < runs; i++)
        {
            figures["game"].Add(Measure(game, gameArguments));
            if (other is not null) figures[other].Add(Measure(other, gameArguments));
            figures["empty window"].Add(Measure(empty, "--frames 720"));
            figures["empty window, one sprite"].Add(Measure(empty, "--frames 720 --sprite"));
        }
        Console.WriteLine($"peak resident memory, median of {runs} interleaved runs (MB, anonymous at the largest resident size seen):");
        double emptyPeak = Median(figures["empty window"].Select(u => u.PeakMb));
        foreach ((string name, List<Usage> usages) in figures)
        {
            double peak = Median(usages.Select(u => u.PeakMb));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name}: {peak:0.0} (empty +{peak - emptyPeak:0.0}), anonymous {Median(usages.Select(u => u.PeakAnonymousMb)):0.0}; runs {string.Join(" ", usages.Select(u => u.PeakMb.ToString("0.0", CultureInfo.InvariantCulture)))}"));
        }
        return 0;
    }

    private static double Median(IEnumerable<double> values) => StartupComparison.Median(values.ToList());

    /// <summary>Runs <paramref name="dll"/> with <paramref name="arguments"/>, which must keep it open past 10 s.</summary>
    public static Usage Measure(string dll, string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"{dll} {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process p = Process.Start(start)!;
        // Read as it comes, so a full pipe never stops the program.
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        double? cpuFrom = null, cpuTo = null, peakKb = 0;
        double largestKb = 0, anonymousKb = 0;
        while (!p.HasExited)
        {
            if (ReadStatus(p.Id, "VmHWM:") is double kb) peakKb = Math.Max(peakKb.Value, kb);
            if (ReadStatus(p.Id, "VmRSS:") is double rss && rss > largestKb && ReadStatus(p.Id, "RssAnon:") is double anonymous)
                (largestKb, anonymousKb) = (rss, anonymous);
            if (cpuFrom is null && clock.Elapsed >= RestFrom) cpuFrom = CpuSeconds(p.Id);
            if (cpuTo is null && clock.Elapsed >= RestTo) cpuTo = CpuSeconds(p.Id);
            Thread.Sleep(50);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} failed:\n{output.Result}{errors.Result}");
        if (cpuFrom is not double a || cpuTo is not double b) throw new InvalidOperationException($"{Path.GetFileName(dll)} ended before it had rested for 5 s.");
        return new Usage(100.0 * (b - a) / (RestTo - RestFrom).TotalSeconds, peakKb.Value / 1024.0, anonymousKb / 1024.0);
    }

    private static double? ReadStatus(int pid, string key)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return double.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>User and system time of the whole process so far (fields 14 and 15 of its stat line, in clock ticks of 1/100 s).</summary>
    public static double? CpuSeconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Counted from field 3 (the state) after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException) { return null; }
    }
}
