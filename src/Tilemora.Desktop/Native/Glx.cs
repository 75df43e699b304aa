using System.Runtime.InteropServices;

namespace Tilemora.Desktop.Native;

/// <summary>
/// The age of the window's back buffer where the X GL library tells it (its buffer-age extension):
/// how many presents ago the buffer now to be drawn was drawn, 0 for a buffer that holds nothing
/// known. Asked of the context current on the calling thread.
/// </summary>
internal static class Glx
{
    private const int BackBufferAge = 0x20F4;
    private const string Extension = "GLX_EXT_buffer_age";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CurrentFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr ExtensionsFn(IntPtr display, int screen);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void QueryDrawableFn(IntPtr display, IntPtr drawable, int attribute, out uint value);

    private static readonly IntPtr Library = Load();
    private static readonly CurrentFn? CurrentDisplay = Export<CurrentFn>("glXGetCurrentDisplay");
    private static readonly CurrentFn? CurrentDrawable = Export<CurrentFn>("glXGetCurrentDrawable");
    private static readonly ExtensionsFn? Extensions = Export<ExtensionsFn>("glXQueryExtensionsString");
    private static readonly QueryDrawableFn? QueryDrawable = Export<QueryDrawableFn>("glXQueryDrawable");

    /// <summary>Whether the current context's display tells its back buffers' age; false off X or without the extension.</summary>
    public static bool TellsBufferAge()
    {
        if (CurrentDisplay is null || Extensions is null || QueryDrawable is null || CurrentDrawable is null) return false;
        IntPtr display = CurrentDisplay();
        if (display == IntPtr.Zero || CurrentDrawable() == IntPtr.Zero) return false;
        IntPtr names = Extensions(display, 0);
        string? list = names == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(names);
        return list is not null && Array.IndexOf(list.Split(' '), Extension) >= 0;
    }

    /// <summary>The current drawable's back buffer age; 0 where it is not known.</summary>
    public static uint BufferAge()
    {
        if (CurrentDisplay is null || CurrentDrawable is null || QueryDrawable is null) return 0;
        IntPtr display = CurrentDisplay(), drawable = CurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero) return 0;
        QueryDrawable(display, drawable, BackBufferAge, out uint age);
        return age;
    }

    private static IntPtr Load() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out IntPtr library) ? library : IntPtr.Zero;

    private static T? Export<T>(string name) where T : Delegate =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out IntPtr address)
            ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;
}
