using System.Diagnostics;

namespace Tilemora.Tests.Window;

/// <summary>
/// The test scene in a real window, in a process of its own: the display and the audio
/// output are chosen through the environment, which must be in place before either starts.
/// Unless a test asks for an audio set-up, sound goes to OpenAL's null output, so no run
/// depends on the machine's sound card.
/// </summary>
public sealed class ProbeProcess : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();

    private ProbeProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static ProbeProcess Start(XvfbDisplay display, AudioOutput audio, params string[] args) =>
        StartProgram("Tilemora.WindowProbe.dll", display, audio, args);

    /// <summary>Any program built next to the tests, the game itself included.</summary>
    public static ProbeProcess StartProgram(string dll, XvfbDisplay display, AudioOutput audio, params string[] args)
    {
        ProcessStartInfo start = Program(dll, args);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["ALSOFT_CONF"] = audio.ConfigPath;
        return new ProbeProcess(Process.Start(start) ?? throw new InvalidOperationException("The probe did not start."));
    }

    /// <summary>The game without a display (headless, or to see it refuse to open a window).</summary>
    public static ProbeProcess StartWithoutDisplay(params string[] args) => StartWithoutDisplay(new Dictionary<string, string?>(), args);

    /// <summary>As above, with variables set (or, with no value, removed) in the game's environment.</summary>
    public static ProbeProcess StartWithoutDisplay(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        ProcessStartInfo start = Program("Tilemora.Desktop.dll", args);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach ((string name, string? value) in environment)
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        return new ProbeProcess(Process.Start(start) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>The game on the X display named <paramref name="display"/>, whatever answers there.</summary>
    public static ProbeProcess StartWithDisplayName(string display, params string[] args)
    {
        ProcessStartInfo start = Program("Tilemora.Desktop.dll", args);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return new ProbeProcess(Process.Start(start) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>
    /// Started through env with the quit signals at their defaults: a test runner started in the
    /// background inherits an ignored SIGINT and would hand it on, and the program rightly keeps an
    /// ignored signal ignored.
    /// </summary>
    private static ProcessStartInfo Program(string dll, string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(Tools.Find("env", "coreutils"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("--default-signal=INT,TERM,HUP");
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    public int Id => _process.Id;

    /// <summary>Sends a signal to the program (env execs it, so the process is the program's own).</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"Signal {signal} could not be sent to {_process.Id}.");
    }

    /// <summary>Sends a signal unless the program has ended already (and been reaped); false when it had.</summary>
    public bool SignalUnlessEnded(int signal)
    {
        if (kill(_process.Id, signal) == 0) return true;
        if (Ended(TimeSpan.Zero)) return false;
        throw new InvalidOperationException($"Signal {signal} could not be sent to {_process.Id}.");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Waits at most <paramref name="limit"/> for the program to end; false if it is still running.</summary>
    public bool Ended(TimeSpan limit) => _process.WaitForExit(limit);

    public static ProbeResult Run(XvfbDisplay display, AudioOutput audio, params string[] args)
    {
        using ProbeProcess probe = Start(display, audio, args);
        return probe.WaitForExit();
    }

    /// <summary>The probe's window once it is on the display.</summary>
    public string WaitForWindow(XvfbDisplay display)
    {
        // This process's window: the window of a run that was just killed can still be on the display.
        var deadline = DateTime.UtcNow + RunTimeout;
        string id = Tools.FindWindows(display, RunTimeout, () => _process.HasExited ? $"the program ended.\n{Transcript()}" : null, "--all", "--onlyvisible", "--pid",
                                      _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Tilemora$")[0];
        // Mapped is not yet drawing: wait for the first frame before anything is sent to it.
        while (!HasLine(l => l.StartsWith("First frame presented", StringComparison.Ordinal)))
        {
            TestDeadline.Check();
            if (_process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException($"The probe never presented a frame.\n{Transcript()}");
            Thread.Sleep(20);
        }
        return id;
    }

    /// <summary>Waits until a log line has come <paramref name="times"/> times in all.</summary>
    public void WaitForLine(string line, int times = 1)
    {
        var deadline = DateTime.UtcNow + RunTimeout;
        while (CountLines(line) < times)
        {
            TestDeadline.Check();
            if (_process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException($"The probe never logged \"{line}\".\n{Transcript()}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until a log line that <paramref name="match"/> takes has come.</summary>
    public void WaitForLine(Func<string, bool> match, string what)
    {
        var deadline = DateTime.UtcNow + RunTimeout;
        while (!HasLine(match))
        {
            if (_process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException($"The probe never logged {what}.\n{Transcript()}");
            Thread.Sleep(20);
        }
    }

    /// <summary>How often a log line has come so far.</summary>
    public int Count(string line) => CountLines(line);

    public ProbeResult WaitForExit()
    {
        if (!_process.WaitForExit(TestDeadline.Cap(RunTimeout)))
        {
            _process.Kill(entireProcessTree: true);
            TestDeadline.Check();
            throw new TimeoutException($"The probe did not finish within {RunTimeout.TotalSeconds} s.\n{Transcript()}");
        }
        _process.WaitForExit();
        lock (_lines) lock (_errors) return new ProbeResult(_process.ExitCode, _lines.ToArray(), string.Join('\n', _errors));
    }

    private bool HasLine(Func<string, bool> match)
    {
        lock (_lines) return _lines.Any(match);
    }

    private int CountLines(string line)
    {
        lock (_lines) return _lines.Count(l => l == line);
    }

    /// <summary>
    /// What the program said so far, for a failure's message. Once it has ended, its pipes are read
    /// to their end first: the exit is seen before the last lines are, and a transcript cut off at
    /// the exit hides the very lines (and the exit code) that say why it ended.
    /// </summary>
    private string Transcript()
    {
        string exit = "still running";
        if (_process.HasExited)
        {
            _process.WaitForExit();
            exit = $"exit {_process.ExitCode}";
        }
        lock (_lines) lock (_errors) return $"{exit}\nstdout:\n{string.Join('\n', _lines)}\nstderr:\n{string.Join('\n', _errors)}";
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

public sealed record ProbeResult(int ExitCode, IReadOnlyList<string> Lines, string Errors)
{
    public int Count(string line) => Lines.Count(l => l == line);

    public int IndexOf(string line)
    {
        for (int i = 0; i < Lines.Count; i++) if (Lines[i] == line) return i;
        return -1;
    }

    public override string ToString() => $"exit {ExitCode}\n{string.Join('\n', Lines)}\n{Errors}";
}
