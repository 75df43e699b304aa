using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class PlacementTests
{
    [Fact]
    public void A_drag_that_fits_puts_each_block_on_its_snapped_tile_and_scores_ten_a_block()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_T);
        // Released a little off the grid: every block still lands on the nearest tiles' centres.
        game.Drag(shape, new Vector2(0.3f, 0.2f));
        game.Step(60);

        // T unturned: (-1, 0.5) (0, 0.5) (1, 0.5) (0, -0.5) around an origin near (0.3, 0.2).
        (int c, int r)[] expected = { (2, 4), (3, 4), (4, 4), (3, 3) };
        foreach ((int c, int r) in expected)
        {
            Node tile = game.Tile(c, r);
            Assert.Equal(1, tile.ChildCount);
            Assert.Equal(tile.Position, tile.GetChild(0).Position);
            Assert.Equal(BlockTypes.Block_T, tile.GetChild(0).Owner.GetComponent<BlockController>()!.blockType);
        }
        Assert.Equal(4, game.Occupied);
        Assert.Equal(40, game.Score._newScore);
        Assert.Equal(40, game.Score._score);
        Assert.Contains("ShapeGrab", game.Audio.Started);
        Assert.Contains("ShapeDrop", game.Audio.Started);
        Assert.False(shape.Owner.IsAlive);
        Assert.Equal(1, game.Shapes.shapeHolders[0].ChildCount);
    }

    public static TheoryData<string, Vector2, (int, int)[]> Refusals => new()
    {
        // The reference block over a free tile, another block over the right edge.
        { "off the right edge", new Vector2(3f, 0f), Array.Empty<(int, int)>() },
        { "far below the board", new Vector2(0f, -4.5f), Array.Empty<(int, int)>() },
        { "over an occupied tile", new Vector2(0f, 0f), new[] { (4, 3) } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_drag_that_does_not_fit_flies_back_to_its_holder_taking_no_tile(string why, Vector2 origin, (int, int)[] occupied)
    {
        using var game = new GameHarness();
        game.Fill(occupied);
        int before = game.Occupied;
        ShapeController shape = game.Offer(1, ShapeTypes.Shape_I);
        game.Drag(shape, origin);
        game.Step(60);

        Assert.True(shape.Owner.IsAlive, why);
        Assert.Equal(before, game.Occupied);
        Assert.Equal(0, game.Score._newScore);
        Assert.Equal("StateIdle", shape.fsm!.stateName);
        Vector3 home = game.Shapes.shapeHolders[1].Position;
        Assert.Equal(home, shape.Node.Position);
        Assert.Equal(0.5f, shape.Node.LocalScale);
        Assert.All(shape.blocks, b => Assert.Null(b.Owner.GetComponent<BlockController>()!.hitTile));
    }

    [Fact]
    public void The_flight_back_lasts_a_twentieth_of_a_second_per_unit_and_ends_exactly_home()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(2, ShapeTypes.Shape_X);
        game.Drag(shape, new Vector2(2.5f, -9f), release: false);
        Vector3 released = shape.Node.Position;
        game.Up(new Vector2(2.5f, -10f));
        game.Step(2);
        Vector3 home = game.Shapes.shapeHolders[2].Position;
        float seconds = 0.05f * Vector3.Distance(released, home);
        int frames = (int)MathF.Ceiling(seconds * 60f);
        Assert.True(shape.currentTween.IsPlaying);
        game.Step(frames);
        Assert.Equal(home, shape.Node.Position);
    }

    [Fact]
    public void The_preview_shows_only_while_the_whole_shape_fits_and_lasts_one_frame()
    {
        using var game = new GameHarness();
        Sprite plain = game.Art.Tile;
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_I);
        game.Drag(shape, new Vector2(0f, 0f), release: false);

        Sprite block = game.Art.Block((int)BlockTypes.Block_I);
        foreach (int c in new[] { 2, 3, 4 })
        {
            SpriteRenderer r = game.Tile(c, 3).Owner.GetComponent<SpriteRenderer>()!;
            Assert.Same(block, r.Sprite);
            Assert.Equal(0.5f, r.Color.A);
        }

        // Half over the edge: single blocks still find free tiles, but the shape does not fit.
        game.Move(new Vector2(3f, 2f) - Vector2.UnitY);
        game.Step(30);
        AssertPlain(game, plain);

        // Back over the board for one frame, then the preview stops being painted the frame after it is off.
        game.Move(new Vector2(0f, 0f) - Vector2.UnitY);
        game.Step(30);
        game.Up(new Vector2(0f, -1f));
        game.Step(3);
        Assert.Equal(3, game.Occupied);
        game.Step();
        AssertPlain(game, plain);
    }

    private static void AssertPlain(GameHarness game, Sprite plain)
    {
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
            {
                SpriteRenderer renderer = game.Tile(c, r).Owner.GetComponent<SpriteRenderer>()!;
                Assert.Same(plain, renderer.Sprite);
                Assert.Equal(1f, renderer.Color.A);
            }
    }

    [Fact]
    public void A_press_during_game_over_is_refused_and_its_release_changes_nothing()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        GameController.instance!.fsm!.SwitchState(StateNames.Gameover);
        game.Step();
        string? before = shape.fsm!.prevState;

        Vector3 p = shape.Node.Position;
        game.Down(new Vector2(p.X, p.Y));
        game.Step();
        game.Up(new Vector2(p.X, p.Y));
        // Had the release acted, the shape would be sent back to its holder: "StateDropped" at once.
        for (int frame = 0; frame < 5; frame++)
        {
            game.Step();
            Assert.Equal("StateIdle", shape.fsm.stateName);
            Assert.Equal(before, shape.fsm.prevState);
        }
        Assert.DoesNotContain("ShapeGrab", game.Audio.Started);
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.6f, false)]
    public void Blocks_are_probed_where_they_land_once_the_reference_block_snaps_and_two_on_one_tile_refuse(float scale, bool fits)
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_I);
        game.Drag(shape, new Vector2(0.4f, 0f), release: false);
        // Blocks closer than a tile apart: at 0.8 the snapped probes find columns 3, 4 and 5
        // (unsnapped, the first two would share column 3); at 0.6 two snapped probes share column 4.
        shape.Node.LocalScale = scale;
        game.Step();
        Assert.Equal(fits, shape._placed);
        game.Up(new Vector2(0.4f, -1f));
        game.Step(60);

        if (!fits)
        {
            Assert.Equal(0, game.Occupied);
            return;
        }
        Assert.Equal(3, game.Occupied);
        foreach (int c in new[] { 3, 4, 5 })
        {
            Node tile = game.Tile(c, 3);
            Assert.Equal(1, tile.ChildCount);
            Assert.Equal(tile.Position, tile.GetChild(0).Position);
        }
    }

    [Fact]
    public void A_landing_block_draws_above_its_neighbours_until_it_settles_and_a_cleared_one_leaves_its_tile_at_one()
    {
        using var game = new GameHarness();
        game.Fill(Enumerable.Range(1, 6).Select(c => (c, 0)));
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        // Let go half a unit off the tile: the flight lasts 0.75 s a unit, so a few frames.
        game.Drag(shape, new Vector2(-3.4f, -2.6f), release: false);
        game.Up(new Vector2(-3.4f, -3.6f));
        game.Step(2);
        DrawGroup corner = game.Tile(0, 0).Owner.GetComponent<DrawGroup>()!;
        Assert.Equal(2, corner.DrawOrder);

        // The row clears; every tile of it ends at draw order 1 once its block has gone.
        game.Step(90);
        Assert.Equal(0, game.Occupied);
        for (int c = 0; c < 7; c++) Assert.Equal(1, game.Tile(c, 0).Owner.GetComponent<DrawGroup>()!.DrawOrder);
    }
}
