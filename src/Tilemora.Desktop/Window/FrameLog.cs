using System.Diagnostics;
using System.Globalization;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Window;

/// <summary>
/// The window's frame times for a bug report (<c>--frame-log FILE</c>): one line for each turn of
/// the window's loop that stepped or drew, with the engine frame it ended on, the time its turn
/// started since the window showed, and the milliseconds its steps, its draw (the check that may skip it included)
/// and its present took; a frame the window already showed has no present. Written through a
/// buffer, so a frame costs a copy of one line; a file that stops taking lines is logged once and
/// the game goes on without it.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string Header = "# frame time_ms update_ms draw_ms present_ms";

    private readonly StreamWriter _writer;
    private readonly string _path;
    private readonly ILog _log;
    private readonly char[] _line = new char[96];
    private long _started, _turn;
    private double _update, _draw, _present;
    private bool _stepped, _failed;

    private FrameLog(StreamWriter writer, string path, ILog log)
    {
        _writer = writer;
        _path = path;
        _log = log;
    }

    /// <summary>The log at <paramref name="path"/>, replacing what is there; null, with the reason logged, when it cannot be made.</summary>
    public static FrameLog? Open(string path, ILog log)
    {
        try
        {
            var writer = new StreamWriter(path, append: false, System.Text.Encoding.ASCII, bufferSize: 1 << 16);
            writer.WriteLine(Header);
            return new FrameLog(writer, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The frame log {path} cannot be written: {e.Message}");
            return null;
        }
    }

    /// <summary>The turn starts: its steps are timed from here.</summary>
    public long BeginUpdate()
    {
        _turn = Stopwatch.GetTimestamp();
        // The first turn draws the first frame as the window shows; the clock time lets the lines be set beside other logs.
        if (_started == 0)
        {
            _started = _turn;
            Write($"# time_ms 0 is {DateTime.UtcNow:O}\n");
        }
        return _turn;
    }

    public void EndUpdate(long from, bool stepped)
    {
        _update = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
        _stepped = stepped;
    }

    public long BeginDraw() => Stopwatch.GetTimestamp();

    public void EndDraw(long from) => _draw = Stopwatch.GetElapsedTime(from).TotalMilliseconds;

    public void Presented(long from) => _present = Stopwatch.GetElapsedTime(from).TotalMilliseconds;

    /// <summary>Writes the turn's line, if it stepped or drew, and starts the next turn's figures afresh.</summary>
    public void EndTurn(long frame, bool drew)
    {
        if ((_stepped || drew) && !_failed)
        {
            Span<char> line = _line;
            int n = 0;
            Put(line, ref n, frame, "0");
            Put(line, ref n, Stopwatch.GetElapsedTime(_started, _turn).TotalMilliseconds, "0.000");
            Put(line, ref n, _update, "0.000");
            Put(line, ref n, drew ? _draw : 0, "0.000");
            Put(line, ref n, drew ? _present : 0, "0.000");
            line[n - 1] = '\n';
            Write(line[..n]);
        }
        _stepped = false;
        _update = _draw = _present = 0;
    }

    private void Write(ReadOnlySpan<char> text)
    {
        if (_failed) return;
        try { _writer.Write(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _failed = true;
            _log.Error($"The frame log {_path} stopped taking lines ({e.Message}); the game goes on without it.");
        }
    }

    private static void Put(Span<char> line, ref int at, double value, string format)
    {
        value.TryFormat(line[at..], out int written, format, CultureInfo.InvariantCulture);
        at += written;
        line[at++] = ' ';
    }

    public void Dispose()
    {
        try { _writer.Dispose(); }
        catch (IOException e) { if (!_failed) _log.Error($"The frame log {_path} could not be finished: {e.Message}"); }
    }
}
