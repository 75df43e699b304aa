namespace Tilemora.Platform.Files;

/// <summary>
/// One file kept as the newest of a record that the frame thread takes and a worker writes out,
/// with no copy, closure or record made per write: the record is filled into one of two kept
/// instances, and the worker swaps it for the other as its write starts, so the frame thread never
/// refills what is being written. The frame thread waits for the worker only as long as that swap.
/// A write that starts after a newer record was taken writes the newer one; one that finds nothing
/// new since the last writes the last again, which is still the newest there is.
/// </summary>
public sealed class RecordHandOver<T> where T : class
{
    private readonly object _lock = new();
    private readonly Action<T, Stream> _writeRecord;
    private readonly Action<Stream> _write;
    private T _taken, _writing;
    private bool _fresh;

    /// <param name="create">Makes one of the two kept records.</param>
    /// <param name="write">Writes a record to the file's stream; it runs on the worker, and must use only the record.</param>
    public RecordHandOver(Func<T> create, Action<T, Stream> write)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(write);
        _taken = create();
        _writing = create();
        _writeRecord = write;
        _write = WriteNewest;
    }

    /// <summary>
    /// Has <paramref name="fill"/> set every part of the kept record, now and on this thread, then
    /// asks <paramref name="files"/> to replace <paramref name="path"/> with it; <paramref name="done"/>
    /// hears how that ended, as <see cref="IFileWrites.Replace"/> tells it. Every call of one
    /// hand-over names the same file.
    /// </summary>
    public void Replace(IFileWrites files, string path, Action<T> fill, Action<Exception?> done)
    {
        lock (_lock)
        {
            fill(_taken);
            _fresh = true;
        }
        files.Replace(path, _write, done);
    }

    private void WriteNewest(Stream stream)
    {
        T record;
        lock (_lock)
        {
            if (_fresh)
            {
                (_taken, _writing) = (_writing, _taken);
                _fresh = false;
            }
            record = _writing;
        }
        _writeRecord(record, stream);
    }
}
