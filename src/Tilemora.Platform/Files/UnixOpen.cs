using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tilemora.Platform.Files;

/// <summary>
/// open(2) with O_NONBLOCK: .NET's own open of a named pipe waits until a writer turns up,
/// which may be never. For a regular file the flag changes nothing.
/// </summary>
internal static class UnixOpen
{
    private const int ENOENT = 2, EACCES = 13, EPERM = 1, ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>Linux's O_NONBLOCK | O_CLOEXEC, or the BSD values macOS uses; O_RDONLY is 0 on both.</summary>
    private static int Flags => OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    public static SafeFileHandle ReadOnlyWithoutWaiting(string path)
    {
        int fd = Open(path, Flags);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        throw errno switch
        {
            ENOENT => new FileNotFoundException(message, path),
            ENOTDIR => new DirectoryNotFoundException(message),
            EACCES or EPERM => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }
}
