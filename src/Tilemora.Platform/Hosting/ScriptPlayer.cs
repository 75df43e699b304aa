namespace Tilemora.Platform.Hosting;

/// <summary>
/// Feeds a script's events into the engine at the start of their frames, its input through the
/// same queue as a window's, so a replay takes presses frame by frame as the window did; pointer
/// positions are world units, which the engine turns into screen pixels at the camera as it
/// stands in that frame (on frame 0 too, once its scene has been built).
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private int _next;

    // A hand-written script may press twice without a release; a pointer is never down twice.
    private bool _held;
    private System.Numerics.Vector2 _heldAt;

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
            case ScriptAction.Down:
                if (_held)
                {
                    engine.Log.Warning($"The script presses again on frame {e.Frame} with no release since its last press; that press is released first, where the pointer stood.");
                    engine.Queue.ReleasePointerAtWorld(_heldAt);
                }
                (_held, _heldAt) = (true, e.World);
                engine.Queue.PressPointerAtWorld(e.World);
                break;
            case ScriptAction.Move:
                _heldAt = e.World;
                engine.Queue.MovePointerToWorld(e.World);
                break;
            case ScriptAction.Up:
                _held = false;
                engine.Queue.ReleasePointerAtWorld(e.World);
                break;
            case ScriptAction.Key: engine.Queue.TapKey(e.Argument!); break;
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
