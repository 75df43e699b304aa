using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// A desktop window can change shape while a scene runs; the camera is fitted again whenever
/// the drawing surface changes size, so the design area always stays in view.
/// </summary>
public sealed class ScreenFit : GameBehaviour
{
    private int _width, _height;

    protected override void OnCreate() => Remember();

    protected override void OnUpdate()
    {
        Platform.Services.Screen screen = Engine.Screen;
        if (screen.Width == _width && screen.Height == _height) return;
        Remember();
        Scene.MainCamera?.SetCameraSize();
    }

    private void Remember()
    {
        _width = Engine.Screen.Width;
        _height = Engine.Screen.Height;
    }
}
