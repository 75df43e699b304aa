using Tilemora.Platform.Files;

namespace Tilemora.Platform.Services;

/// <summary>
/// Writes each line to the console and, when a file is given, appends it there too. A log
/// file that cannot be opened, or that stops taking lines (a full disk, a failing device),
/// leaves the console log working and says so once; a console that stops taking lines (a
/// closed terminal, a full or closed output) leaves the file log working. The program goes on
/// either way. The file is kept to about <see cref="MaxFileBytes"/>: past that it becomes the
/// previous file (one is kept) and a new one starts.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    public const long MaxFileBytes = 1024 * 1024;

    private readonly string? _path;
    private StreamWriter? _file;
    private readonly TextWriter _console;
    // Start-up work on other threads (the first frame made while the window opens) may log too.
    private readonly Lock _gate = new();

    public ConsoleFileLog(string? filePath, TextWriter? console = null)
    {
        TextWriter given = console ?? Console.Out;
        _console = given as SurvivingWriter ?? new SurvivingWriter(given);
        _path = filePath;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            Open(rotateFirst: File.Exists(filePath) && new FileInfo(filePath).Length >= MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUpFile(e);
        }
    }

    /// <summary>The earlier lines' file beside <paramref name="logPath"/>.</summary>
    public static string PreviousFile(string logPath) => logPath + ".1";

    private void Open(bool rotateFirst)
    {
        string path = _path!;
        // A pipe or a device there would hold the start or swallow the lines.
        FileStore.RefuseNonRegular(path);
        if (rotateFirst) File.Move(path, PreviousFile(path), overwrite: true);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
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
            try
            {
                WriteStamped(_file, line);
                if (_file.BaseStream.Length >= MaxFileBytes) StartNextFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The console line above already carries this message; later ones go there alone.
                GiveUpFile(e);
            }
        }
    }

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // Longer lines are rare (reports, stack traces); these are stamped on the stack, so a line logged in play asks for no memory.
    private const int StackLineChars = 256;

    private static void WriteStamped(StreamWriter file, string line)
    {
        Span<char> stamped = stackalloc char[StackLineChars];
        if (DateTime.UtcNow.TryFormat(stamped, out int length, StampFormat) && length + 1 + line.Length <= stamped.Length)
        {
            stamped[length++] = ' ';
            line.CopyTo(stamped[length..]);
            file.WriteLine(stamped[..(length + line.Length)]);
            return;
        }
        file.WriteLine($"{DateTime.UtcNow.ToString(StampFormat)} {line}");
    }

    private void StartNextFile()
    {
        StreamWriter full = _file!;
        _file = null;
        full.Dispose();
        Open(rotateFirst: true);
    }

    private void GiveUpFile(Exception e)
    {
        StreamWriter? file = _file;
        _file = null;
        _console.WriteLine($"[Warning] The log file {_path} cannot be written ({e.Message}); logging to the console only.");
        if (file is not null) CloseQuietly(file);
    }

    /// <summary>Closing flushes what is buffered, which fails the same way the writing did; that is already said.</summary>
    private static void CloseQuietly(StreamWriter file)
    {
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { file.BaseStream.Dispose(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_file is null) return;
            try { _file.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GiveUpFile(e); }
            _file = null;
        }
    }
}
