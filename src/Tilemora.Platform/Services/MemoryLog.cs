namespace Tilemora.Platform.Services;

/// <summary>Keeps every line, for tests and tools that read what the game wrote; can pass lines on.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message)
    {
        lock (Lines) Lines.Add((level, message));
        _next?.Write(level, message);
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (var line in Lines) if (line.Message == message) n++;
        return n;
    }

    public bool Contains(string message) => Count(message) > 0;
}
