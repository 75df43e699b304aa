using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Routines;

/// <summary>
/// A timed routine: an iterator that runs a step per frame. <c>yield return null</c> waits one
/// frame; yielding another iterator runs that one to its end before going on.
/// </summary>
public sealed class Routine
{
    private readonly NestedIterator _steps;

    internal Routine(Behaviour owner, IEnumerator<object?> body)
    {
        Owner = owner;
        _steps = new NestedIterator(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal long LastStepFrame;

    public void Stop()
    {
        IsDone = true;
        _steps.Stop();
    }

    /// <summary>Runs until the routine waits for a frame or ends.</summary>
    internal void Step(long frame)
    {
        LastStepFrame = frame;
        try
        {
            if (!IsDone && _steps.MoveNext()) return;
        }
        catch
        {
            // A failed inner routine must not hand control back to the one that yielded it.
            IsDone = true;
            throw;
        }
        IsDone = true;
    }
}
