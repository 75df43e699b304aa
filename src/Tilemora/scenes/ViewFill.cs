using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>Keeps a stretched sprite covering the camera's whole view, wherever the camera goes and whatever the screen's shape.</summary>
public sealed class ViewFill : GameBehaviour
{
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
        _renderer.Size = new Vector2(height * cam.Aspect + 0.1f, height + 0.1f);
    }
}
