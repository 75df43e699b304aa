namespace Tilemora.Art.Drawing;

/// <summary>How much of each pixel of a canvas-sized grid a layer covers, 0 to 1; see <see cref="SpriteCanvas.Measure"/>.</summary>
internal sealed class Mask(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public float[] Coverage { get; } = new float[width * height];
}
