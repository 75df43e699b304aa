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
    private delegate void GetWindowSizeFn(IntPtr window, out int w, out int h);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ShowWindowFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(EventFilter filter, IntPtr userData);


    private static readonly IntPtr Library = Load();
    private static readonly GetMouseStateFn? MouseState = Export<GetMouseStateFn>("SDL_GetMouseState");
    private static readonly GetCurrentVideoDriverFn? VideoDriver = Export<GetCurrentVideoDriverFn>("SDL_GetCurrentVideoDriver");
    private static readonly WindowSizeFn? SetSize = Export<WindowSizeFn>("SDL_SetWindowSize");
    private static readonly WindowPositionFn? SetPosition = Export<WindowPositionFn>("SDL_SetWindowPosition");
    private static readonly GetWindowSizeFn? GetSize = Export<GetWindowSizeFn>("SDL_GetWindowSize");
    private static readonly ShowWindowFn? ShowWindow = Export<ShowWindowFn>("SDL_ShowWindow");
    private static readonly AddEventWatchFn? AddEventWatch = Export<AddEventWatchFn>("SDL_AddEventWatch");
    private static readonly GetMouseStateFn? GlobalMouseState = Export<GetMouseStateFn>("SDL_GetGlobalMouseState");

    // Kept here so the collector never frees what SDL calls.
    private static readonly List<EventFilter> Watches = new();

    public static bool Available => MouseState is not null;

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen", ...), or none before it starts.</summary>
    public static string? CurrentVideoDriver() =>
        VideoDriver?.Invoke() is IntPtr name && name != IntPtr.Zero ? Marshal.PtrToStringUTF8(name) : null;

    /// <summary>The window's size as SDL believes it, or none without SDL.</summary>
    public static (int Width, int Height)? WindowSize(IntPtr window)
    {
        if (GetSize is null || window == IntPtr.Zero) return null;
        GetSize(window, out int w, out int h);
        return (w, h);
    }

    /// <summary>Moves and sizes the window directly, as a window manager would; false without SDL.</summary>
    public static bool Place(IntPtr window, int x, int y, int width, int height)
    {
        if (SetSize is null || SetPosition is null || window == IntPtr.Zero) return false;
        SetPosition(window, x, y);
        SetSize(window, width, height);
        return true;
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
