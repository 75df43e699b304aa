namespace Tilemora.Platform.Files;

/// <summary>
/// Small whole-file operations that leave a file either as it was or fully replaced, for
/// files the program cannot afford to lose half-written.
/// </summary>
public static class FileStore
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="contents"/>; see <see cref="ReplaceAtomically(string, Action{Stream})"/>.</summary>
    public static void ReplaceAtomically(string path, ReadOnlyMemory<byte> contents) =>
        ReplaceAtomically(path, stream => stream.Write(contents.Span));

    /// <summary>
    /// Writes a temporary file beside <paramref name="path"/> through <paramref name="write"/>,
    /// forces it to disk, then moves it over <paramref name="path"/>. A crash or a full disk on
    /// the way leaves the old file whole; a failure removes the temporary file and is rethrown.
    /// </summary>
    public static void ReplaceAtomically(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        string fullPath = Path.GetFullPath(path);
        // Same folder, so the final move is a rename on one volume and cannot be half done.
        string temporary = $"{fullPath}.{Guid.NewGuid():N}.tmp";
        // A failure to create it leaves nothing to clean up.
        var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch (Exception failure)
        {
            RemoveAfterFailure(temporary, failure);
            throw;
        }
    }

    /// <summary>
    /// The whole file, refused with <see cref="InvalidDataException"/> before it is read when it
    /// is larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBounded(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        long length = stream.Length;
        if (length > maxBytes)
            throw new InvalidDataException($"{path} is {length} bytes, above the limit of {maxBytes}.");
        var contents = new byte[length];
        stream.ReadExactly(contents);
        return contents;
    }

    /// <summary>
    /// Renames <paramref name="path"/> to <paramref name="asidePath"/>, replacing an older copy
    /// there, so a file the program cannot use is kept for a look rather than lost.
    /// </summary>
    public static void MoveAside(string path, string asidePath) => File.Move(path, asidePath, overwrite: true);

    private static void RemoveAfterFailure(string temporary, Exception failure)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Writing failed ({failure.Message}) and the temporary file {temporary} could not be removed.",
                new AggregateException(failure, cleanup));
        }
    }
}
