namespace Tilemora.Platform.Drawing;

/// <summary>
/// Where a label's glyphs can fall on the surface, in pixels, as the back end that lays them out
/// draws them; false when it cannot tell (no font), and the label is not bounded then.
/// </summary>
public interface ILabelBounds
{
    bool Bounds(in DrawCommand label, out float left, out float top, out float right, out float bottom);
}
