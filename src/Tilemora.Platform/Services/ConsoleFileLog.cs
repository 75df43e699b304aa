namespace Tilemora.Platform.Services;

/// <summary>
/// Writes each line to the console and, when a file is given, appends it there too. A log
/// file that cannot be opened leaves the console log working and says so once.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly StreamWriter? _file;
    private readonly TextWriter _console;
    // Start-up work on other threads (the first frame made while the window opens) may log too.
    private readonly Lock _gate = new();

    public ConsoleFileLog(string? filePath, TextWriter? console = null)
    {
        _console = console ?? Console.Out;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"[Warning] The log file {filePath} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[Warning] " + message,
            LogLevel.Error => "[Error] " + message,
            _ => message,
        };
        lock (_gate)
        {
            _console.WriteLine(line);
            if (_file is null) return;
            try { _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
            catch (IOException) { /* the console line above already carries the message */ }
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
