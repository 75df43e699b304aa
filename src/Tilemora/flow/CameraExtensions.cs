using System.Globalization;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// Fits the orthographic camera so that it shows at least the 7.5 × 13.5 unit design area on
/// any screen shape, and parks the pause menu's "Menu Bar" just beyond the left edge of the view.
/// </summary>
public static class CameraExtensions
{
    public static readonly float halfWidth = 3.75f;
    public static readonly float halfHeight = 6.75f;

    /// <summary>The larger of the size that shows exactly the design width and the design half-height.</summary>
    public static void SetCameraSize(this Camera cam)
    {
        cam.OrthographicSize = halfWidth / cam.Aspect;
        if (cam.OrthographicSize < halfHeight) cam.OrthographicSize = halfHeight;
        cam.SetMenuPosition();
    }

    /// <summary>The bar's right edge touches the left edge of the view of a camera centred at x = 0.</summary>
    public static void SetMenuPosition(this Camera cam)
    {
        SceneObject? bar = cam.Scene.Find(Core.ObjectNames.MenuBar);
        SpriteRenderer? renderer = bar?.GetComponent<SpriteRenderer>();
        if (bar is null || renderer is null)
        {
            cam.Engine.Log.Error("No active \"Menu Bar\" with a sprite renderer was found; the pause menu was not placed.");
            return;
        }
        float half = renderer.LocalExtents.X * bar.Node.LocalScale;
        Vector3 p = bar.Node.Position;
        bar.Node.Position = new Vector3(-(half + cam.OrthographicSize * cam.Aspect), p.Y, p.Z);
    }

    /// <summary>Writes the canvas scale factor, the aspect ratio and the screen width over the reference width to the log.</summary>
    public static void SetUIScale(this Camera cam)
    {
        ILog log = cam.Engine.Log;
        Canvas? canvas = cam.Scene.Find(Core.ObjectNames.Canvas)?.GetComponent<Canvas>();
        if (canvas is null)
        {
            log.Error("No active \"Canvas\" was found; its scale factor cannot be reported.");
            return;
        }
        Tilemora.Platform.Services.Screen screen = cam.Engine.Screen;
        log.Info("Scale Factor: " + canvas.ScaleFactor.ToString(CultureInfo.InvariantCulture));
        log.Info("Aspect Ratio: " + ((float)screen.Width / screen.Height).ToString(CultureInfo.InvariantCulture));
        log.Info("Screen width / Reference width: " + (screen.Width / CanvasScale.ReferenceWidth).ToString(CultureInfo.InvariantCulture));
    }
}
