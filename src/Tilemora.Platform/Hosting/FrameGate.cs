namespace Tilemora.Platform.Hosting;

/// <summary>
/// The rules every host runs frames by: before each frame, stop at the frame limit or when
/// cancelled, and feed the script's events of that frame, stopping at its quit.
/// </summary>
public sealed class FrameGate
{
    private readonly long? _limit;
    private readonly ScriptPlayer? _script;
    private readonly CancellationToken _cancel;
    private readonly Action<Engine>? _beforeStep;
    private long _frames;
    private Action? _loopStarts;

    public FrameGate(HostOptions options, CancellationToken cancel)
    {
        _loopStarts = options.LoopStarts;
        _limit = options.Frames;
        _script = options.Script is null ? null : new ScriptPlayer(options.Script);
        _cancel = cancel;
        _beforeStep = options.BeforeStep;
    }

    /// <summary>Gets the engine ready for its next step; false when the run is to quit instead.</summary>
    public bool BeforeFrame(Engine engine)
    {
        if (_loopStarts is Action starts)
        {
            _loopStarts = null;
            starts();
        }
        if (_cancel.IsCancellationRequested || (_limit is long limit && _frames >= limit)) return false;
        _script?.BeforeFrame(engine);
        if (_script is { QuitRequested: true }) return false;
        _beforeStep?.Invoke(engine);
        return true;
    }

    /// <summary>Counts a step taken after <see cref="BeforeFrame"/> allowed it.</summary>
    public void FrameDone() => _frames++;
}
