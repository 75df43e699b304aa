using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>Keeps a stretched sprite covering the camera's whole view, wherever the camera goes and whatever the screen's shape.</summary>
public sealed class ViewFill : GameBehaviour
{
    /// <summary>A little past the view on every side, so a rounding error never shows a line of the clear colour at an edge.</summary>
    private const float Overscan = 0.1f;

    private SpriteRenderer? _renderer;

    protected override void OnCreate() => _renderer = Owner.GetComponent<SpriteRenderer>();

    protected override void OnFirstFrame() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        Camera? cam = Scene.MainCamera;
        if (cam is null || _renderer is null) return;
        Vector3 eye = cam.Node.Position;
        Node.Position = new Vector3(eye.X, eye.Y, 0f);
        float height = 2f * cam.OrthographicSize;
        _renderer.Size = new Vector2(height * cam.Aspect + Overscan, height + Overscan);
    }
}
