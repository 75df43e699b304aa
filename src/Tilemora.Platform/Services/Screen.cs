namespace Tilemora.Platform.Services;

/// <summary>The size of the drawing surface in pixels, as the host last reported it.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Whether the surface covers the whole display, as the host last reported it.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>How the host carries out a request; without one (headless) a request simply holds.</summary>
    public Action<bool>? FullScreenHandler { get; set; }

    /// <summary>Asks the host for full screen or a window; the host reports the result.</summary>
    public void RequestFullScreen(bool on)
    {
        if (FullScreenHandler is null) FullScreen = on;
        else FullScreenHandler(on);
    }

    public void ReportFullScreen(bool on) => FullScreen = on;
}
