using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Art.Sprites;

namespace Tilemora.Art;

/// <summary>
/// The program's icon, drawn with the board's own tile and block faces at any size: a corner of
/// the board, three tiles a side, on the game's backdrop, holding an L of blocks and one more.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktops ask for, in pixels a side.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The size the window gives SDL: sharp in a title bar and a task bar alike.</summary>
    public const int WindowSize = 64;

    // World units across the icon: three tiles and a rim of the backdrop.
    private const float Across = 3.3f;
    private const float BackdropCorner = 0.55f;

    // Cells as (column, row) from the bottom left, with the block type each holds.
    private static readonly (int Column, int Row, int Type)[] Blocks =
    [
        (0, 2, 1), (0, 1, 1), (0, 0, 1), (1, 0, 1),
        (2, 2, 0),
    ];

    /// <summary>The icon as 8-bit straight-alpha RGBA, <paramref name="pixels"/> a side, rows from the top.</summary>
    public static byte[] Draw(int pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels, 8);
        var canvas = new SpriteCanvas(pixels, pixels, pixels / Across);
        float half = Across / 2f;
        Shape backdrop = Sdf.RoundedBox(Vector2.Zero, new Vector2(half), BackdropCorner);
        canvas.Fill(backdrop, (Vector2 p) => Color.Lerp(Palette.BackgroundBottom, Palette.BackgroundTop, Math.Clamp(p.Y / Across + 0.5f, 0f, 1f)));

        var side = new Vector2(TileSprites.Side / 2f);
        for (int column = 0; column < 3; column++)
            for (int row = 0; row < 3; row++)
            {
                Vector2 centre = Centre(column, row);
                Shape square = Sdf.RoundedBox(centre, side, TileSprites.Corner);
                int type = TypeAt(column, row);
                if (type < 0) Relief.Sunken(canvas, square, Palette.Tile);
                else Relief.Raised(canvas, square, Palette.Block(type), centre.Y, side.Y, Relief.CornerGloss(centre, side, TileSprites.Corner));
            }
        return canvas.Finish();
    }

    private static Vector2 Centre(int column, int row) => new(column - 1, row - 1);

    private static int TypeAt(int column, int row)
    {
        foreach ((int c, int r, int type) in Blocks)
            if (c == column && r == row) return type;
        return -1;
    }
}
