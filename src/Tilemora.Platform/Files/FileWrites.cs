namespace Tilemora.Platform.Files;

/// <summary>
/// Where the engine's whole-file replacements are done: in the call (<see cref="ImmediateFileWrites"/>),
/// or on a worker of their own (<see cref="BackgroundFileWrites"/>), so that a frame that saves
/// does not wait for the disk. Either way a replacement is <see cref="FileStore.ReplaceAtomically(string, Action{Stream})"/>,
/// and its end is told on the frame thread, between frames.
/// </summary>
public interface IFileWrites
{
    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> writes, which must use
    /// only what it was given (it may run on another thread). <paramref name="done"/> hears the
    /// failure, or null, on the frame thread; a replacement of the same path asked for before this
    /// one started is dropped with its <paramref name="done"/>, as this one replaces it anyway.
    /// </summary>
    void Replace(string path, Action<Stream> write, Action<Exception?> done);

    /// <summary>Waits for every replacement asked for so far, then tells their ends; the quit's last save is on disk when this returns.</summary>
    void Finish();
}

/// <summary>Each replacement done in the call, its end told at once: for headless runs, whose frames wait for nothing else either.</summary>
public sealed class ImmediateFileWrites : IFileWrites
{
    public void Replace(string path, Action<Stream> write, Action<Exception?> done)
    {
        Exception? failure = null;
        try { FileStore.ReplaceAtomically(path, write); }
        catch (Exception e) { failure = e; }
        done(failure);
    }

    public void Finish() { }
}
