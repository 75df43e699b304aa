using System.Runtime.InteropServices;

namespace Tilemora.Desktop.Native;

/// <summary>
/// What SDL leaves to Xlib's defaults: whether a window manager runs on the display, and what
/// happens when the window or the connection to the display goes away under the program, which
/// Xlib answers by ending the process on the spot.
/// </summary>
internal static class X11
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(nint display, nint error);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IOErrorHandler(nint display);

    // Kept here so the collector never frees what Xlib calls.
    private static ErrorHandler? _onError;
    private static IOErrorHandler? _onLost;

    /// <summary>
    /// From now on an error about a window that no longer exists calls <paramref name="windowGone"/>
    /// (and every other error is logged, once for each kind, rather than ending the process); a lost
    /// connection calls <paramref name="displayLost"/>, which must end the process itself, as Xlib
    /// does not go on after it. False when there is no X library to watch.
    /// </summary>
    public static bool Watch(Action windowGone, Action<string> otherError, Action displayLost)
    {
        var reported = new HashSet<(byte, byte)>();
        _onError = (_, error) =>
        {
            byte code = Marshal.ReadByte(error, 32), request = Marshal.ReadByte(error, 33);
            if (code is BadWindow or BadDrawable) windowGone();
            else if (reported.Add((code, request))) otherError($"X error {code} on request {request}");
            return 0;
        };
        _onLost = _ =>
        {
            displayLost();
            return 0;
        };
        try
        {
            XSetErrorHandler(_onError);
            XSetIOErrorHandler(_onLost);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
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

    /// <summary>
    /// Whether the X display named by DISPLAY answers a connection within <paramref name="limit"/>;
    /// none when there is no X library or no X display named. A server that accepts the
    /// connection and never replies would otherwise hold the window's start for ever; the
    /// connection is tried on a thread of its own, which is left behind if it never returns.
    /// </summary>
    public static bool? Answers(TimeSpan limit) => Ask().Answered(limit);

    /// <summary>Starts the connection of <see cref="Answers"/> without waiting for it, so the wait can come later.</summary>
    public static DisplayProbe Ask()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return DisplayProbe.None;
        var probe = new DisplayProbe();
        new Thread(() =>
        {
            bool? opened = null;
            try
            {
                nint display = XOpenDisplay(IntPtr.Zero);
                opened = true;
                if (display != 0) XCloseDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            probe.Done(opened);
        }) { IsBackground = true, Name = "X display probe" }.Start();
        return probe;
    }

    /// <summary>One connection tried to the display: whether it answered, asked when the answer is needed.</summary>
    public sealed class DisplayProbe
    {
        public static readonly DisplayProbe None = new(null);

        private readonly ManualResetEventSlim _done = new();
        private bool? _opened;

        internal DisplayProbe() { }

        private DisplayProbe(bool? opened)
        {
            _opened = opened;
            _done.Set();
        }

        internal void Done(bool? opened)
        {
            _opened = opened;
            _done.Set();
        }

        /// <summary>False when no answer came within <paramref name="limit"/> of this call; else as <see cref="Answers"/> says.</summary>
        public bool? Answered(TimeSpan limit) => _done.Wait(limit) ? _opened : false;
    }

    [DllImport(Library)] private static extern nint XOpenDisplay(IntPtr name);
    [DllImport(Library)] private static extern int XCloseDisplay(nint display);
    [DllImport(Library)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(Library)] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(Library)] private static extern int XFree(nint data);
    [DllImport(Library)] private static extern nint XSetErrorHandler(ErrorHandler handler);
    [DllImport(Library)] private static extern nint XSetIOErrorHandler(IOErrorHandler handler);

    [DllImport(Library)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, bool delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
