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
        string temporary = TemporaryPath(fullPath);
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
        using FileStream stream = OpenRegular(path);
        long length = stream.Length;
        if (length > maxBytes)
            throw new InvalidDataException($"{path} is {length} bytes, above the limit of {maxBytes}.");
        var contents = new byte[length];
        stream.ReadExactly(contents);
        return contents;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading, refusing with <see cref="IOException"/> anything
    /// that is not a regular file. A named pipe would otherwise hold the open until some other
    /// program writes to it, so on Unix the open itself does not wait.
    /// </summary>
    private static FileStream OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var stream = new FileStream(UnixOpen.ReadOnlyWithoutWaiting(path), FileAccess.Read, bufferSize: 1);
        // Pipes and sockets cannot seek; regular files can.
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException($"{path} is not a regular file.");
    }

    /// <summary>
    /// Removes the temporary files that <see cref="ReplaceAtomically(string, Action{Stream})"/> leaves
    /// beside <paramref name="path"/> when the program is killed before its move. Returns how many
    /// went; one that cannot be removed is passed to <paramref name="failed"/> and the rest still go.
    /// </summary>
    public static int RemoveTemporaries(string path, Action<string, Exception> failed)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)!;
        string prefix = Path.GetFileName(fullPath) + ".";
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (string candidate in Directory.EnumerateFiles(folder, prefix + "*" + TemporarySuffix))
        {
            if (!IsTemporaryName(Path.GetFileName(candidate), prefix)) continue;
            try
            {
                File.Delete(candidate);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed(candidate, e);
            }
        }
        return removed;
    }

    private const string TemporarySuffix = ".tmp";

    private static string TemporaryPath(string fullPath) => $"{fullPath}.{Guid.NewGuid():N}{TemporarySuffix}";

    /// <summary>Exactly the names <see cref="TemporaryPath"/> makes, so no other file that merely looks alike is touched.</summary>
    private static bool IsTemporaryName(string name, string prefix)
    {
        int idLength = name.Length - prefix.Length - TemporarySuffix.Length;
        if (idLength != 32 || !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        foreach (char c in name.AsSpan(prefix.Length, idLength))
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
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
