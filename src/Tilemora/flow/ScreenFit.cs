using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// A desktop window can change shape while a scene runs; the camera is fitted again whenever
/// the drawing surface changes size, so the design area always stays in view. The menu button
/// keeps the place it has in the 9:16 design, measured from the top-left corner of the view at
/// rest, so on a wide or a tall window it still sits in the corner, clear of the score.
/// </summary>
public sealed class ScreenFit : GameBehaviour
{
    /// <summary>The shape of the screen the layout was drawn for, width over height.</summary>
    private const float DesignAspect = 9f / 16f;

    /// <summary>The half-width the view shows on the 9:16 screen the layout was drawn for.</summary>
    private static readonly float DesignHalfWidth = CameraExtensions.halfHeight * DesignAspect;

    /// <summary>The menu button's place in the 9:16 design, with the camera at rest at <see cref="cameraRest"/>; set by the scene.</summary>
    public Vector3 menuButtonPlace;

    public Vector3 cameraRest;

    private int _width, _height;

    protected override void OnCreate()
    {
        Remember();
        if (Scene.MainCamera is { } cam) PlaceMenuButton(cam);
    }

    protected override void OnUpdate()
    {
        Platform.Services.Screen screen = Engine.Screen;
        if (screen.Width == _width && screen.Height == _height) return;
        Remember();
        if (Scene.MainCamera is not { } cam) return;
        cam.SetCameraSize();
        PlaceMenuButton(cam);
    }

    /// <summary>Found through the game controller, which holds it even while it is hidden.</summary>
    private void PlaceMenuButton(Camera cam)
    {
        SceneObject? button = GameController.instance.IsAlive() ? GameController.instance.menuButton : Scene.Find(ObjectNames.MenuButton);
        if (button is null) return;
        Vector3 design = menuButtonPlace;
        float left = DesignHalfWidth + design.X, top = CameraExtensions.halfHeight - design.Y;
        float halfWidth = cam.OrthographicSize * cam.Aspect;
        Vector3 rest = cameraRest;
        button.Node.Position = new Vector3(rest.X - halfWidth + left, rest.Y + cam.OrthographicSize - top, design.Z);
    }

    private void Remember()
    {
        _width = Engine.Screen.Width;
        _height = Engine.Screen.Height;
    }
}
