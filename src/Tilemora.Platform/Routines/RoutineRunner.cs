using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Routines;

/// <summary>Resumes every running routine once a frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new(16);
    private readonly Hosting.Engine _engine;

    internal RoutineRunner(Hosting.Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator<object?> body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        routine.Step(_engine.Clock.Frame);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    internal void StopAll()
    {
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
    }

    /// <summary>Resumes each routine that has not stepped this frame yet (one started this frame waits for the next).</summary>
    internal void Resume()
    {
        long frame = _engine.Clock.Frame;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone || r.LastStepFrame == frame) continue;
            if (r.Owner.Owner.IsDestroyed || !r.Owner.Owner.ActiveInHierarchy) { r.Stop(); continue; }
            try { r.Step(frame); }
            catch (Exception e) { _engine.Report(r.Owner, e); }
        }
        _routines.RemoveAll(static r => r.IsDone);
    }
}
