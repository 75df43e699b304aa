using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Routines;

/// <summary>
/// A timed routine: an iterator that runs a step per frame. <c>yield return null</c> waits one
/// frame; yielding another iterator runs that one to its end before going on.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator<object?>> _stack = new(2);

    internal Routine(Behaviour owner, IEnumerator<object?> body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal long LastStepFrame;

    public void Stop() => IsDone = true;

    /// <summary>Runs until the routine waits for a frame or ends.</summary>
    internal void Step(long frame)
    {
        LastStepFrame = frame;
        try
        {
            while (!IsDone && _stack.Count > 0)
            {
                IEnumerator<object?> top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator<object?> nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                return;
            }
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
