using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tilemora.Bench;

/// <summary>
/// When a program's first picture reaches the X server, as the server itself sees it: the first
/// damage of at least 100 x 100 pixels on the display's root window (which takes in every window
/// on it) after the watch began. A program's own log line says when it asked for the present,
/// not when the picture was there, and two programs may log at different points.
/// </summary>
internal sealed class FirstDamage : IDisposable
{
    private const int ReportRawRectangles = 0, MinSide = 100;

    private readonly nint _display;
    private readonly int _eventBase;
    private readonly nint _damage;

    private FirstDamage(nint display, int eventBase, nint damage)
    {
        _display = display;
        _eventBase = eventBase;
        _damage = damage;
    }

    /// <summary>Starts watching the display in DISPLAY; what was drawn before this is not counted.</summary>
    public static FirstDamage Watch()
    {
        // By name: a DISPLAY set by this program (its own Xvfb) is not in the C library's environment.
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        nint display = 0;
        for (int attempt = 0; attempt < 20 && display == 0; attempt++)
        {
            if (attempt > 0) Thread.Sleep(100);
            display = XOpenDisplay(name);
        }
        if (display == 0) throw new InvalidOperationException($"The X display {name} cannot be opened.");
        if (XDamageQueryExtension(display, out int eventBase, out _) == 0)
            throw new InvalidOperationException("The X server has no damage extension.");
        nint damage = XDamageCreate(display, XDefaultRootWindow(display), ReportRawRectangles);
        XSync(display, 0);
        // What was pending before the program started is not its picture.
        while (XPending(display) > 0) XNextEvent(display, new byte[192]);
        return new FirstDamage(display, eventBase, damage);
    }

    /// <summary>Waits for the first large damage; its time on <paramref name="clock"/>, or null when <paramref name="within"/> passes first.</summary>
    public TimeSpan? Wait(Stopwatch clock, TimeSpan within)
    {
        var e = new byte[192];
        int fd = XConnectionNumber(_display);
        while (clock.Elapsed < within)
        {
            if (XPending(_display) == 0)
            {
                var poll = new PollFd { Fd = fd, Events = 1 };
                Poll(ref poll, 1, 5);
                continue;
            }
            XNextEvent(_display, e);
            TimeSpan at = clock.Elapsed;
            // XDamageNotifyEvent: type, then on 64 bits the serial, send_event, display, drawable, damage,
            // level, more and timestamp come before the area (x, y: shorts; width, height: unsigned shorts) at 64.
            if (BitConverter.ToInt32(e, 0) != _eventBase) continue;
            int width = BitConverter.ToUInt16(e, 68), height = BitConverter.ToUInt16(e, 70);
            if (width >= MinSide && height >= MinSide) return at;
        }
        return null;
    }

    public void Dispose()
    {
        XDamageDestroy(_display, _damage);
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events, Revents;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, [Out] byte[] e);
    [DllImport("libX11.so.6")] private static extern int XConnectionNumber(nint display);
    [DllImport("libXdamage.so.1")] private static extern int XDamageQueryExtension(nint display, out int eventBase, out int errorBase);
    [DllImport("libXdamage.so.1")] private static extern nint XDamageCreate(nint display, nint drawable, int level);
    [DllImport("libXdamage.so.1")] private static extern void XDamageDestroy(nint display, nint damage);
    [DllImport("libc", EntryPoint = "poll")] private static extern int Poll(ref PollFd fds, nuint count, int timeout);
}
