using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Tests.Persistence;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Resilience;

/// <summary>The program, started on odd files, odd outputs and a silent display: it never waits for ever and never writes over the game's own files.</summary>
public sealed class StartUpTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public enum Place { Log, Script, DumpState, Save }

    /// <summary>Each odd kind of file at each path the program opens, with the exit code the run must end with.</summary>
    public static TheoryData<Place, string, int> OddFilesAtPaths()
    {
        var cases = new TheoryData<Place, string, int>();
        foreach (string kind in OddFiles.Kinds)
        {
            cases.Add(Place.Log, kind, 0);
            cases.Add(Place.Script, kind, 2);
            cases.Add(Place.DumpState, kind, 1);
            // A pipe or a device is set aside as damage and the game saves; a folder cannot be moved aside, and no save can replace it.
            cases.Add(Place.Save, kind, kind == "folder" ? 1 : 0);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(OddFilesAtPaths))]
    public void A_file_that_is_not_a_regular_one_is_refused_at_once_and_the_run_ends_as_it_should(Place place, string kind, int exit)
    {
        string dir = _temp.File("data");
        Directory.CreateDirectory(dir);
        string odd = place switch
        {
            Place.Log => Path.Combine(dir, DataFolder.LogFile),
            Place.Save => SaveFile.PathIn(dir),
            _ => _temp.File("odd"),
        };
        OddFiles.Make(kind, odd);
        var args = new List<string> { "--frames", "60" };
        if (place == Place.Script) args.AddRange(["--script", odd]);
        if (place == Place.DumpState) args.AddRange(["--dump-state", odd]);

        using Process run = GameProgram.Start(dir, args, out List<string> lines);
        bool ended = run.WaitForExit(Deadline);
        if (!ended) run.Kill(entireProcessTree: true);
        Assert.True(ended, $"{place} as a {kind}: the run waited on it");
        run.WaitForExit();
        string said;
        lock (lines) said = string.Join('\n', lines);
        Assert.True(run.ExitCode == exit, $"{place} as a {kind}: exit {run.ExitCode}\n{said}");
        if (place == Place.Log) Assert.Contains("logging to the console only", said);
        if (place is Place.Script or Place.DumpState) Assert.Contains("is not a regular file", said.Replace("is a folder, not a file", "is not a regular file"));
        // The link to the device is never written through, nor replaced; a save's is set aside whole.
        if (kind == "device") Assert.Equal("/dev/zero", new FileInfo(place == Place.Save ? Path.Combine(dir, SaveFile.DamagedFileName) : odd).LinkTarget);
    }

    [Fact]
    public void A_run_on_a_save_it_cannot_open_leaves_it_alone_and_a_quit_that_could_not_save_exits_1()
    {
        string dir = _temp.File("data");
        Directory.CreateDirectory(dir);
        // A link to itself cannot be opened, as a file without read permission cannot, even for root.
        File.CreateSymbolicLink(SaveFile.PathIn(dir), SaveFile.FileName);

        using Process run = GameProgram.Start(dir, ["--frames", "120"], out List<string> lines);
        Assert.True(run.WaitForExit(Deadline));
        run.WaitForExit();
        string[] said;
        lock (lines) said = lines.ToArray();
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{string.Join('\n', said)}");
        Assert.Contains(said, l => l.StartsWith("[Error] The save file cannot be read (", StringComparison.Ordinal) && l.EndsWith("it is left as it is, and this game is not saved.", StringComparison.Ordinal));
        Assert.Contains(said, l => l.StartsWith("[Error] The game is not saved: the save file could not be read (", StringComparison.Ordinal));
        Assert.DoesNotContain("Game Saved!", said);
        Assert.Equal(SaveFile.FileName, new FileInfo(SaveFile.PathIn(dir)).LinkTarget);
    }

    [Fact]
    public void A_home_folder_that_cannot_hold_the_data_folder_is_one_clear_line_and_exit_1()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // A player's start: headless runs and runs of a set length play on a temporary folder of their own.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tilemora.Desktop.dll"));
        // Nothing can be made under /proc, root or not; the folders are chosen before any display is looked for.
        start.Environment["HOME"] = "/proc/no-such-home";
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XDG_CONFIG_HOME");
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("XDG_STATE_HOME");
        using Process run = Process.Start(start)!;
        Task<string> errors = run.StandardError.ReadToEndAsync();
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Assert.True(run.WaitForExit(Deadline));
        run.WaitForExit();
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{output.Result}\n{errors.Result}");
        string line = Assert.Single(errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The data folder ", line);
        Assert.Contains("cannot be created", line);
    }

    public static TheoryData<string, string> OutputsOntoGameFiles => new()
    {
        { "--dump-state", SaveFile.FileName },
        { "--dump-state", DataFolder.LogFile },
        { "--dump-state", SaveFile.FileName + "~abc123" },
        { "--dump-state", DataFolder.LockFile },
        { "--dump-state", "review.json" },
        { "--screenshot", SaveFile.FileName },
        { "--record", DataFolder.LogFile },
    };

    [Theory]
    [MemberData(nameof(OutputsOntoGameFiles))]
    public void An_output_naming_one_of_the_game_s_own_files_is_a_usage_error_and_the_file_stays(string option, string name)
    {
        string dir = FinishedTutorial.Folder(_temp.File("data"));
        byte[] save = File.ReadAllBytes(SaveFile.PathIn(dir));
        string target = Path.Combine(dir, name);
        if (!File.Exists(target)) File.WriteAllText(target, "the game's own");
        byte[] before = File.ReadAllBytes(target);
        // Through a link to the folder too: the same file under another name is still the game's.
        string linked = _temp.File("linked");
        Directory.CreateSymbolicLink(linked, dir);

        foreach (string output in new[] { target, Path.Combine(linked, name) })
        {
            // The window's options are refused before any window opens, so no display is needed to see it.
            string[] args = option == "--dump-state" ? ["--headless", "--frames", "30", "--data-dir", dir, option, output] : ["--data-dir", dir, option, output];
            using ProbeProcess run = ProbeProcess.StartWithoutDisplay(args);
            ProbeResult result = run.WaitForExit();
            Assert.True(result.ExitCode == 2, $"{option} {output}: {result}");
            Assert.StartsWith($"{option} {output} would overwrite the game's own file ", result.Errors);
        }
        Assert.Equal(before, File.ReadAllBytes(target));
        Assert.Equal(save, File.ReadAllBytes(SaveFile.PathIn(dir)));
    }

    [Fact]
    public void A_display_that_takes_the_connection_and_never_answers_is_a_clear_error_and_a_signal_ends_the_wait_at_once()
    {
        // An X display's number is its TCP port less 6000; any free one far from the usual numbers will do.
        using TcpListener silent = ListenFrom(6000 + 500);
        string display = $"127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port - 6000}";

        ProbeResult refused = RunOn(display, signalAfter: null);
        Assert.Equal(1, refused.ExitCode);
        Assert.Equal($"the display {display} does not answer within 5 s; use --headless to run without a window", refused.Errors);

        var clock = Stopwatch.StartNew();
        ProbeResult signalled = RunOn(display, signalAfter: TimeSpan.FromSeconds(1));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4.5), $"the signal was held until the display gave up ({clock.Elapsed.TotalSeconds:0.0} s)");
        Assert.Equal(128 + 15, signalled.ExitCode);
    }

    private static TcpListener ListenFrom(int port)
    {
        for (; ; port++)
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            try
            {
                listener.Start();
                return listener;
            }
            catch (SocketException) when (port < 6000 + 1500) { listener.Dispose(); }
        }
    }

    private ProbeResult RunOn(string display, TimeSpan? signalAfter)
    {
        using var run = ProbeProcess.StartWithDisplayName(display, "--data-dir", _temp.File("window"), "--frames", "30");
        if (signalAfter is TimeSpan wait)
        {
            Thread.Sleep(wait);
            run.Signal(15);
        }
        return run.WaitForExit();
    }
}
