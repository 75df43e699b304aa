namespace Tilemora.Art.Drawing;

/// <summary>
/// How much of each pixel of a canvas-sized grid a layer covers, 0 to 1; see <see cref="SpriteCanvas.Measure"/>.
/// The grid is the first <c>Width * Height</c> values of <see cref="Coverage"/>, taken from the <see cref="Scratch"/>.
/// </summary>
internal sealed class Mask(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public float[] Coverage { get; } = Scratch.Rent(width * height);
}
