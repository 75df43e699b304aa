using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>Keeps the canvas's 320 reference units spanning the 7.5 unit design width at any resolution and camera size.</summary>
public sealed class CanvasScale : GameBehaviour
{
    public const float ReferenceWidth = 320f;

    private Canvas? canvas;

    protected override void OnCreate() => canvas = Owner.GetComponent<Canvas>();

    protected override void OnUpdate()
    {
        Camera? cam = Scene.MainCamera;
        if (canvas is null || cam is null) return;
        canvas.ScaleFactor = CameraExtensions.halfWidth / cam.OrthographicSize * cam.PixelHeight / ReferenceWidth;
    }
}
