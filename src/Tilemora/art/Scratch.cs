namespace Tilemora.Art;

/// <summary>
/// Float buffers the art works in: canvases, masks and the tracks of the effects. Within one
/// making of the art a finished buffer is handed on to the next job that needs one, so drawing
/// every sprite needs memory for a few at a time instead of fresh memory for each. A job runs
/// inside the store (<see cref="Run"/>): what it rents is its own until it returns it or ends.
/// Outside a store buffers are simply new arrays.
/// </summary>
/// <remarks>
/// Every buffer comes zeroed and already written over the length asked for. Memory the process
/// has never touched, read before it is written, costs the kernel two faults a page, the second
/// with a TLB flush on every core the process runs on; written first, it costs one.
/// </remarks>
internal sealed class Scratch
{
    [ThreadStatic] private static Scratch? t_entered;
    [ThreadStatic] private static List<float[]>? t_held;

    private readonly List<float[]> _free = [];

    /// <summary>A new zeroed array, written once, for the caller to keep.</summary>
    public static float[] Fresh(int length)
    {
        float[] buffer = GC.AllocateUninitializedArray<float>(length);
        Array.Clear(buffer);
        return buffer;
    }

    /// <summary>Zeroed floats, at least <paramref name="length"/> of them, from the store the thread is in.</summary>
    public static float[] Rent(int length)
    {
        if (t_entered?.Take(length) is not { } buffer) return Held(Fresh(length));
        Array.Clear(buffer, 0, length);
        return Held(buffer);
    }

    /// <summary>Gives a buffer back before the job ends, for the next one to use.</summary>
    public static void Return(float[] buffer)
    {
        if (t_entered is { } store && t_held is { } held && held.Remove(buffer)) store.Put(buffer);
    }

    /// <summary>Runs <paramref name="job"/> renting from this store; what it still holds at the end comes back.</summary>
    public void Run(Action job)
    {
        var held = new List<float[]>();
        t_entered = this;
        t_held = held;
        try
        {
            job();
        }
        finally
        {
            t_entered = null;
            t_held = null;
            foreach (float[] buffer in held) Put(buffer);
        }
    }

    private static float[] Held(float[] buffer)
    {
        t_held?.Add(buffer);
        return buffer;
    }

    // The smallest free buffer that is long enough, so the large ones stay free for large canvases.
    private float[]? Take(int length)
    {
        lock (_free)
        {
            int best = -1;
            for (int i = 0; i < _free.Count; i++)
            {
                if (_free[i].Length >= length && (best < 0 || _free[i].Length < _free[best].Length)) best = i;
            }
            if (best < 0) return null;
            float[] buffer = _free[best];
            _free.RemoveAt(best);
            return buffer;
        }
    }

    private void Put(float[] buffer)
    {
        lock (_free) _free.Add(buffer);
    }
}
