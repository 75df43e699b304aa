using System.Text;

namespace Tilemora.Platform.Services;

/// <summary>
/// Standard output and error that a closed, full or hung-up terminal cannot take the program
/// down with: the first write that fails stops the stream, and later lines are dropped. The
/// file log keeps every line, so nothing is lost but the console's copy.
/// </summary>
public static class SurvivingConsole
{
    /// <summary>Wraps <see cref="Console.Out"/> and <see cref="Console.Error"/>; safe to call more than once.</summary>
    public static void Install()
    {
        if (Console.Out is not SurvivingWriter) Console.SetOut(new SurvivingWriter(TryGet(() => Console.Out)));
        if (Console.Error is not SurvivingWriter) Console.SetError(new SurvivingWriter(TryGet(() => Console.Error)));
    }

    /// <summary>Even asking for the stream may fail when its descriptor is gone.</summary>
    private static TextWriter TryGet(Func<TextWriter> get)
    {
        try { return get(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return TextWriter.Null; }
    }
}

/// <summary>A writer that turns into <see cref="TextWriter.Null"/> at its first failure.</summary>
public sealed class SurvivingWriter : TextWriter
{
    private readonly Lock _gate = new();
    private TextWriter? _inner;

    public SurvivingWriter(TextWriter inner) => _inner = inner;

    /// <summary>True once a write has failed and the stream was given up.</summary>
    public bool Dropped => _inner is null;

    public override Encoding Encoding => _inner?.Encoding ?? Encoding.UTF8;

    public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);
    public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);
    public override void Write(char[] buffer, int index, int count) => Guard(static (w, v) => w.Write(v.buffer, v.index, v.count), (buffer, index, count));
    public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);
    public override void WriteLine() => Guard(static (w, _) => w.WriteLine(), 0);
    public override void Flush() => Guard(static (w, _) => w.Flush(), 0);

    private void Guard<T>(Action<TextWriter, T> write, T value)
    {
        lock (_gate)
        {
            if (_inner is not TextWriter inner) return;
            try { write(inner, value); }
            // A hang-up gives EIO, a closed pipe EPIPE, a full device ENOSPC, a closed descriptor EBADF.
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                _inner = null;
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Flush();
        base.Dispose(disposing);
    }
}
