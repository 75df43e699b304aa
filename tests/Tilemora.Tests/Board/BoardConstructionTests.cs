/*
 * Checks how the board is built, cleared, reset and repainted, using a whole game started by
 * GameHarness. The tests act on game.Board directly and read the result from the children of
 * boardHolder, whose order is part of what is checked. Removal and repainting take effect only as
 * frames pass, so Step comes between an action and the checks on its outcome.
 */
using System.Numerics;
using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Board;

[Collection(GameCollection.Name)]
public sealed class BoardConstructionTests
{
    [Fact]
    public void The_board_has_49_tiles_column_by_column_centred_on_the_origin()
    {
        using var game = new GameHarness();
        var holder = game.Board.boardHolder!;
        Assert.Equal("Board", holder.Owner.Name);
        Assert.Equal(Tags.BoardHolder, holder.Owner.Tag);
        Assert.Equal(Vector3.Zero, holder.Position);
        // The 49 tiles come first and the three shape holders after them, at indexes 49 to 51.
        Assert.Equal(49 + 3, holder.ChildCount);
        // A tile's index is 7 * column + row, both from 0 and shifted by -3 to centre the board.
        // Index 42 is column 6, row 0, hence (3, -3).
        Assert.Equal(new Vector3(-3, -3, 0), holder.GetChild(0).Position);
        Assert.Equal(new Vector3(3, 3, 0), holder.GetChild(48).Position);
        Assert.Equal(new Vector3(3, -3, 0), holder.GetChild(42).Position);
        Assert.Equal(Vector3.Zero, game.Tile(3, 3).Position);
        for (int i = 0; i < 49; i++) Assert.Equal(Tags.Board, holder.GetChild(i).Owner.Tag);
        for (int i = 49; i < 52; i++) Assert.Equal(Tags.ShapeHolder, holder.GetChild(i).Owner.Tag);
    }

    [Fact]
    public void Clearing_an_existing_board_keeps_the_holder_and_replaces_every_child_at_the_end_of_the_frame()
    {
        using var game = new GameHarness();
        var holder = game.Board.boardHolder!;
        var oldFirst = holder.GetChild(0);
        game.Board.ClearBoard();
        // The 52 old children are still attached until the frame ends, next to the 49 new tiles.
        // After the step just the new tiles remain, so the shape holders are gone as well.
        Assert.Equal(52 + 49, holder.ChildCount);
        game.Step();
        Assert.Same(holder, game.Board.boardHolder);
        Assert.Equal(49, holder.ChildCount);
        Assert.False(oldFirst.IsAlive());
    }

    [Fact]
    public void Resetting_removes_only_the_blocks_on_the_tiles()
    {
        using var game = new GameHarness();
        game.Fill(new[] { (0, 0), (3, 4), (6, 6) });
        // Held by reference before the reset, so the check afterwards concerns these very shapes
        // and not replacements.
        var shapesBefore = game.Shapes.shapeHolders.Select(h => h.GetChild(0)).ToArray();
        game.Board.ResetBoard();
        game.Step();
        Assert.Equal(0, game.Occupied);
        Assert.Equal(52, game.Board.boardHolder!.ChildCount);
        Assert.All(shapesBefore, s => Assert.True(s.IsAlive()));
    }

    [Fact]
    public void A_tile_painted_half_transparent_shows_alpha_one_again_the_next_frame()
    {
        using var game = new GameHarness();
        SpriteRenderer r = game.Tile(2, 2).Owner.GetComponent<SpriteRenderer>()!;
        // Alpha and sprite are both spoilt, so that the repaint has to restore each of them.
        r.Color = r.Color.WithAlpha(0.5f);
        r.Sprite = game.Art.Crown;
        game.Step();
        Assert.Equal(1f, r.Color.A);
        Assert.Same(game.Art.Tile, r.Sprite);
    }

    [Fact]
    public void Without_a_board_holder_reset_and_repaint_log_their_errors()
    {
        using var game = new GameHarness();
        game.Board.boardHolder = null;
        game.Board.ResetBoard();
        // The reset logs once when called, and the repaint logs once in each of the two frames.
        game.Step(2);
        Assert.Equal(1, game.Log.Count("Error: Tried to reset a non-existent board."));
        Assert.Equal(2, game.Log.Count("Error: Tried to clean a non-existent board."));
    }
}
