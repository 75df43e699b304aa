using System.Runtime.InteropServices;

namespace Tilemora.Desktop.Native;

/// <summary>
/// The process's own environment, as native libraries read it: the runtime keeps a copy of its
/// own, which what it sets never leaves.
/// </summary>
internal static class Posix
{
    /// <summary>Sets a variable for the native code of this process; false where there is no C library to ask.</summary>
    public static bool SetEnvironment(string name, string value)
    {
        if (OperatingSystem.IsWindows()) return false;
        try { return setenv(name, value, 1) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
