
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
    /// A folder that has gone is made again; a path that is a symbolic link is written through:
    /// the link's final target is the file replaced, so the link keeps pointing at the data.
    /// </summary>
    public static void ReplaceAtomically(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        string target = FinalTarget(Path.GetFullPath(path));
        // A link to a device or a pipe is not a file to replace: the move would put a file in its place.
        RefuseNonRegular(target);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Same folder, so the final move is a rename on one volume and cannot be half done.
        (string temporary, FileStream stream) = CreateTemporary(target);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception failure)
        {
            RemoveAfterFailure(temporary, failure);
            throw;
        }
    }

    /// <summary>The file a write to <paramref name="fullPath"/> lands in: itself, or the end of its chain of links.</summary>
    private static string FinalTarget(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (info.LinkTarget is null) return fullPath;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? fullPath;
    }

    /// <summary>
    /// Whether writing to <paramref name="a"/> would write to <paramref name="b"/>: the same path once
    /// made full, the file's own link and its folder's link followed.
    /// </summary>
    public static bool SameFile(string a, string b) =>
        string.Equals(Resolved(a), Resolved(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    private static string Resolved(string path)
    {
        string full = FinalTarget(Path.GetFullPath(path));
        string folder = Path.GetDirectoryName(full)!;
        var folderInfo = new DirectoryInfo(folder);
        string realFolder = folderInfo.LinkTarget is null ? folder : folderInfo.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? folder;
        return Path.Combine(realFolder, Path.GetFileName(full));
    }

    /// <summary>
    /// A new file with a name no one else has: created exclusively, which also means a link
    /// planted under that name is never followed, and an existing file is never replaced.
    /// </summary>
    private static (string, FileStream) CreateTemporary(string target)
    {
        for (int attempt = 0; ; attempt++)
        {
            string temporary = TemporaryPath(target);
            try
            {
                return (temporary, new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None));
            }
            catch (IOException) when (attempt < 8 && Taken(temporary))
            {
                // Someone holds that name (or planted a link there); another draw will not.
            }
        }
    }

    /// <summary>A file or a link, dangling or not, is there.</summary>
    private static bool Taken(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// The whole file, refused with <see cref="InvalidDataException"/> when it holds more than
    /// <paramref name="maxBytes"/>. The length the file system reports is not trusted (a device
    /// reports 0 and never ends): no more than one byte past the bound is ever read.
    /// </summary>
    public static byte[] ReadAllBounded(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using FileStream stream = OpenRegular(path);
        long reported = stream.CanSeek ? stream.Length : 0;
        if (reported > maxBytes)
            throw new InvalidDataException($"{path} is {reported} bytes, above the limit of {maxBytes}.");
        var contents = new byte[Math.Min((long)maxBytes + 1, Math.Max(reported, 4096))];
        int filled = 0;
        while (true)
        {
            if (filled == contents.Length)
            {
                if (filled > maxBytes) throw new InvalidDataException($"{path} holds more than the limit of {maxBytes} bytes.");
                Array.Resize(ref contents, (int)Math.Min((long)maxBytes + 1, (long)contents.Length * 2));
            }
            int read = stream.Read(contents, filled, contents.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        if (filled > maxBytes) throw new InvalidDataException($"{path} holds more than the limit of {maxBytes} bytes.");
        return filled == contents.Length ? contents : contents[..filled];
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading, refusing with <see cref="NotRegularFileException"/> anything
    /// that is not a regular file. A named pipe would otherwise hold the open until some other
    /// program writes to it, so on Unix the open itself does not wait.
    /// </summary>
    private static FileStream OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var handle = UnixOpen.ReadOnlyWithoutWaiting(path);
        bool regular;
        try { regular = UnixOpen.IsRegular(handle) ?? true; }
        catch { handle.Dispose(); throw; }
        if (regular)
        {
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
            // Where the kind cannot be asked, pipes and sockets still show by not seeking.
            if (stream.CanSeek) return stream;
            stream.Dispose();
        }
        else handle.Dispose();
        throw new NotRegularFileException($"{path} is not a regular file.");
    }

    /// <summary>
    /// Refuses with <see cref="NotRegularFileException"/> a path that names something other than a regular
    /// file (a pipe, a device, a folder), before anything opens it: opening one to write may
    /// wait for ever or feed a terminal. A missing file is fine.
    /// </summary>
    public static void RefuseNonRegular(string path)
    {
        FileKind? kind = UnixOpen.KindAt(path);
        if (kind is null)
        {
            if (Directory.Exists(path)) kind = FileKind.Folder;
            else return;
        }
        if (kind is FileKind.Folder) throw new NotRegularFileException($"{path} is a folder, not a file.");
        if (kind is FileKind.Other) throw new NotRegularFileException($"{path} is not a regular file.");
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
        string name = Path.GetFileName(fullPath);
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (string candidate in Directory.EnumerateFiles(folder, name + "*"))
        {
            if (!IsTemporaryName(Path.GetFileName(candidate), name)) continue;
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

    // A temporary adds only a few characters, so a path that fits the system's limit still fits with them.
    private const char TemporaryMark = '~';
    private const int TemporaryIdLength = 6;
    private const string IdLetters = "abcdefghijklmnopqrstuvwxyz0123456789";

    // Earlier versions named them "{file}.{32 hex digits}.tmp"; a kill may have left one.
    private const string OldTemporarySuffix = ".tmp";
    private const int OldTemporaryIdLength = 32;

    // The name needs to be unlikely to be taken, not unguessable: the file is created exclusively and
    // another draw is made when the name is held. The shared generator, seeded from the system's, does
    // that without loading the cryptography library, which would stay in the process for its whole life
    // at several megabytes for six letters a save.
    private static string TemporaryPath(string fullPath) =>
        string.Create(fullPath.Length + 1 + TemporaryIdLength, fullPath, static (name, path) =>
        {
            path.CopyTo(name);
            name[path.Length] = TemporaryMark;
            Random.Shared.GetItems(IdLetters, name[(path.Length + 1)..]);
        });

    /// <summary>Exactly the names <see cref="TemporaryPath"/> makes (or made), so no other file that merely looks alike is touched.</summary>
    private static bool IsTemporaryName(string candidate, string name)
    {
        if (!candidate.StartsWith(name, StringComparison.Ordinal)) return false;
        ReadOnlySpan<char> rest = candidate.AsSpan(name.Length);
        if (rest.Length == TemporaryIdLength + 1 && rest[0] == TemporaryMark) return AllOf(rest[1..], lowerHex: false);
        if (rest.Length != 1 + OldTemporaryIdLength + OldTemporarySuffix.Length || rest[0] != '.' || !rest.EndsWith(OldTemporarySuffix, StringComparison.Ordinal)) return false;
        return AllOf(rest.Slice(1, OldTemporaryIdLength), lowerHex: true);
    }

    private static bool AllOf(ReadOnlySpan<char> id, bool lowerHex)
    {
        foreach (char c in id)
            if (!char.IsAsciiDigit(c) && !(lowerHex ? char.IsAsciiHexDigitLower(c) : char.IsAsciiLetterLower(c))) return false;
        return true;
    }

    /// <summary>
    /// Renames <paramref name="path"/> to <paramref name="asidePath"/>, so a file the program cannot
    /// use is kept for a look rather than lost. Earlier copies move on to "{aside}.1", "{aside}.2" ...
    /// up to <paramref name="keep"/> files in all; only the oldest beyond that is dropped.
    /// </summary>
    public static void MoveAside(string path, string asidePath, int keep = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        for (int n = keep - 1; n >= 1; n--)
        {
            string older = n == 1 ? asidePath : $"{asidePath}.{n - 1}";
            if (Taken(older)) File.Move(older, $"{asidePath}.{n}", overwrite: true);
        }
        File.Move(path, asidePath, overwrite: true);
    }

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
