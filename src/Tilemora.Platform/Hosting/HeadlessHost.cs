namespace Tilemora.Platform.Hosting;

/// <summary>The same frame loop with no window and no sound, as fast as it can run.</summary>
public static class HeadlessHost
{
    /// <summary>Runs until the frame limit or the script's quit; without either, until <paramref name="cancel"/> is set.</summary>
    public static void Run(Engine engine, HostOptions options, CancellationToken cancel = default)
    {
        var gate = new FrameGate(options, cancel);
        while (gate.BeforeFrame(engine))
        {
            engine.Step();
            gate.FrameDone();
        }
        engine.NotifyQuit();
        options.AtQuit?.Invoke(engine);
    }
}
