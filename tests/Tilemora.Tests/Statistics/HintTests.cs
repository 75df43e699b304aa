using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;
using static Tilemora.Tests.Statistics.StatsPlay;

namespace Tilemora.Tests.Statistics;

/// <summary>The hint: a place that fits and clears the most lines, shown as a drag's preview for two seconds, once per deal.</summary>
[Collection(GameCollection.Name)]
public sealed class HintTests
{
    private static IEnumerable<(int, int)> Row(int row, params int[] except) =>
        Enumerable.Range(0, 7).Where(c => !except.Contains(c)).Select(c => (c, row));

    private static IEnumerable<(int, int)> Column(int column, params int[] except) =>
        Enumerable.Range(0, 7).Where(r => !except.Contains(r)).Select(r => (column, r));

    public static TheoryData<string, (int, int)[], ShapeTypes[], int, (int, int)[]> Boards => new()
    {
        // The first place in the game-over test's order when no place clears a line.
        { "empty board", [], [ShapeTypes.Shape_X, ShapeTypes.Shape_X, ShapeTypes.Shape_X], 0, [(0, 0)] },
        { "one gap in a row", [.. Row(0, 6)], [ShapeTypes.Shape_X, ShapeTypes.Shape_O, ShapeTypes.Shape_O], 1, [(6, 0)] },
        // The last holder's block closes a row and a column at once; the others clear nothing.
        { "a corner closing two lines", [.. Row(0, 6), .. Column(6, 0)], [ShapeTypes.Shape_O, ShapeTypes.Shape_O, ShapeTypes.Shape_X], 2, [(6, 0)] },
        { "a straight shape into its row", [.. Row(3, 2, 3, 4)], [ShapeTypes.Shape_O, ShapeTypes.Shape_I, ShapeTypes.Shape_O], 1, [(2, 3), (3, 3), (4, 3)] },
        // Two rows ready for a square: it beats the single block that closes one.
        { "a square closing two rows", [.. Row(0, 5, 6), .. Row(1, 5, 6), .. Row(4, 0)], [ShapeTypes.Shape_X, ShapeTypes.Shape_O, ShapeTypes.Shape_X], 2, [(5, 0), (5, 1), (6, 0), (6, 1)] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_hint_fits_and_clears_the_most_lines(string board, (int, int)[] filled, ShapeTypes[] offered, int lines, (int, int)[] tiles)
    {
        using var game = new GameHarness();
        game.Fill(filled);
        for (int h = 0; h < 3; h++) game.Offer(h, offered[h]);
        var found = new List<Node>();
        Node? shape = game.BoardController.FindHint(found, out int cleared);
        Assert.NotNull(shape);
        Assert.Equal(lines, cleared);
        Assert.Equal(tiles.OrderBy(t => t), found.Select(Cell).OrderBy(t => t));
        // Every tile free, and as many as the shape has blocks.
        Assert.All(found, t => Assert.Equal(0, t.ChildCount));
        Assert.Equal(shape!.ChildCount, found.Count);
        Assert.False(string.IsNullOrEmpty(board));
    }

    private static (int, int) Cell(Node tile) => ((int)tile.Position.X + 3, (int)tile.Position.Y + 3);

    [Fact]
    public void The_key_shows_the_drags_glow_for_two_seconds_once_per_deal()
    {
        using var game = new GameHarness();
        game.Fill(Row(0, 6));
        for (int h = 0; h < 3; h++) game.Offer(h, ShapeTypes.Shape_X);
        Sprite? look = game.Shapes.shapeHolders[0].GetChild(0).GetChild(0).Owner.GetComponent<SpriteRenderer>()!.Sprite;
        SpriteRenderer glow = game.Tile(6, 0).Owner.GetComponent<SpriteRenderer>()!;
        SpriteRenderer other = game.Tile(3, 3).Owner.GetComponent<SpriteRenderer>()!;
        Sprite? plain = other.Sprite;

        game.Key(Hint.Key);
        int frames = game.Until(() => glow.Sprite != plain, "the glow") + 1;
        Assert.Same(look, glow.Sprite);
        Assert.Equal(0.5f, glow.Color.A, 2);
        Assert.Same(plain, other.Sprite);
        // About two seconds at sixty frames, then plain again.
        frames += game.Until(() => glow.Sprite == plain, "the glow's end");
        Assert.InRange(frames, 118, 122);
        Assert.Equal(1, StatsKeeper().Game.hints);

        // The same deal gets no second hint.
        game.Key(Hint.Key);
        game.Step(3);
        Assert.Same(plain, glow.Sprite);
        Assert.Equal(Hint.OnePerDeal, Message(game));

        // A new deal of three shapes brings the next, here through the pause menu's button.
        for (int h = 0; h < 3; h++) game.Offer(h, ShapeTypes.Shape_X);
        game.Key("Escape");
        game.Step(40);
        game.Click(ObjectNames.HintButton);
        game.Until(() => glow.Sprite == look, "the glow after the button");
        Assert.Equal(StateNames.Play, game.State());
        Assert.Equal(2, StatsKeeper().Game.hints);
    }

    [Theory]
    [InlineData(Hint.Key)]
    [InlineData(Hint.PadKey)]
    public void The_key_and_the_controllers_Y_ask_for_the_hint_alike(string key)
    {
        using var game = new GameHarness();
        game.Fill(Row(0, 6));
        for (int h = 0; h < 3; h++) game.Offer(h, ShapeTypes.Shape_X);
        game.Key(key);
        game.Step();
        Assert.True(Hint.Current!.remaining > 0f);
        Assert.Equal([(6, 0)], Hint.Current.tiles.Select(Cell));
    }

    [Fact]
    public void Picking_the_shape_up_ends_its_glow()
    {
        using var game = new GameHarness();
        game.Fill(Row(0, 6));
        for (int h = 0; h < 3; h++) game.Offer(h, ShapeTypes.Shape_X);
        game.Key(Hint.Key);
        game.Step(2);
        Hint hint = Hint.Current!;
        Assert.True(hint.remaining > 0f);
        Node shape = hint.shape!;
        game.Down(new System.Numerics.Vector2(shape.Position.X, shape.Position.Y));
        game.Step(3);
        Assert.Equal(0f, hint.remaining);
    }

    [Fact]
    public void On_a_full_board_the_hint_says_nothing_fits()
    {
        using var game = new GameHarness();
        game.Fill(Enumerable.Range(0, 49).Select(i => (i / 7, i % 7)));
        game.Key(Hint.Key);
        game.Step(2);
        Assert.Equal(Hint.NothingFits, Message(game));
        Assert.Equal(1, game.Count("Hint: nothing fits."));
        Assert.Null(Hint.Current!.shape);
        Assert.Equal(StateNames.Play, game.State());
        game.Step(125);
        // Hidden again: lookups see active objects only.
        Assert.Null(game.Named(ObjectNames.HintText));
    }

    private static Tilemora.Stats.StatsKeeper StatsKeeper() => Tilemora.Stats.StatsKeeper.Current!;

    private static string? Message(GameHarness game) =>
        game.Named(ObjectNames.HintText)?.GetComponent<TextLabel>()?.Text;
}
