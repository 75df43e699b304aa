using System.Diagnostics;
using System.Text;

namespace Tilemora.Tests.Window;

/// <summary>
/// A virtual X display of its own for the window tests. Xvfb picks a free display number
/// and writes it once it accepts connections, so two runs never collide and no test starts
/// before the display is up. On a machine without the X tools the window tests report
/// themselves skipped, saying what to install; CI counts a skipped test as a failure.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process? _process;
    private readonly StringBuilder _errors = new();

    /// <summary>Tall enough for a full-height phone-shaped window: the display the window tests share.</summary>
    public XvfbDisplay() : this((1280, 2400)) { }

    public static XvfbDisplay Start(int width, int height) => new((width, height));

    private XvfbDisplay((int Width, int Height) screen)
    {
        (int width, int height) = screen;
        Width = width;
        Height = height;
        Missing = Tools.Missing(("Xvfb", "xvfb"), ("xdotool", "xdotool"));
        if (Missing is not null) return;
        string exe = Tools.Find("Xvfb", "xvfb");
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Without -noreset the server resets whenever its last client leaves, and refuses the next one
        // for that moment: a lookup between two programs' windows would find no display at all.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _process.ErrorDataReceived += (_, e) => { lock (_errors) _errors.AppendLine(e.Data); };
        _process.BeginErrorReadLine();

        string? number = null;
        try { number = _process.StandardOutput.ReadLineAsync().WaitAsync(StartTimeout).GetAwaiter().GetResult(); }
        catch (TimeoutException) { }
        if (string.IsNullOrWhiteSpace(number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb gave no display number within {StartTimeout.TotalSeconds} s. Its output:\n{Errors}");
        }
        Name = ":" + number.Trim();
    }

    /// <summary>Why there is no display: a tool the window tests need is not installed; null when there is one.</summary>
    public string? Missing { get; }

    /// <summary>The value for DISPLAY, for example ":5".</summary>
    public string Name { get; } = "";

    public int Width { get; }
    public int Height { get; }

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    public void Dispose()
    {
        if (_process is null) return;
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}

/// <summary>The window tests share one display and run one after another, as focus and the pointer are the display's.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window";
}
