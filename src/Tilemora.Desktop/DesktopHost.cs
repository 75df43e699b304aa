using Microsoft.Xna.Framework.Graphics;
using Tilemora.Art;
using Tilemora.Desktop.Native;
using Tilemora.Desktop.Window;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop;

/// <summary>The engine in a desktop window, with sound, the mouse or touch, and the keyboard.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Runs until the frame limit, the script's quit, <paramref name="cancel"/>, or the window
    /// being closed; then the quit notification, <see cref="HostOptions.AtQuit"/>, and the window closes.
    /// False when the screenshot asked for could not be written.
    /// </summary>
    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    public static bool Run(Engine engine, HostOptions options, CancellationToken cancel = default, Core.Settings.PlayerSettings? settings = null)
    {
        NoDisplayException.ThrowIfNoneNamed();
        NoDisplayException.ThrowIfSilent();
        NameTheWindow();
        // Beside the window's making, so play finds its code compiled.
        PlayWarmUp.Start(engine.Log);
        // The font loads while the window is being made.
        var list = new DrawList();
        FirstFrame firstFrame = FirstFrame.Begin(engine, list);
        DesktopGame? made = null;
        WatchDisplay(engine, () => made);
        try
        {
            using var game = made = WindowMaking.Make(engine.Log, () => new DesktopGame(engine, options, cancel, firstFrame, list, settings));
            game.Run();
            return game.ScreenshotWritten;
        }
        finally
        {
            firstFrame.Finish(engine.Log);
        }
    }

    /// <summary>The name desktops know the program by: its desktop entry's name, its window's class and app id.</summary>
    public const string AppId = "tilemora";

    private static readonly string[] ClassHints = ["SDL_VIDEO_X11_WMCLASS", "SDL_VIDEO_WAYLAND_WMCLASS"];

    /// <summary>
    /// The window's class (X11) and app id (Wayland) in the process's environment, where the SDL
    /// MonoGame ships reads them as it starts. Called first thing, before the program starts any
    /// thread: the C library's setenv is not safe while another thread may read the environment,
    /// and the window's start-up (SDL, the GL driver) reads it on threads of its own.
    /// </summary>
    public static void NameTheProcess()
    {
        foreach (string hint in ClassHints) Posix.SetEnvironment(hint, AppId);
    }

    /// <summary>The same names as SDL's hints, so a desktop entry can match the window, before MonoGame starts SDL.</summary>
    private static void NameTheWindow()
    {
        foreach (string hint in ClassHints) Sdl.SetHint(hint, AppId);
        Sdl.SetHint("SDL_APP_NAME", "Tilemora");
    }

    /// <summary>The window's icon, drawn with the art; none until the art is made.</summary>
    internal static byte[]? Icon { get; private set; }

    /// <summary>The window while it is up, for a message box to stand on; zero otherwise.</summary>
    public static IntPtr WindowHandle { get; internal set; }

    /// <summary>The GPU and its driver as GL names them, once the window's context is made.</summary>
    public static string? Graphics { get; internal set; }

    /// <summary>
    /// Xlib's answer to an error is to end the process, and SDL, closing its display, puts back the
    /// handler it found when it opened it. Set before SDL opens the display, this one is what SDL
    /// finds and puts back, so the error that the closing brings about for a window another program
    /// destroyed (the game's own destroy of it) still goes here, and the run ends as a quit.
    /// </summary>
    private static void WatchDisplay(Engine engine, Func<DesktopGame?> game)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        X11.Watch(() => game()?.WindowGone(),
                  e => engine.Log.Warning($"The display reported an error ({e}); the game goes on."),
                  () =>
                  {
                      if (game() is DesktopGame g) g.DisplayLost();
                      Environment.Exit(1);
                  });
    }

    /// <summary>
    /// The game's art for a window. Making it leaves about 20 MB of finished-with arrays in the
    /// managed heap, which a game that allocates nothing per frame would never collect; one
    /// collection that hands the memory back, made here on the art's worker while the window comes
    /// up, keeps that off the window's peak resident memory for good. It takes several
    /// milliseconds, and the first frame waits for the art in any case. It never runs while MonoGame
    /// makes the window itself, where a collection can crash the process (<see cref="WindowMaking"/>).
    /// </summary>
    public static GameArt MakeArt()
    {
        GameArt art = GameArt.Create();
        Icon = GameIcon.Draw(GameIcon.WindowSize);
        WindowMaking.Collect(static () => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true));
        return art;
    }

    /// <summary>GPU draw calls of the last frame drawn (each sprite batch flush is one); current during <see cref="HostOptions.AtQuit"/> too.</summary>
    public static long LastFrameDrawCalls { get; private set; }

    /// <summary>Sprites (quads and glyphs) of the last frame drawn.</summary>
    public static long LastFrameSprites { get; private set; }

    /// <summary>Frames drawn and presented so far; a window at rest adds none.</summary>
    public static long FramesDrawn { get; private set; }

    private const int KeptRuns = 256;
    private static readonly List<(long From, long To)> Drawn = new(KeptRuns);

    /// <summary>
    /// The engine frames drawn, as runs of frames in a row, the latest last: the runs show where the
    /// window rested. The latest <see cref="KeptRuns"/> are kept.
    /// </summary>
    public static IReadOnlyList<(long From, long To)> DrawnRuns => Drawn;

    /// <summary><see cref="DrawnRuns"/> as first and last frame of each run in turn, as the state dump lists them.</summary>
    public static long[] DrawnRunsFlat()
    {
        var flat = new long[Drawn.Count * 2];
        for (int i = 0; i < Drawn.Count; i++) (flat[2 * i], flat[2 * i + 1]) = Drawn[i];
        return flat;
    }

    internal static void Record(GraphicsMetrics metrics, long frame)
    {
        LastFrameDrawCalls = metrics.DrawCount;
        LastFrameSprites = metrics.SpriteCount;
        FramesDrawn++;
        if (Drawn.Count > 0 && frame - Drawn[^1].To is 0 or 1) Drawn[^1] = (Drawn[^1].From, frame);
        else
        {
            if (Drawn.Count == KeptRuns) Drawn.RemoveAt(0);
            Drawn.Add((frame, frame));
        }
    }
}
