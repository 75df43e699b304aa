using Tilemora.Platform.Drawing;

namespace Tilemora.Board;

/// <summary>
/// The glow of a place a shape would take: the tile shows the block's look, half see-through.
/// The board repaints every tile plain each frame, so a preview lasts while it is painted again.
/// </summary>
public static class TilePreview
{
    public const float Alpha = 0.5f;

    public static void Paint(SpriteRenderer tile, Sprite? look)
    {
        tile.Sprite = look;
        tile.Color = tile.Color.WithAlpha(Alpha);
    }
}
