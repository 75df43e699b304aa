using System.Diagnostics;
using System.Globalization;

namespace Tilemora.Bench;

/// <summary>
/// A window program's use of the machine over a run of a fixed number of frames under the current
/// DISPLAY: the share of one core it keeps busy once it has come to rest (from 5 s to 10 s after it
/// started; the game's opening is over after 3 s), and its peak resident memory (the kernel's high
/// water mark, read until it exits), with the machine's default sound driver. Linux only: both come from /proc.
/// </summary>
internal static class WindowUsage
{
    public sealed record Usage(double RestCpuPercent, double PeakMb);

    private static readonly TimeSpan RestFrom = TimeSpan.FromSeconds(5), RestTo = TimeSpan.FromSeconds(10);

    /// <summary>Runs <paramref name="dll"/> with <paramref name="arguments"/>, which must keep it open past 10 s.</summary>
    public static Usage Measure(string dll, string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"{dll} {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process p = Process.Start(start)!;
        // Read as it comes, so a full pipe never stops the program.
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        double? cpuFrom = null, cpuTo = null, peakKb = 0;
        while (!p.HasExited)
        {
            if (ReadStatus(p.Id, "VmHWM:") is double kb) peakKb = Math.Max(peakKb.Value, kb);
            if (cpuFrom is null && clock.Elapsed >= RestFrom) cpuFrom = CpuSeconds(p.Id);
            if (cpuTo is null && clock.Elapsed >= RestTo) cpuTo = CpuSeconds(p.Id);
            Thread.Sleep(50);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} failed:\n{output.Result}{errors.Result}");
        if (cpuFrom is not double a || cpuTo is not double b) throw new InvalidOperationException($"{Path.GetFileName(dll)} ended before it had rested for 5 s.");
        return new Usage(100.0 * (b - a) / (RestTo - RestFrom).TotalSeconds, peakKb.Value / 1024.0);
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
