using Tilemora.Desktop.Drawing;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Window;

/// <summary>
/// The first frame's work that needs no GPU: loading the font, the first engine step (in
/// which the scene is built and makes its textures), its draw list and the mip chains of the
/// textures it draws. It runs on one worker thread while the main thread spends as long again
/// making the window and its GL context; the main thread touches none of it until it is done.
/// The font starts at once; the step waits until the window's size is known, as the scene
/// lays itself out for the screen it starts on.
/// </summary>
internal sealed class FirstFrame
{
    private readonly TaskCompletionSource<Func<bool>?> _step = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<(TextRenderer Text, bool Stepped)> _work;
    private bool _joined;

    private FirstFrame(Engine engine, DrawList list) => _work = Task.Run(() => Work(engine, list));

    public static FirstFrame Begin(Engine engine, DrawList list) => new(engine, list);

    /// <summary>Lets the worker run the first frame; the step returns false when the run should quit instead.</summary>
    public void Step(Func<bool> step) => _step.TrySetResult(step);

    /// <summary>Waits for the work; an exception in it comes out here, as it would have on the main thread.</summary>
    public (TextRenderer Text, bool Stepped) Join()
    {
        _joined = true;
        return _work.GetAwaiter().GetResult();
    }

    /// <summary>
    /// However the window ended, even before it was made, the worker is done with the engine once
    /// this returns; a failure nobody joined is logged rather than lost behind the one already on its way.
    /// </summary>
    public void Finish(ILog log)
    {
        _step.TrySetResult(null);
        if (_joined) return;
        try { _work.Wait(); }
        catch (AggregateException e) { log.Error($"Preparing the first frame failed: {e.InnerException}"); }
    }

    private (TextRenderer, bool) Work(Engine engine, DrawList list)
    {
        TextRenderer text = TextRenderer.Load(engine.Log);
        Func<bool>? step = _step.Task.GetAwaiter().GetResult();
        if (step is null || !step()) return (text, false);
        if (engine.ActiveScene is { } scene)
        {
            list.Build(scene, engine.DrawLayers, engine.Screen.Width, engine.Screen.Height, engine.Log);
            ReadOnlySpan<DrawCommand> commands = list.Commands;
            for (int i = 0; i < commands.Length; i++)
                if (commands[i].Texture is Texture texture) GpuTextures.Prepare(texture);
        }
        return (text, true);
    }
}
