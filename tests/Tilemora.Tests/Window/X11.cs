using System.Runtime.InteropServices;

namespace Tilemora.Tests.Window;

/// <summary>
/// Asks a window to close the way a window manager's close button does, with the
/// WM_DELETE_WINDOW message; the display has no window manager and xdotool can only destroy.
/// </summary>
internal static class X11
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void RequestClose(XvfbDisplay display, string window)
    {
        IntPtr d = XOpenDisplay(display.Name);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {display.Name}.");
        try
        {
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = (IntPtr)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture),
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(d, "WM_DELETE_WINDOW", false),
            };
            if (XSendEvent(d, message.Window, false, IntPtr.Zero, ref message) == 0)
                throw new InvalidOperationException("The close message could not be sent.");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    // XClientMessageEvent padded to the size of the XEvent union (24 longs), which XSendEvent reads whole.
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public IntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr Data0, Data1, Data2, Data3, Data4;
        public IntPtr Pad0, Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9, Pad10, Pad11;
    }

    [DllImport(Library)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Library)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Library)] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, ref XClientMessageEvent e);
    [DllImport(Library)] private static extern int XFlush(IntPtr display);
    [DllImport(Library)] private static extern int XCloseDisplay(IntPtr display);
}
