/*
 * Checks what a placement earns and clears when it completes rows or columns of the 7 by 7 board.
 * Each test fills tiles so that the dropped shape supplies just the missing ones, offers and drags
 * that shape in a GameHarness, then steps a few frames and reads score, sounds, log and block
 * states. The step counts matter: too many frames and the clearing blocks have left their tiles
 * before they are looked at. The class stays in the whole-game collection because the managers are
 * static.
 */
using System.Numerics;
using Tilemora.Board;

namespace Tilemora.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class LineClearTests
{
    private static IEnumerable<(int, int)> Column(int c, params int[] except) =>
        Enumerable.Range(0, 7).Where(r => !except.Contains(r)).Select(r => (c, r));

    private static IEnumerable<(int, int)> Row(int r, params int[] except) =>
        Enumerable.Range(0, 7).Where(c => !except.Contains(c)).Select(c => (c, r));

    /// <summary>
    /// Board holds the tiles filled before the drop, Points is blocks and lines together, and a
    /// null Sound means no clear sound at all. Cleared counts a tile once even where two lines
    /// cross, so a column and a row give 7 + 7 - 1 = 13. Name only labels the case; the test does
    /// not read it.
    /// </summary>
    public sealed record Case(string Name, (int, int)[] Board, ShapeTypes Family, int Turns, Vector2 Origin, int Points, string? Sound, int Cleared);

    public static TheoryData<Case> Cases => new()
    {
        // Shape_O fills (2,2) (3,2) (2,1) (3,1); nothing else on the board.
        new Case("no line", Array.Empty<(int, int)>(), ShapeTypes.Shape_O, 0, new Vector2(-0.5f, -1.5f), 40, null, 0),
        new Case("one column", Column(2, 1, 2).ToArray(), ShapeTypes.Shape_O, 0, new Vector2(-0.5f, -1.5f), 110, "LineClear_1", 7),
        new Case("a column and a row", Column(2, 1, 2).Concat(Row(1, 2, 3)).Distinct().ToArray(),
                 ShapeTypes.Shape_O, 0, new Vector2(-0.5f, -1.5f), 250, "LineClear_2", 13),
        // Shape_L around (3, 3) fills (2, 4) (2, 3) (2, 2) (3, 2) (4, 2): columns 2 to 4, then rows 2 and 3 too.
        new Case("three columns", LCase(rows: 0), ShapeTypes.Shape_L, 0, Vector2.Zero, 50 + 420, "LineClear_3", 21),
        new Case("three columns and a row", LCase(rows: 1), ShapeTypes.Shape_L, 0, Vector2.Zero, 50 + 700, "LineClear_4", 25),
        new Case("three columns and two rows", LCase(rows: 2), ShapeTypes.Shape_L, 0, Vector2.Zero, 50 + 1050, "LineClear_5", 29),
    };

    private static readonly (int, int)[] LCells = { (2, 4), (2, 3), (2, 2), (3, 2), (4, 2) };

    /// <summary>
    /// Rows are added upwards from row 2, so rows: 2 adds rows 2 and 3, and each brings only four
    /// new tiles because three columns already cross it: 21, 25, 29. Taking out LCells leaves the
    /// gaps that the drop must fill; without that the shape would not fit.
    /// </summary>
    private static (int, int)[] LCase(int rows) =>
        Column(2).Concat(Column(3)).Concat(Column(4)).Concat(Enumerable.Range(2, rows).SelectMany(r => Row(r)))
            .Distinct().Except(LCells).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_placement_scores_ten_a_block_and_seventy_times_k_for_the_kth_line(Case test)
    {
        using var game = new GameHarness();
        game.Fill(test.Board);
        ShapeController shape = game.Offer(0, test.Family, test.Turns);
        // Counted before the drag, since a shape that has been placed does not outlive its
        // landing.
        int blocks = shape.blocks.Count;
        game.Drag(shape, test.Origin);
        game.Step(5);

        // The kth line adds 70 times k, so two lines give 70 + 140 = 210, and with the four blocks
        // of the square 250.
        Assert.Equal(test.Points, game.Score._newScore);
        string[] clears = game.Audio.Started.Where(n => n.StartsWith("LineClear", StringComparison.Ordinal)).ToArray();
        // Comparing the whole array also proves that several lines share one sound instead of
        // playing one each.
        Assert.Equal(test.Sound is null ? Array.Empty<string>() : new[] { test.Sound }, clears);

        int clearing = 0;
        // The child count is tested first because an empty tile has no child to ask for its state.
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if (game.Tile(c, r).ChildCount == 1 && game.Tile(c, r).GetChild(0).Owner.GetComponent<BlockController>()!.fsm!.stateName == "StateDestroy")
                    clearing++;
        Assert.Equal(test.Cleared, clearing);
        Assert.False(game.Log.Contains("Mult is not in the correct range."));

        // The wave runs out within a second; the cleared tiles are free again.
        game.Step(60);
        // For the column and row case this is 10 + 4 - 13 = 1: the square's block on (3, 2) lies
        // on neither line and stays.
        Assert.Equal(test.Board.Length + blocks - test.Cleared, game.Occupied);
    }

