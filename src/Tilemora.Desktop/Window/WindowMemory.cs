using Microsoft.Xna.Framework;
using Tilemora.Core.Settings;

namespace Tilemora.Desktop.Window;

/// <summary>
/// The window's place across starts: taken from the settings as the window is made, written
/// back into them (and the settings file) as the window closes.
/// </summary>
internal static class WindowMemory
{
    /// <summary>The client size to open with: the remembered one within the display, or the first start's.</summary>
    public static (int Width, int Height) StartSize(PlayerSettings? settings, int displayWidth, int displayHeight) =>
        settings?.window is WindowPlace w && w.IsSound
            ? WindowFit.Within(w.Width, w.Height, displayWidth, displayHeight)
            : WindowFit.ClientSize(displayWidth, displayHeight);

    /// <summary>The remembered top-left corner, when the whole title strip of a window there would still be on the display.</summary>
    public static Point? StartPosition(PlayerSettings? settings, int width, int displayWidth, int displayHeight)
    {
        if (settings?.window is not WindowPlace w || !w.IsSound) return null;
        // Keep a corner the pointer can reach to move the window, whatever display it was on before.
        int x = Math.Clamp(w.X, 0, Math.Max(0, displayWidth - Math.Min(width, displayWidth)));
        int y = Math.Clamp(w.Y, 0, Math.Max(0, displayHeight - 32));
        return new Point(x, y);
    }

    /// <summary>Writes the windowed place and the full-screen state into the settings and keeps them.</summary>
    public static void Remember(PlayerSettings settings, Point position, int width, int height, bool fullScreen, string folder, Platform.Services.ILog log)
    {
        var place = new WindowPlace(position.X, position.Y, width, height);
        if (place.IsSound) settings.window = place;
        settings.fullScreen = fullScreen;
        SettingsFile.Save(folder, settings, log);
    }
}

/// <summary>
/// A window is placed by the corner of the window manager's frame but reports the corner of its
/// own area, below the title bar. The difference is measured once the window manager has framed
/// the window, so the place kept for the next start is the one that start asks for, and a window
/// reopened again and again stays where it was instead of creeping down by a title bar each time.
/// </summary>
internal sealed class FrameOffset
{
    /// <summary>Frames after the ask by which the window manager has framed the window.</summary>
    public const int SettleFrames = 20;

    /// <summary>A larger difference is the window manager placing the window where it likes, not a frame.</summary>
    public const int MaxOffset = 64;

    private Point? _asked;
    private int _frames;

    public Point Offset { get; private set; }

    public void Asked(Point at)
    {
        _asked = at;
        _frames = 0;
    }

    /// <summary>Once a frame, with where the window's own area stands now.</summary>
    public void Frame(Point now)
    {
        if (_asked is not Point asked || ++_frames < SettleFrames) return;
        _asked = null;
        Point d = now - asked;
        if (Math.Abs(d.X) <= MaxOffset && Math.Abs(d.Y) <= MaxOffset) Offset = d;
    }
}
