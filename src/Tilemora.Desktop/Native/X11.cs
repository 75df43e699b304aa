using System.Runtime.InteropServices;

namespace Tilemora.Desktop.Native;

/// <summary>The one question about the X display that SDL cannot answer: is a window manager running on it?</summary>
internal static class X11
{
    private const string Library = "libX11.so.6";
    private const int Success = 0;
    private static readonly nint AnyPropertyType = 0;

    /// <summary>
    /// Whether a window manager that follows the freedesktop.org hints runs on the display; none
    /// when this is not known (no X library, no display). Without one, nobody carries out a
    /// request to go full screen, and the window must cover the display by itself.
    /// </summary>
    public static bool? WindowManagerRuns()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            nint display = XOpenDisplay(IntPtr.Zero);
            if (display == 0) return null;
            try
            {
                nint check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", onlyIfExists: true);
                if (check == 0) return false;
                nint root = XDefaultRootWindow(display);
                int status = XGetWindowProperty(display, root, check, 0, 1, false, AnyPropertyType,
                                                out _, out _, out nuint items, out _, out nint data);
                if (data != 0) XFree(data);
                return status == Success && items > 0;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport(Library)] private static extern nint XOpenDisplay(IntPtr name);
    [DllImport(Library)] private static extern int XCloseDisplay(nint display);
    [DllImport(Library)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(Library)] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(Library)] private static extern int XFree(nint data);

    [DllImport(Library)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, bool delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
