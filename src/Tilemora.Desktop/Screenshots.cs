using Microsoft.Xna.Framework.Graphics;
using Tilemora.Platform.Imaging;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop;

/// <summary>
/// Writes what the window shows as a PNG. The frame is drawn once more into an off-screen
/// target rather than read from the window, whose contents after a present are not defined.
/// </summary>
internal static class Screenshots
{
    /// <summary>False when the file could not be written; the log says why.</summary>
    public static bool Save(GraphicsDevice device, string path, ILog log, Action<int, int> draw)
    {
        PresentationParameters p = device.PresentationParameters;
        int width = Math.Max(1, p.BackBufferWidth), height = Math.Max(1, p.BackBufferHeight);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            device.SetRenderTarget(target);
            try { draw(width, height); }
            finally { device.SetRenderTarget(null); }
            var pixels = new byte[width * height * 4];
            target.GetData(pixels);
            PngWriter.Save(path, width, height, pixels);
            log.Info($"Screenshot {width}x{height} written to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            log.Error($"The screenshot {path} could not be written ({e.Message}).");
            return false;
        }
    }
}
