using System.Runtime.InteropServices;

namespace Tilemora.Desktop.Native;

/// <summary>
/// The few calls into SDL2 that MonoGame does not offer, made on the library MonoGame has
/// already loaded (the same file, so the same state). Without it every call answers "unknown"
/// and the callers keep to what MonoGame offers.
/// </summary>
internal static class Sdl
{
    public const uint LeftButtonMask = 1u;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetMouseStateFn(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriverFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowSizeFn(IntPtr window, int w, int h);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowPositionFn(IntPtr window, int x, int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ShowWindowFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(EventFilter filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHintFn(IntPtr name, IntPtr value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateRgbSurfaceFromFn(IntPtr pixels, int width, int height, int depth, int pitch, uint r, uint g, uint b, uint a);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowIconFn(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurfaceFn(IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBoxFn(uint flags, IntPtr title, IntPtr message, IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GlGetStringFn(uint name);

    private static readonly IntPtr Library = Load();
    private static readonly GetMouseStateFn? MouseState = Export<GetMouseStateFn>("SDL_GetMouseState");
    private static readonly GetCurrentVideoDriverFn? VideoDriver = Export<GetCurrentVideoDriverFn>("SDL_GetCurrentVideoDriver");
    private static readonly WindowSizeFn? SetSize = Export<WindowSizeFn>("SDL_SetWindowSize");
    private static readonly WindowPositionFn? SetPosition = Export<WindowPositionFn>("SDL_SetWindowPosition");
    private static readonly ShowWindowFn? ShowWindow = Export<ShowWindowFn>("SDL_ShowWindow");
    private static readonly GetWindowFlagsFn? WindowFlags = Export<GetWindowFlagsFn>("SDL_GetWindowFlags");
    private static readonly AddEventWatchFn? AddEventWatch = Export<AddEventWatchFn>("SDL_AddEventWatch");
    private static readonly SetHintFn? SetHintExport = Export<SetHintFn>("SDL_SetHint");
    private static readonly CreateRgbSurfaceFromFn? CreateSurface = Export<CreateRgbSurfaceFromFn>("SDL_CreateRGBSurfaceFrom");
    private static readonly SetWindowIconFn? SetIcon = Export<SetWindowIconFn>("SDL_SetWindowIcon");
    private static readonly FreeSurfaceFn? FreeSurface = Export<FreeSurfaceFn>("SDL_FreeSurface");
    private static readonly ShowSimpleMessageBoxFn? MessageBox = Export<ShowSimpleMessageBoxFn>("SDL_ShowSimpleMessageBox");
    private static readonly GetProcAddressFn? GlProc = Export<GetProcAddressFn>("SDL_GL_GetProcAddress");
    private static readonly GetMouseStateFn? GlobalMouseState = Export<GetMouseStateFn>("SDL_GetGlobalMouseState");

    // Kept here so the collector never frees what SDL calls.
    private static readonly List<EventFilter> Watches = new();

    public static bool Available => MouseState is not null;

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen", ...), or none before it starts.</summary>
    public static string? CurrentVideoDriver() =>
        VideoDriver?.Invoke() is IntPtr name && name != IntPtr.Zero ? Marshal.PtrToStringUTF8(name) : null;

    /// <summary>Moves and sizes the window directly, as a window manager would; false without SDL.</summary>
    public static bool Place(IntPtr window, int x, int y, int width, int height)
    {
        if (SetSize is null || SetPosition is null || window == IntPtr.Zero) return false;
        SetPosition(window, x, y);
        SetSize(window, width, height);
        return true;
    }

    /// <summary>Whether the window is minimised or hidden, or none without SDL.</summary>
    public static bool? Hidden(IntPtr window)
    {
        if (WindowFlags is null || window == IntPtr.Zero) return null;
        const uint SDL_WINDOW_HIDDEN = 0x8, SDL_WINDOW_MINIMIZED = 0x40;
        return (WindowFlags(window) & (SDL_WINDOW_HIDDEN | SDL_WINDOW_MINIMIZED)) != 0;
    }

    /// <summary>Shows the window now rather than when MonoGame's loop starts; false without SDL.</summary>
    public static bool Show(IntPtr window)
    {
        if (ShowWindow is null || window == IntPtr.Zero) return false;
        ShowWindow(window);
        return true;
    }

    /// <summary>
    /// Calls <paramref name="seen"/> with each event as SDL queues it, before MonoGame's loop reads
    /// it, on the thread that reads the events; the event is SDL's own memory, valid for the call
    /// only. False without SDL.
    /// </summary>
    public static bool Watch(Action<IntPtr> seen)
    {
        if (AddEventWatch is null) return false;
        EventFilter filter = (_, e) =>
        {
            seen(e);
            return 1;
        };
        Watches.Add(filter);
        AddEventWatch(filter, IntPtr.Zero);
        return true;
    }

    /// <summary>Sets an SDL hint; those that shape the window must be set before SDL starts. False without SDL.</summary>
    public static bool SetHint(string name, string value)
    {
        if (SetHintExport is null) return false;
        IntPtr n = Marshal.StringToCoTaskMemUTF8(name), v = Marshal.StringToCoTaskMemUTF8(value);
        try { return SetHintExport(n, v) != 0; }
        finally
        {
            Marshal.FreeCoTaskMem(n);
            Marshal.FreeCoTaskMem(v);
        }
    }

    /// <summary>Gives the window an icon from 8-bit RGBA pixels, rows from the top (SDL copies them); false without SDL.</summary>
    public static bool SetWindowIcon(IntPtr window, int width, int height, byte[] rgba)
    {
        if (CreateSurface is null || SetIcon is null || FreeSurface is null || window == IntPtr.Zero) return false;
        GCHandle pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            IntPtr pixels = pinned.AddrOfPinnedObject();
            // The masks read each pixel's four bytes in memory order as R, G, B, A.
            IntPtr surface = BitConverter.IsLittleEndian
                ? CreateSurface(pixels, width, height, 32, width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000)
                : CreateSurface(pixels, width, height, 32, width * 4, 0xFF000000, 0x00FF0000, 0x0000FF00, 0x000000FF);
            if (surface == IntPtr.Zero) return false;
            SetIcon(window, surface);
            FreeSurface(surface);
            return true;
        }
        finally
        {
            pinned.Free();
        }
    }

    private const uint ErrorBox = 0x10;

    /// <summary>
    /// Shows an error message box and waits until it is dismissed; it works before SDL starts and
    /// after it stops. <paramref name="window"/> may be none. False when it could not be shown.
    /// </summary>
    public static bool ShowError(string title, string message, IntPtr window)
    {
        if (MessageBox is null) return false;
        IntPtr t = Marshal.StringToCoTaskMemUTF8(title), m = Marshal.StringToCoTaskMemUTF8(message);
        try { return MessageBox(ErrorBox, t, m, window) == 0; }
        finally
        {
            Marshal.FreeCoTaskMem(t);
            Marshal.FreeCoTaskMem(m);
        }
    }

    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>The GL driver's vendor, renderer and version, as the context current on this thread reports them; none without one.</summary>
    public static string? GraphicsDriver()
    {
        if (GlProc is null) return null;
        IntPtr name = Marshal.StringToCoTaskMemUTF8("glGetString");
        IntPtr address;
        try { address = GlProc(name); }
        finally { Marshal.FreeCoTaskMem(name); }
        if (address == IntPtr.Zero) return null;
        var getString = Marshal.GetDelegateForFunctionPointer<GlGetStringFn>(address);
        string? Read(uint what) => getString(what) is IntPtr text && text != IntPtr.Zero ? Marshal.PtrToStringUTF8(text) : null;
        string? renderer = Read(GlRenderer);
        return renderer is null ? null : $"{renderer}; OpenGL {Read(GlVersion)}; {Read(GlVendor)}";
    }

    /// <summary>The buttons held as the display holds them now (not as SDL last heard): a release the window never saw shows here. None without SDL.</summary>
    public static uint? GlobalButtons()
    {
        if (GlobalMouseState is null) return null;
        return GlobalMouseState(out _, out _);
    }

    private static IntPtr Load()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll"
                    : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
                    : "libSDL2-2.0.so.0";
        // The program's own native folder first (where MonoGame's copy lies), then the system's.
        if (NativeLibrary.TryLoad(name, typeof(Sdl).Assembly, null, out IntPtr handle)) return handle;
        return NativeLibrary.TryLoad(name, out handle) ? handle : IntPtr.Zero;
    }

    private static T? Export<T>(string symbol) where T : Delegate =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, symbol, out IntPtr address)
            ? Marshal.GetDelegateForFunctionPointer<T>(address)
            : null;
}
