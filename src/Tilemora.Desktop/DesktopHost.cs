using Microsoft.Xna.Framework.Graphics;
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

    /// <summary>GPU draw calls of the last frame drawn (each sprite batch flush is one); current during <see cref="HostOptions.AtQuit"/> too.</summary>
    public static long LastFrameDrawCalls { get; private set; }

    /// <summary>Sprites (quads and glyphs) of the last frame drawn.</summary>
    public static long LastFrameSprites { get; private set; }

    internal static void Record(GraphicsMetrics metrics)
    {
        LastFrameDrawCalls = metrics.DrawCount;
        LastFrameSprites = metrics.SpriteCount;
    }
}
