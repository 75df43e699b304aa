using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Physics;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>The test after each placement: does any offered shape, as it is turned now, still fit somewhere?</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowGameOverTests
{
    public sealed record Board(string Name, (int, int)[] Free, ShapeTypes Family, int Turns, bool Over, float[]? StandInsX = null);

    public static TheoryData<Board> Boards => new()
    {
        new Board("a straight three fits three free tiles at the left edge", new[] { (0, 3), (1, 3), (2, 3) }, ShapeTypes.Shape_I, 0, false),
        // At half scale in its holder the shape's blocks stand half a unit apart; only offsets in shape units see two tiles as two.
        new Board("two free tiles do not take a straight three", new[] { (0, 3), (1, 3) }, ShapeTypes.Shape_I, 0, true),
        new Board("a straight three whose only fit needs a quarter turn", new[] { (3, 2), (3, 3), (3, 4) }, ShapeTypes.Shape_I, 0, true),
        new Board("the same gap takes it turned", new[] { (3, 2), (3, 3), (3, 4) }, ShapeTypes.Shape_I, 1, false),
        new Board("the big corner turned twice fits the top-right corner", new[] { (6, 6), (6, 5), (6, 4), (5, 6), (4, 6) }, ShapeTypes.Shape_L, 2, false),
        new Board("the big corner unturned does not", new[] { (6, 6), (6, 5), (6, 4), (5, 6), (4, 6) }, ShapeTypes.Shape_L, 0, true),
        new Board("one block fits the far corner", new[] { (6, 6) }, ShapeTypes.Shape_X, 0, false),
        new Board("a full board takes nothing", Array.Empty<(int, int)>(), ShapeTypes.Shape_X, 0, true),
        // Candidates a = 0 and 1 put the straight shape's left block at x = -5 and -4, beside the board:
        // stand-in free tiles there are found, so those are the points probed; on the real board they never fit.
        new Board("candidate a = 0 probes x = -5, -4 and -3", new[] { (0, 6) }, ShapeTypes.Shape_I, 0, false, new[] { -5f, -4f }),
        new Board("candidate a = 1 probes x = -4, -3 and -2", new[] { (0, 6), (1, 6) }, ShapeTypes.Shape_I, 0, false, new[] { -4f }),
        new Board("without stand-ins the same board is over", new[] { (0, 6), (1, 6) }, ShapeTypes.Shape_I, 0, true),
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_test_tries_each_offered_shape_only_as_it_is_turned_at_every_place_on_the_board(Board test)
    {
        using var game = new GameHarness();
        var free = new HashSet<(int, int)>(test.Free);
        game.Fill(Enumerable.Range(0, 49).Select(i => (i / 7, i % 7)).Where(t => !free.Contains(t)));
        for (int h = 0; h < 3; h++) game.Offer(h, test.Family, test.Turns);
        foreach (float x in test.StandInsX ?? Array.Empty<float>())
        {
            SceneObject standIn = game.Scene.CreateObject("Stand-in Tile");
            standIn.Tag = Tags.Board;
            standIn.Layer = PhysicsLayers.Tiles;
            standIn.Node.Position = new Vector3(x, 3f, 0f);
            standIn.AddComponent<BoxCollider>();
        }

        bool over = game.BoardController.checkGameOver();

        Assert.Equal(test.Over, over);
        Assert.Equal(test.Over ? 1 : 0, game.Count("Gameover!"));
        game.Step(2);
        Assert.Equal(test.Over ? "StateGameover" : "StatePlay", game.State());
    }

    [Theory]
    [InlineData(ShapeTypes.Shape_O, true)]
    [InlineData(ShapeTypes.Shape_X, false)]
    public void A_shape_dealt_in_the_frame_of_the_test_is_tried_too(ShapeTypes dealt, bool over)
    {
        using var game = new GameHarness();
        game.SetUpLastMove(dealt);
        game.PlayLastMove();
        game.Step(600);

        Assert.Equal(over ? "StateGameover" : "StatePlay", game.State());
        // One line for each failing test, however long the game then stays over.
        Assert.Equal(over ? 1 : 0, game.Count("Gameover!"));
    }

    [Theory]
    [InlineData(ShapeTypes.Shape_I, false)]
    [InlineData(ShapeTypes.Shape_O, true)]
    public void A_shape_held_by_the_player_while_the_test_runs_counts_as_offered(ShapeTypes held, bool over)
    {
        using var game = new GameHarness();
        game.SetUpLastMove();
        // A gap of three in the top row takes a straight shape, and nothing but the pocket takes the square.
        foreach ((int c, int r) in new[] { (4, 6), (6, 6) }) game.Tile(c, r).GetChild(0).Owner.Destroy();
        game.Step();
        ShapeController other = game.Offer(1, held);

        // Let go a little off the grid: the blocks take a few frames to fly onto the pocket.
        ShapeController last = game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!;
        game.Drag(last, new Vector2(-2.1f, -2.1f));
        Vector3 p = other.Node.Position;
        game.Down(new Vector2(p.X, p.Y));
        game.Step();
        game.Move(new Vector2(0f, -8f));
        game.Until(() => game.Score._newScore > 0, "the line check");

        Assert.Equal("StateGrabbed", other.fsm!.stateName);
        game.Step(2);
        Assert.Equal(over ? "StateGameover" : "StatePlay", game.State());
        Assert.Equal(over ? 1 : 0, game.Count("Gameover!"));
    }

    [Fact]
    public void Tiles_whose_blocks_are_clearing_count_as_free()
    {
        using var game = new GameHarness();
        var gap = new HashSet<(int, int)> { (0, 0), (1, 0), (2, 0) };
        game.Fill(Enumerable.Range(0, 49).Select(i => (i / 7, i % 7)).Where(t => !gap.Contains(t)));
        ShapeController straight = game.Offer(0, ShapeTypes.Shape_I);
        game.Offer(1, ShapeTypes.Shape_O);
        game.Offer(2, ShapeTypes.Shape_O);
        game.Shapes.shapeBag.Clear();
        game.Shapes.shapeBag.Add(game.Shapes.GetShapePrefab(ShapeTypes.Shape_O)!);

        // The straight shape completes row 0 and columns 0 to 2: the squares fit only where those are clearing.
        game.Drag(straight, new Vector2(-2f, -3f));
        game.Until(() => game.Score._newScore > 0, "the line check");
        Assert.Equal("StateDestroy", game.Tile(0, 1).GetChild(0).Owner.GetComponent<BlockController>()!.fsm!.stateName);
        game.Step(2);

        Assert.Equal("StatePlay", game.State());
        Assert.Equal(0, game.Count("Gameover!"));
    }

    [Fact]
    public void In_a_tutorial_scene_the_test_never_runs()
    {
        using var game = new GameHarness();
        game.SetUpLastMove();
        GameManager.instance!.isTutorial = true;
        game.PlayLastMove();
        game.Step(60);

        Assert.Equal("StatePlay", game.State());
        Assert.Equal(0, game.Count("Gameover!"));
    }
}
