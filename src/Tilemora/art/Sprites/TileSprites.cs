using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>The board: the empty tile and the eight block looks, all the same 0.92-unit rounded square.</summary>
internal static class TileSprites
{
    public const float Side = 0.92f;
    public const float Corner = 0.15f;

    private static int Pixels => Look.OddPixels(Side) + 2 * Look.MarginPixels;

    private static Shape Square => Sdf.RoundedBox(Vector2.Zero, new Vector2(Side / 2f), Corner);

    public static SpriteImage Tile()
    {
        var canvas = new Canvas(Pixels, Pixels, Look.Ppu);
        Relief.Sunken(canvas, Square, Palette.Tile);
        return SpriteImage.From(SpriteNames.Tile, canvas);
    }

    public static SpriteImage Block(int blockType)
    {
        var canvas = new Canvas(Pixels, Pixels, Look.Ppu);
        Relief.Raised(canvas, Square, Palette.Block(blockType), 0f, Side / 2f, Relief.CornerGloss(Vector2.Zero, new Vector2(Side / 2f), Corner));
        return SpriteImage.From(SpriteNames.Block(blockType), canvas);
    }
}
