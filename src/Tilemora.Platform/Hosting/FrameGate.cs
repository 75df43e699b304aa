namespace Tilemora.Platform.Hosting;

/// <summary>
/// The rules every host runs frames by: before each frame, stop at the frame limit or when
/// cancelled, and feed the script's events of that frame, stopping at its quit; then the
/// frame takes its share of the input queue (the script's and the host's alike), recorded as taken.
/// </summary>
public sealed class FrameGate
{
    private readonly long? _limit;
    private readonly ScriptPlayer? _script;
    private readonly CancellationToken _cancel;
    private readonly Action<Engine>? _beforeStep;
    private readonly ScriptRecorder? _record;
    private readonly Action<Engine>? _beforeFrame;
    private long _frames;
    private Action? _loopStarts;

    public FrameGate(HostOptions options, CancellationToken cancel)
    {
        _loopStarts = options.LoopStarts;
        _limit = options.Frames;
        _script = options.Script is null ? null : new ScriptPlayer(options.Script);
        _cancel = cancel;
        _beforeStep = options.BeforeStep;
        _record = options.Record;
        _beforeFrame = options.BeforeFrame;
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
        _beforeFrame?.Invoke(engine);
        _script?.BeforeFrame(engine);
        if (_script is { QuitRequested: true }) return false;
        engine.Queue.Deliver(engine, _record);
        _record?.Flush();
        _beforeStep?.Invoke(engine);
        return true;
    }

    /// <summary>Counts a step taken after <see cref="BeforeFrame"/> allowed it.</summary>
    public void FrameDone() => _frames++;
}
