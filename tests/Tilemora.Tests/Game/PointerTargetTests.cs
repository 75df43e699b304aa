using System.Numerics;
using Tilemora.Board;
using Tilemora.Platform.Drawing;

namespace Tilemora.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class PointerTargetTests
{
    /// <summary>
    /// A shape and the tiles are both inside the board holder's draw group. Where an idle shape
    /// stands over a tile, what is drawn on top (the shape) is what the press picks up.
    /// </summary>
    [Fact]
    public void An_idle_shape_drawn_over_a_tile_takes_the_press()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(1, ShapeTypes.Shape_X);
        Vector2 over = game.TileWorld(3, 3);
        shape.Node.Position = new Vector3(over, 0f);
        game.Step();

        var list = new DrawList();
        list.Build(game.Scene, game.Engine.DrawLayers, game.Engine.Screen.Width, game.Engine.Screen.Height);
        Texture tile = game.Art.Tile.Texture;
        int lastTile = -1, block = -1;
        Vector2 centre = game.Camera.WorldToScreen(new Vector3(over, 0f));
        for (int i = 0; i < list.Count; i++)
        {
            DrawCommand c = list.Commands[i];
            if (Vector2.Distance(c.Position, centre) > 1f) continue;
            if (c.Source == game.Art.Tile.Source) lastTile = i;
            if (c.Source == game.Art.Block((int)BlockTypes.Block_X).Source) block = i;
        }
        Assert.Same(tile, game.Art.Block(0).Texture);
        Assert.True(block > lastTile && lastTile >= 0, $"the block draws at {block}, the tile at {lastTile}");

        game.Down(over);
        game.Step(2);

        Assert.Equal("StateGrabbed", shape.fsm!.stateName);
    }
}
