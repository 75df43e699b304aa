using Microsoft.Xna.Framework.Graphics;
using Tilemora.Art;
using Tilemora.Desktop.Window;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;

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
    public static bool Run(Engine engine, HostOptions options, CancellationToken cancel = default)
    {
        NoDisplayException.ThrowIfNoneNamed();
        // Beside the window's making, so play finds its code compiled.
        PlayWarmUp.Start(engine.Log);
        // The font loads while the window is being made.
        var list = new DrawList();
        FirstFrame firstFrame = FirstFrame.Begin(engine, list);
        try
        {
            using var game = new DesktopGame(engine, options, cancel, firstFrame, list);
            game.Run();
            return game.ScreenshotWritten;
        }
        finally
        {
            firstFrame.Finish(engine.Log);
        }
    }

    /// <summary>
    /// The game's art for a window. Making it leaves about 20 MB of finished-with arrays in the
    /// managed heap, which a game that allocates nothing per frame would never collect; one
    /// collection that hands the memory back, made here on the art's worker while the window is
    /// still being made, keeps that off the window's peak resident memory for good. It takes
    /// several milliseconds, and the first frame waits for the art in any case.
    /// </summary>
    public static GameArt MakeArt()
    {
        GameArt art = GameArt.Create();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return art;
    }

    /// <summary>GPU draw calls of the last frame drawn (each sprite batch flush is one); current during <see cref="HostOptions.AtQuit"/> too.</summary>
    public static long LastFrameDrawCalls { get; private set; }

    /// <summary>Sprites (quads and glyphs) of the last frame drawn.</summary>
    public static long LastFrameSprites { get; private set; }

    /// <summary>Frames drawn and presented so far; a window at rest adds none.</summary>
    public static long FramesDrawn { get; private set; }

    /// <summary>The engine frame last drawn, or -1 before the first.</summary>
    public static long LastDrawnFrame => Drawn.Count == 0 ? -1 : Drawn[^1].To;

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
