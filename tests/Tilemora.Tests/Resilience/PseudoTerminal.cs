using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tilemora.Tests.Resilience;

/// <summary>
/// The game started from a terminal of its own, as a player starts it from a terminal window:
/// the terminal is its controlling terminal and its standard input, output and error. Closing
/// the terminal (<see cref="Close"/>) is the window being closed under it: a hang-up, then
/// every write to it fails.
/// </summary>
internal sealed class PseudoTerminal : IDisposable
{
    [DllImport("libc", SetLastError = true)] private static extern int posix_openpt(int flags);
    [DllImport("libc", SetLastError = true)] private static extern int grantpt(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int unlockpt(int fd);
    [DllImport("libc", SetLastError = true)] private static extern IntPtr ptsname(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int poll(ref PollFd fd, nuint count, int timeoutMs);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, byte[] buffer, nuint count);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events; public short Revents; }

    private readonly int _master;
    private volatile bool _closing;
    private readonly Thread _drain;
    private readonly MemoryStream _seen = new();

    public Process Process { get; }

    private PseudoTerminal(int master, Process process)
    {
        _master = master;
        Process = process;
        // Unread output would fill the terminal's buffer and stop the game's writes.
        _drain = new Thread(Drain) { IsBackground = true };
        _drain.Start();
    }

    /// <summary>Starts the program (the test's build of it) with <paramref name="args"/> on a new terminal.</summary>
    public static PseudoTerminal StartGame(params string[] args)
    {
        // Close-on-exec, or the game itself would hold the terminal open past the close.
        const int O_RDWR = 2, O_NOCTTY = 0x100, O_CLOEXEC = 0x80000;
        int fd = posix_openpt(O_RDWR | O_NOCTTY | O_CLOEXEC);
        if (fd < 0 || grantpt(fd) != 0 || unlockpt(fd) != 0) throw new IOException($"No pseudo-terminal: errno {Marshal.GetLastPInvokeError()}");
        string slave = Marshal.PtrToStringUTF8(ptsname(fd))!;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // setsid makes the game a session leader, --ctty gives it the terminal, exec keeps one process throughout.
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        foreach (string a in new[] { "-c", "exec setsid --ctty \"$@\" <\"$TERMINAL\" >\"$TERMINAL\" 2>&1", "sh", dotnet,
                     Path.Combine(AppContext.BaseDirectory, "Tilemora.Desktop.dll") }.Concat(args))
            start.ArgumentList.Add(a);
        start.Environment["TERMINAL"] = slave;
        return new PseudoTerminal(fd, Process.Start(start)!);
    }

    /// <summary>Everything the game wrote to the terminal so far.</summary>
    public string Output
    {
        get { lock (_seen) return System.Text.Encoding.UTF8.GetString(_seen.ToArray()); }
    }

    /// <summary>
    /// Reads what the game writes until asked to close, then closes the terminal from this same
    /// thread: a read blocked on another thread would keep the terminal open past its close.
    /// </summary>
    private void Drain()
    {
        var buffer = new byte[4096];
        const short POLLIN = 1;
        while (!_closing)
        {
            var fd = new PollFd { Fd = _master, Events = POLLIN };
            if (poll(ref fd, 1, 50) <= 0 || (fd.Revents & POLLIN) == 0) continue;
            nint n = read(_master, buffer, (nuint)buffer.Length);
            if (n > 0) lock (_seen) _seen.Write(buffer, 0, (int)n);
            else if (n <= 0) Thread.Sleep(10);
        }
        close(_master);
    }

    /// <summary>Closes the terminal, as closing its window does.</summary>
    public void Close()
    {
        _closing = true;
        _drain.Join();
    }

    public void Dispose()
    {
        Close();
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
