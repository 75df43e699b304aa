using System.Globalization;
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Services;

namespace Tilemora.Platform.Hosting;

/// <summary>
/// Writes what a player does at the window as a replay script: pointer moves, presses and
/// releases in world units at the camera of their frame, keys, losing and regaining the focus
/// as pause and resume, and the quit, each at the frame it went into. Replayed with the same
/// seed, the script drives the game through the same frames to the same state. Lines are
/// formatted without making strings, and written out at the end of each frame that had any.
/// </summary>
public sealed class ScriptRecorder : IDisposable
{
    private readonly ILog _log;
    private readonly string _path;
    private TextWriter? _file;
    private readonly char[] _line = new char[96];
    private long _written;
    private bool _dirty;

    /// <summary>Opens (replaces) the file and writes <paramref name="header"/> as comment lines.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public ScriptRecorder(string path, IEnumerable<string> header, ILog log) : this(new StreamWriter(path, append: false), path, header, log) { }

    /// <summary>Writes the script to <paramref name="writer"/>, which the recorder owns from now on; <paramref name="name"/> names it in warnings.</summary>
    public ScriptRecorder(TextWriter writer, string name, IEnumerable<string> header, ILog log)
    {
        _log = log;
        _path = name;
        _file = writer;
        foreach (string line in header) _file.WriteLine("# " + line);
        _file.Flush();
    }

    /// <summary>Some of the session could not be written.</summary>
    public bool Failed { get; private set; }

    public void Pause(Engine engine, bool paused) => Bare(engine, paused ? "pause" : "resume");

    public void Quit(Engine engine)
    {
        Bare(engine, "quit");
        Flush();
    }

    public void Key(Engine engine, string name)
    {
        Span<char> s = _line;
        int n = Frame(engine, s);
        n += Append(s[n..], " key ");
        n += Append(s[n..], name);
        Write(s[..n]);
    }

    /// <summary>A pointer event at a screen position, written in world units at the camera as it stands for the coming frame.</summary>
    public void Pointer(Engine engine, ScriptAction action, Vector2 screen)
    {
        Camera? camera = engine.ActiveScene?.MainCamera;
        Vector3 world = camera?.ScreenToWorld(screen) ?? Vector3.Zero;
        Span<char> s = _line;
        int n = Frame(engine, s);
        n += Append(s[n..], action switch { ScriptAction.Down => " down ", ScriptAction.Up => " up ", _ => " move " });
        n += Number(s[n..], world.X);
        s[n++] = ' ';
        n += Number(s[n..], world.Y);
        Write(s[..n]);
    }

    /// <summary>Writes the lines of the frame just gathered, so a run that ends abruptly still leaves them.</summary>
    public void Flush()
    {
        if (!_dirty || _file is null) return;
        _dirty = false;
        try { _file.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e.Message); }
    }

    /// <summary>How the screen's cover (a video) ended at the window, in <see cref="IScriptedCover"/>'s words, so the replay ends it on the same frame.</summary>
    public void CoverEnded(Engine engine, string how) => Bare(engine, "ad " + how);

    private void Bare(Engine engine, string action)
    {
        Span<char> s = _line;
        int n = Frame(engine, s);
        s[n++] = ' ';
        n += Append(s[n..], action);
        Write(s[..n]);
    }

    /// <summary>The frame about to run, which a replay applies the event before, as the window did.</summary>
    private static int Frame(Engine engine, Span<char> s)
    {
        (engine.Clock.Frame + 1).TryFormat(s, out int n, default, CultureInfo.InvariantCulture);
        return n;
    }

    private static int Append(Span<char> s, string text)
    {
        text.AsSpan().CopyTo(s);
        return text.Length;
    }

    /// <summary>The shortest text that reads back as the same float, so the replay sees the very number.</summary>
    private static int Number(Span<char> s, float value)
    {
        value.TryFormat(s, out int n, "R", CultureInfo.InvariantCulture);
        return n;
    }

    private void Write(ReadOnlySpan<char> line)
    {
        if (_file is null) return;
        if (_written + line.Length + 1 > InputScript.MaxBytes)
        {
            Fail($"it has reached {InputScript.MaxBytes >> 20} MiB, the most a script may hold; the rest of the session is not recorded");
            return;
        }
        try
        {
            _file.Write(line);
            _file.Write('\n');
            _written += line.Length + 1;
            _dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e.Message); }
    }

    private void Fail(string why)
    {
        Failed = true;
        _log.Warning($"The recording {_path} cannot be written further ({why}).");
        TextWriter? file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the warning above already tells */ }
    }

    public void Dispose()
    {
        Flush();
        TextWriter? file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e.Message); }
    }
}
