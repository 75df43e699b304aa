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
        var canvas = new SpriteCanvas(Pixels, Pixels, Look.Ppu);
        Relief.Sunken(canvas, Square, Palette.Tile);
        return SpriteImage.From(SpriteNames.Tile, canvas);
    }

    /// <summary>All eight blocks, in block-type order: one face, measured once, in each block colour.</summary>
    public static SpriteImage[] Blocks()
    {
        RaisedFace face = BlockFace();
        var blocks = new SpriteImage[Palette.BlockTypeCount];
        for (int type = 0; type < blocks.Length; type++)
        {
            var canvas = new SpriteCanvas(Pixels, Pixels, Look.Ppu);
            face.Paint(canvas, Palette.Block(type));
            blocks[type] = SpriteImage.From(SpriteNames.Block(type), canvas);
        }
        return blocks;
    }

    /// <summary>
    /// The colour-blind aid's blocks: the same face in the aid's colours, each with a small pattern of
    /// its own in the middle, so two blocks tell apart by shape where colour is not enough.
    /// </summary>
    public static SpriteImage[] AidBlocks()
    {
        RaisedFace face = BlockFace();
        var blocks = new SpriteImage[Palette.BlockTypeCount];
        for (int type = 0; type < blocks.Length; type++)
        {
            var canvas = new SpriteCanvas(Pixels, Pixels, Look.Ppu);
            Color colour = Palette.AidBlock(type);
            face.Paint(canvas, colour);
            canvas.Fill(BlockPatterns.Of(type), BlockPatterns.InkOn(colour));
            blocks[type] = SpriteImage.From(SpriteNames.AidBlock(type), canvas);
        }
        return blocks;
    }

    private static RaisedFace BlockFace()
    {
        var half = new Vector2(Side / 2f);
        return new RaisedFace(new SpriteCanvas(Pixels, Pixels, Look.Ppu), Square, 0f, half.Y, Relief.CornerGloss(Vector2.Zero, half, Corner));
    }
}
