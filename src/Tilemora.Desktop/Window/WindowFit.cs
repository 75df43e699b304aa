namespace Tilemora.Desktop.Window;

/// <summary>
/// The window's size on a first start: a portrait window about four fifths of the display's
/// height, so it is neither tiny on a large display nor cut off on a small one, and never wider
/// or taller than the display.
/// </summary>
internal static class WindowFit
{
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    /// <summary>What a first window takes of the display's height, leaving room for a title bar and a task bar.</summary>
    public const float ShareOfHeight = 0.8f;

    public static (int Width, int Height) ClientSize(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (DesignWidth, DesignHeight);
        int height = Math.Max(16, (int)MathF.Round(displayHeight * ShareOfHeight));
        int width = Math.Max(9, (int)MathF.Round(height * (float)DesignWidth / DesignHeight));
        if (width > displayWidth)
        {
            width = displayWidth;
            height = Math.Max(16, (int)(width * (float)DesignHeight / DesignWidth));
        }
        return (width, height);
    }

    /// <summary>A remembered size, shrunk (never stretched) to what the display can show.</summary>
    public static (int Width, int Height) Within(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (width, height);
        return (Math.Clamp(width, 1, displayWidth), Math.Clamp(height, 1, displayHeight));
    }
}
