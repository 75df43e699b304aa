namespace Tilemora.Desktop.Window;

/// <summary>The window's first size: the portrait design size, shrunk evenly to fit a smaller display.</summary>
internal static class WindowFit
{
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    // What a window may take of the display, leaving room for its title bar and the task bar.
    private const float Usable = 0.9f;

    public static (int Width, int Height) ClientSize(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (DesignWidth, DesignHeight);
        float scale = MathF.Min(1f, MathF.Min(displayWidth * Usable / DesignWidth, displayHeight * Usable / DesignHeight));
        int height = Math.Max(16, (int)(DesignHeight * scale));
        int width = Math.Max(9, (int)MathF.Round(height * (float)DesignWidth / DesignHeight));
        return (width, height);
    }
}
