using System.Diagnostics;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Tests.Persistence;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;
using ReferenceSave = global::Save;

namespace Tilemora.Tests.Resilience;

/// <summary>A terminal that goes away, fills up or was never there costs console lines, never the game or its save.</summary>
public sealed class ConsoleSurvivalTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static int SavesIn(string dir) =>
        File.ReadLines(Path.Combine(dir, DataFolder.LogFile)).Count(l => l.EndsWith(" Game Saved!", StringComparison.Ordinal));

    [Fact]
    public void Closing_the_terminal_the_game_runs_in_quits_it_with_the_placement_saved()
    {
        string dir = FinishedTutorial.Folder(_temp.File("data"));
        string script = _temp.File("play.txt");
        // A pause's save marks play under way; the placement comes after it, so only the hang-up's save can hold it.
        // The hint after it says, in the log, that the placement's frames have passed; it saves nothing.
        File.WriteAllLines(script, ["100 pause", "101 resume", "110 down -2.5 -5", "112 move 0 -1", "150 up 0 -1", "160 key h"]);
        using var terminal = PseudoTerminal.StartGame("--headless", "--seed", "1", "--data-dir", dir, "--script", script);
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dir, DataFolder.LogFile)) || SavesIn(dir) < 1)
        {
            Assert.True(clock.Elapsed < Deadline && !terminal.Process.HasExited, $"no save from the pause\n{terminal.Output}");
            Thread.Sleep(50);
        }
        ReferenceSave paused = StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir)));
        Assert.Equal(0, paused.score);
        // The run goes on without a frame limit; a loaded machine once took longer than a fixed wait for the placement.
        while (!File.ReadLines(Path.Combine(dir, DataFolder.LogFile)).Any(l => l.Contains(" Hint: ", StringComparison.Ordinal)))
        {
            Assert.True(clock.Elapsed < Deadline && !terminal.Process.HasExited, $"no hint after the placement\n{terminal.Output}");
            Thread.Sleep(50);
        }

        int before = SavesIn(dir);
        terminal.Close();
        Assert.True(terminal.Process.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end after its terminal closed");
        Assert.True(terminal.Process.ExitCode == 0, $"exit {terminal.Process.ExitCode}\n{File.ReadAllText(Path.Combine(dir, DataFolder.LogFile))}");
        Assert.Equal(before + 1, SavesIn(dir));
        ReferenceSave saved = StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir)));
        Assert.True(saved.score > 0, $"score {saved.score}: the placement was lost");
        Assert.NotEqual(paused.boardState!, saved.boardState!);
    }

    /// <summary>Shell redirections of the output the game cannot write to, and the exit code each run must still end with.</summary>
    public static TheoryData<string, string, int> BrokenOutputs => new()
    {
        { "standard output closed", "--headless --frames 120 --data-dir \"$DIR\" >&-", 0 },
        { "standard output full", "--headless --frames 120 --data-dir \"$DIR\" >/dev/full", 0 },
        { "standard error closed at a usage error", "--no-such-option 2>&-", 2 },
        { "both full at a usage error", "--no-such-option >/dev/full 2>/dev/full", 2 },
    };

    [Theory]
    [MemberData(nameof(BrokenOutputs))]
    public void An_output_that_takes_no_lines_leaves_the_run_as_it_would_be(string what, string redirected, int exit)
    {
        string dir = _temp.File("data");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"exec \"$DOTNET\" \"$GAME\" {redirected}");
        start.Environment["DOTNET"] = dotnet;
        start.Environment["GAME"] = Path.Combine(AppContext.BaseDirectory, "Tilemora.Desktop.dll");
        start.Environment["DIR"] = dir;
        using Process run = Process.Start(start)!;
        run.OutputDataReceived += (_, _) => { };
        run.ErrorDataReceived += (_, _) => { };
        run.BeginOutputReadLine();
        run.BeginErrorReadLine();
        Assert.True(run.WaitForExit(Deadline), $"{what}: the run did not end");
        Assert.True(run.ExitCode == exit, $"{what}: exit {run.ExitCode}");
        if (exit == 0) Assert.Equal(1, SavesIn(dir));
    }
}
