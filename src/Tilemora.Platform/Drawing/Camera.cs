using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>
/// An orthographic camera looking along +z. Its size is half the visible height in world
/// units; the visible half-width is size × aspect. Screen pixels count from the top left.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = Color.Black;

    internal override void JoinScene() => Scene.Registry<Cameras>().Add(this);
    internal override void LeaveScene() => Scene.Registry<Cameras>().Remove(this);

    public int PixelWidth => Engine.Screen.Width;
    public int PixelHeight => Engine.Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Pixels per world unit at this camera's size.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * OrthographicSize);

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Vector3 eye = Node.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(eye.X + (screen.X - PixelWidth * 0.5f) / ppu,
                           eye.Y + (PixelHeight * 0.5f - screen.Y) / ppu,
                           0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector3 eye = Node.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(PixelWidth * 0.5f + (world.X - eye.X) * ppu,
                           PixelHeight * 0.5f - (world.Y - eye.Y) * ppu);
    }
}
