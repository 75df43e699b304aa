using Microsoft.Win32.SafeHandles;

namespace Tilemora.Platform.Files;

/// <summary>
/// One process at a time on a folder: an advisory lock on a file in it, which the system lets
/// go of when the holder ends, however it ends, so a crashed or killed run never leaves it held.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly IDisposable _held;

    private FolderLock(IDisposable held) => _held = held;

    /// <summary>
    /// The lock on <paramref name="lockFile"/>, made if missing; null when another process holds it.
    /// An <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be made.
    /// </summary>
    public static FolderLock? TryTake(string lockFile)
    {
        if (OperatingSystem.IsWindows())
        {
            try { return new FolderLock(new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (File.Exists(lockFile)) { return null; }
        }
        SafeFileHandle? handle = UnixOpen.TryLock(lockFile);
        return handle is null ? null : new FolderLock(handle);
    }

    public void Dispose() => _held.Dispose();
}
