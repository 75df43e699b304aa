using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tilemora.Platform.Files;

/// <summary>
/// The few Unix calls .NET does not make the way these files need: an open that does not wait
/// for a named pipe's writer, the kind of file behind a descriptor, and an advisory lock.
/// </summary>
internal static class UnixOpen
{
    private const int ENOENT = 2, EACCES = 13, EPERM = 1, ENOTDIR = 20, EWOULDBLOCK = 11, EINTR = 4;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(SafeFileHandle fd, int operation);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static bool Linux => OperatingSystem.IsLinux();

    /// <summary>O_NONBLOCK | O_CLOEXEC on Linux, or the BSD values macOS uses; O_RDONLY is 0 on both.</summary>
    private static int ReadFlags => Linux ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    /// <summary>O_RDWR | O_CREAT | O_NOFOLLOW | O_CLOEXEC.</summary>
    private static int LockFlags => Linux ? 0x2 | 0x40 | 0x20000 | 0x80000 : 0x2 | 0x200 | 0x100 | 0x1000000;

    public static SafeFileHandle ReadOnlyWithoutWaiting(string path) => OpenOrThrow(path, ReadFlags, 0);

    /// <summary>
    /// The lock file at <paramref name="path"/> held exclusively by this process, or null when
    /// another holds it. The kernel lets go when the process ends however it ends.
    /// </summary>
    public static SafeFileHandle? TryLock(string path)
    {
        SafeFileHandle handle = OpenOrThrow(path, LockFlags, Convert.ToInt32("644", 8));
        const int LOCK_EX = 2, LOCK_NB = 4;
        while (Flock(handle, LOCK_EX | LOCK_NB) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            handle.Dispose();
            if (errno == EWOULDBLOCK || (!Linux && errno == 35)) return null;
            throw Failure(path, errno);
        }
        return handle;
    }

    /// <summary>
    /// Whether the open file is a regular file; null where this system cannot say, and the
    /// caller falls back to what .NET sees. The layout of <c>struct statx</c> is the same on
    /// every Linux architecture, unlike <c>struct stat</c>'s.
    /// </summary>
    public static bool? IsRegular(SafeFileHandle handle)
    {
        if (!Linux) return null;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return TypeOf((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH) is int mode ? mode == S_IFREG : null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>
    /// What is at <paramref name="path"/>, links followed, without opening it (an open of a
    /// pipe or a terminal is not harmless); null where this system cannot say.
    /// </summary>
    public static FileKind? KindAt(string path)
    {
        if (!Linux) return null;
        if (TypeOf(AT_FDCWD, path, 0) is not int mode) return Marshal.GetLastPInvokeError() == ENOENT ? FileKind.Missing : null;
        return mode == S_IFREG ? FileKind.Regular : mode == S_IFDIR ? FileKind.Folder : FileKind.Other;
    }

    private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    private static int? TypeOf(int dirfd, string path, int flags)
    {
        const uint STATX_TYPE = 1;
        var buffer = new byte[256];
        if (Statx(dirfd, path, flags, STATX_TYPE, buffer) != 0) return null;
        return (buffer[28] | buffer[29] << 8) & 0xF000;
    }

    private static SafeFileHandle OpenOrThrow(string path, int flags, int mode)
    {
        int fd = Open(path, flags, mode);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        throw Failure(path, Marshal.GetLastPInvokeError());
    }

    private static Exception Failure(string path, int errno)
    {
        string message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENOENT => new FileNotFoundException(message, path),
            ENOTDIR => new DirectoryNotFoundException(message),
            EACCES or EPERM => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }
}

/// <summary>What a path names, as far as reading and writing whole files is concerned.</summary>
public enum FileKind { Missing, Regular, Folder, Other }

/// <summary>A path that names a pipe, a device or a folder where a regular file is wanted.</summary>
public sealed class NotRegularFileException(string message) : IOException(message);
