namespace Tilemora.Platform.Services;

/// <summary>
/// Passes every line on and keeps the latest few in memory, so a report written when the
/// program fails can quote what led up to it without reading the log file back.
/// </summary>
public sealed class RecentLog : ILog
{
    private readonly ILog _next;
    private readonly string[] _lines;
    private readonly Lock _gate = new();
    private long _written;

    public RecentLog(ILog next, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _next = next;
        _lines = new string[capacity];
    }

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[Warning] " + message,
            LogLevel.Error => "[Error] " + message,
            _ => message,
        };
        lock (_gate) _lines[_written++ % _lines.Length] = line;
        _next.Write(level, message);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Recent()
    {
        lock (_gate)
        {
            int count = (int)Math.Min(_written, _lines.Length);
            var recent = new string[count];
            for (int i = 0; i < count; i++) recent[i] = _lines[(_written - count + i) % _lines.Length];
            return recent;
        }
    }
}
