using Tilemora.Platform.Hosting;

namespace Tilemora.Platform.Files;

/// <summary>
/// Replacements written, flushed and moved into place on one worker thread, one at a time and in
/// the order asked for; a replacement not yet started gives way to a newer one of the same path,
/// so a burst of saves writes the newest once. Their ends are told on the frame thread from
/// <see cref="Deliver"/>, which the engine calls before each frame. The worker is a background
/// thread started with the first replacement; <see cref="Finish"/> is what keeps a quit from
/// ending before its save is on disk.
/// </summary>
public sealed class BackgroundFileWrites : IFileWrites, IBetweenFrames, IDisposable
{
    // A value, so that asking for a replacement allocates nothing.
    private readonly record struct Job(string Path, Action<Stream> Write, Action<Exception?> Done);

    private readonly object _lock = new();
    private readonly List<Job> _waiting = new();
    private readonly Queue<(Action<Exception?> Done, Exception? Failure)> _ended = new();
    private Thread? _worker;
    private bool _writing, _stopped;
    // Read without the lock each frame, so a frame with nothing ended takes no lock.
    private volatile int _endedCount;

    public void Replace(string path, Action<Stream> write, Action<Exception?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopped, this);
            for (int i = 0; i < _waiting.Count; i++)
                if (_waiting[i].Path == fullPath) _waiting.RemoveAt(i--);
            _waiting.Add(new Job(fullPath, write, done));
            if (_worker is null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "File writes" };
                _worker.Start();
            }
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Tells the ends of the replacements finished since the last call, on the calling (frame) thread, in the order they were asked for.</summary>
    public void Deliver(long frame) => Deliver();

    private void Deliver()
    {
        if (_endedCount == 0) return;
        while (true)
        {
            (Action<Exception?> done, Exception? failure) ended;
            lock (_lock)
            {
                if (_ended.Count == 0) return;
                ended = _ended.Dequeue();
                _endedCount = _ended.Count;
            }
            ended.done(ended.failure);
        }
    }

    public void Finish()
    {
        lock (_lock)
            while (_waiting.Count > 0 || _writing) Monitor.Wait(_lock);
        Deliver();
    }

    /// <summary>Finishes what was asked for and stops the worker; nothing more can be asked for.</summary>
    public void Dispose()
    {
        Finish();
        lock (_lock)
        {
            _stopped = true;
            Monitor.PulseAll(_lock);
        }
    }

    private void Work()
    {
        while (true)
        {
            Job job;
            lock (_lock)
            {
                while (_waiting.Count == 0 && !_stopped) Monitor.Wait(_lock);
                if (_waiting.Count == 0) return;
                job = _waiting[0];
                _waiting.RemoveAt(0);
                _writing = true;
            }
            Exception? failure = null;
            // Any failure, not only the disk's, goes back to the frame thread: one lost here would never be seen.
            try { FileStore.ReplaceAtomically(job.Path, job.Write); }
            catch (Exception e) { failure = e; }
            lock (_lock)
            {
                _writing = false;
                _ended.Enqueue((job.Done, failure));
                _endedCount = _ended.Count;
                Monitor.PulseAll(_lock);
            }
        }
    }
}
