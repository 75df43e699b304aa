namespace Tilemora.Platform.Routines;

/// <summary>
/// An iterator that may yield other iterators: each one yielded runs to its end before the one
/// that yielded it goes on. A plain yield (null, or anything that is not an iterator) is a pause.
/// </summary>
public sealed class NestedIterator
{
    private readonly Stack<IEnumerator<object?>> _stack = new(2);
    private bool _stopped;

    public NestedIterator(IEnumerator<object?> body) => _stack.Push(body);

    /// <summary>Ends it: a stop from inside a step takes effect before the next iterator goes on.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Runs up to the next pause; false once every iterator has ended, or it was stopped.</summary>
    public bool MoveNext()
    {
        while (!_stopped && _stack.Count > 0)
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
            return true;
        }
        return false;
    }
}
