using Tilemora.Tests.Window;
using System.Diagnostics;
using System.Text.Json;

namespace Tilemora.Tests.Persistence;

/// <summary>
/// The real program, headless, in a process of its own, on a data folder the test owns: the
/// way a player starts it, only without the window. Each run seeds its random numbers the same.
/// </summary>
internal static class GameProgram
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    /// <summary>Runs <paramref name="frames"/> frames with the script's lines, then quits; the state at quit comes back with the log.</summary>
    public static GameRun Run(string dataDir, int frames, params string[] script)
    {
        string dump = Path.Combine(Path.GetTempPath(), $"tilemora-state-{Guid.NewGuid():N}.json");
        var args = new List<string> { "--frames", frames.ToString(), "--dump-state", dump };
        string? scriptPath = null;
        if (script.Length > 0)
        {
            scriptPath = Path.Combine(Path.GetTempPath(), $"tilemora-script-{Guid.NewGuid():N}.txt");
            File.WriteAllLines(scriptPath, script);
            args.Add("--script");
            args.Add(scriptPath);
        }
        try
        {
            using Process process = Start(dataDir, args, out List<string> lines);
            if (!process.WaitForExit(TestDeadline.Cap(RunTimeout)))
            {
                process.Kill(entireProcessTree: true);
                TestDeadline.Check();
                throw new TimeoutException($"The program did not finish within {RunTimeout.TotalSeconds} s.\n{Lines(lines)}");
            }
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{Lines(lines)}");
            JsonElement state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone();
            return new GameRun(Lines(lines), state);
        }
        finally
        {
            File.Delete(dump);
            if (scriptPath is not null) File.Delete(scriptPath);
        }
    }

    /// <summary>Starts the program headless; its console lines are collected into <paramref name="lines"/> as they come.</summary>
    public static Process Start(string dataDir, IEnumerable<string> args, out List<string> lines)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tilemora.Desktop.dll"));
        foreach (string a in new[] { "--headless", "--seed", "1", "--data-dir", dataDir }.Concat(args)) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var collected = new List<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (collected) collected.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (collected) collected.Add("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        lines = collected;
        return process;
    }

    private static string[] Lines(List<string> lines)
    {
        lock (lines) return lines.ToArray();
    }
}

/// <summary>What one run left: its console lines and the state dump written at quit.</summary>
internal sealed record GameRun(string[] Log, JsonElement State)
{
    public string Scene => State.GetProperty("scene").GetString()!;

    public int Number(string key) => State.GetProperty(key).GetInt32();

    public int[] Tiles => State.GetProperty("tiles").EnumerateArray().Select(t => t.GetInt32()).ToArray();

    /// <summary>The offered shapes as (holder, family, rotation).</summary>
    public (int Holder, int Family, int Rotation)[] Shapes =>
        State.GetProperty("shapes").EnumerateArray()
            .Select(s => (s.GetProperty("holder").GetInt32(), s.GetProperty("family").GetInt32(), s.GetProperty("rotation").GetInt32()))
            .ToArray();

    /// <summary>The scenes in the order they loaded.</summary>
    public string[] ScenesLoaded => Log.Where(l => l.StartsWith("Scene \"", StringComparison.Ordinal) && l.EndsWith("\" loaded.", StringComparison.Ordinal))
        .Select(l => l["Scene \"".Length..^"\" loaded.".Length]).ToArray();

    public override string ToString() => string.Join('\n', Log);
}