    [Fact]
    public void Two_placements_in_a_row_each_score_only_their_own_blocks()
    {
        using var game = new GameHarness();
        ShapeController single = game.Offer(0, ShapeTypes.Shape_X);
        ShapeController square = game.Offer(1, ShapeTypes.Shape_O);

        game.Drag(single, game.TileWorld(3, 3));
        game.Step(3);
        Assert.Equal(10, game.Score._newScore);
        // The list of new blocks has to be empty between placements, or the first block would be
        // counted again with the square's four.
        Assert.Empty(game.BoardController.newblocks);

        game.Drag(square, new Vector2(-2.5f, -2.5f));
        game.Step(3);
        Assert.Equal(10 + 40, game.Score._newScore);
        Assert.Equal("+40", game.Scene.Objects.Last(o => o.Name == "Score Popup").GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text);
    }

    [Fact]
    public void Six_lines_at_once_score_1470_plus_the_blocks_play_no_sound_and_log_the_range_error()
    {
        using var game = new GameHarness();
        // Shape_L unturned fills (c-1, r+1) (c-1, r) (c-1, r-1) (c, r-1) (c+1, r-1) around its origin at (c, r) = (3, 3).
        (int, int)[] shapeCells = { (2, 4), (2, 3), (2, 2), (3, 2), (4, 2) };
        var board = new HashSet<(int, int)>();
        foreach (int c in new[] { 2, 3, 4 }) board.UnionWith(Column(c));
        // Rows and columns cross at nine tiles; the set keeps each of those once, where a plain
        // list would fill them twice.
        foreach (int r in new[] { 2, 3, 4 }) board.UnionWith(Row(r));
        board.ExceptWith(shapeCells);
        game.Fill(board);

        ShapeController shape = game.Offer(0, ShapeTypes.Shape_L);
        game.Drag(shape, new Vector2(0f, 0f));
        game.Step(5);

        // Six lines give 70 * (1 + 2 + 3 + 4 + 5 + 6) = 1470, and the five blocks of the shape add
        // 50.
        Assert.Equal(1470 + 50, game.Score._newScore);
        Assert.DoesNotContain(game.Audio.Started, n => n.StartsWith("LineClear", StringComparison.Ordinal));
        Assert.Equal(1, game.Log.Count("Mult is not in the correct range."));
    }

    [Fact]
    public void The_clear_wave_waits_0_8_per_unit_from_the_nearest_cleared_block_of_the_placement()
    {
        using var game = new GameHarness();
        game.Fill(Row(0, 0));
        // Both blocks are fetched while they surely stand on their tiles; the placed one can only
        // be fetched after the drop, as (0, 0) starts empty.
        BlockController far = game.Tile(3, 0).GetChild(0).Owner.GetComponent<BlockController>()!;
        BlockController farthest = game.Tile(6, 0).GetChild(0).Owner.GetComponent<BlockController>()!;

        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        game.Drag(shape, game.TileWorld(0, 0));
        game.Step(3);

        BlockController placed = game.Tile(0, 0).GetChild(0).Owner.GetComponent<BlockController>()!;
        Assert.Equal(0f, placed.delay);
        // Three tiles from the placed block gives 3 * 0.8 = 2.4, and six tiles gives 4.8.
        Assert.Equal(2.4f, far.delay, 4);
        Assert.Equal(4.8f, farthest.delay, 4);
        Assert.Equal("StateDestroy", far.fsm!.stateName);
    }
}
