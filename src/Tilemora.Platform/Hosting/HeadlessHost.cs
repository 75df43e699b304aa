namespace Tilemora.Platform.Hosting;

/// <summary>The same frame loop with no window and no sound, as fast as it can run.</summary>
public static class HeadlessHost
{
    /// <summary>Runs until the frame limit or the script's quit; without either, until <paramref name="cancel"/> is set.</summary>
    public static void Run(Engine engine, HostOptions options, CancellationToken cancel = default)
    {
        ScriptPlayer? script = options.Script is null ? null : new ScriptPlayer(options.Script);
        long frames = 0;
        while (!cancel.IsCancellationRequested)
        {
            if (options.Frames is long limit && frames >= limit) break;
            script?.BeforeFrame(engine);
            if (script is { QuitRequested: true }) break;
            engine.Step();
            frames++;
        }
        engine.NotifyQuit();
        options.AtQuit?.Invoke(engine);
    }
}
