namespace Tilemora.Platform.Hosting;

/// <summary>
/// Feeds a script's events into the engine at the start of their frames; pointer positions
/// are world units, which the engine turns into screen pixels at the camera as it stands in
/// that frame (on frame 0 too, once its scene has been built).
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private int _next;

    public ScriptPlayer(InputScript script) => _events = script.Events;

    public bool QuitRequested { get; private set; }

    /// <summary>Applies every event of the frame about to run; run just before <see cref="Engine.Step"/>.</summary>
    public void BeforeFrame(Engine engine)
    {
        long frame = engine.Clock.Frame + 1;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            Apply(engine, _events[_next]);
            _next++;
        }
    }

    private void Apply(Engine engine, ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.Down: engine.Input.PressPointerAtWorld(e.World); break;
            case ScriptAction.Move: engine.Input.MovePointerToWorld(e.World); break;
            case ScriptAction.Up: engine.Input.ReleasePointerAtWorld(e.World); break;
            case ScriptAction.Key: engine.Input.PressKey(e.Argument!); break;
            case ScriptAction.Pause: engine.NotifyPause(true); break;
            case ScriptAction.Resume: engine.NotifyPause(false); break;
            case ScriptAction.Quit: QuitRequested = true; break;
            case ScriptAction.CoverEnd:
                if (!EndCover(engine, e.Argument!))
                    engine.Log.Warning($"The script ends a video ({e.Argument}), but no service of this run is scripted to take it.");
                break;
        }
    }

    private static bool EndCover(Engine engine, string how)
    {
        bool taken = false;
        IReadOnlyList<object> services = engine.Services.All;
        for (int i = 0; i < services.Count; i++)
        {
            if (services[i] is not IScriptedCover cover) continue;
            cover.EndFromScript(how);
            taken = true;
        }
        return taken;
    }
}
